using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Flow;

/// <summary>
/// Tells the player that a level can no longer be won by waiting: when the level has no running
/// timer, no bomb's fuse burns, no threat is still held at the start (<see cref="HeldAtStart"/>),
/// targets are left, the line has been drawn and released, and every
/// body has been at rest for <see cref="restSeconds"/>, the <see cref="retryButton"/> pulses until the level changes
/// again (something moves, the timer starts, the last target breaks) or the scene reloads. The
/// level is not failed: the judge's rules stay as they are. Traces "stuck" when the pulse starts
/// and "unstuck" when it stops.
/// </summary>
public sealed class StuckWatch : Component
{
    /// <summary>The button that pulses (the level interface's Retry button).</summary>
    public GameObject? retryButton;

    /// <summary>How long everything must rest before the level counts as stuck, in s.</summary>
    public float restSeconds = 2f;

    /// <summary>A body slower than this is at rest, in world units per s.</summary>
    public float restSpeed = 0.05f;

    /// <summary>A body turning slower than this is at rest, in degrees per s.</summary>
    public float restDegreesPerSecond = 3f;

    /// <summary>The button's scale at the top of a pulse (1 is its own size).</summary>
    public float pulseScale = 1.18f;

    /// <summary>Half a pulse: growing (or shrinking) takes this long, in s.</summary>
    public float pulseSeconds = 0.4f;

    [NotContent] public float restedSeconds;

    private PhysicsWorld? world;
    private TweenEngine? tweens;
    private Tween? pulse;
    private Vector3 buttonScale = Vector3.One;
    private LineDraw? drawnLine;
    private readonly List<Bomb> bombs = [];
    private readonly List<HeldAtStart> holds = [];

    /// <summary>Whether the Retry button is pulsing because the level is stuck.</summary>
    public bool IsStuck => pulse is { IsActive: true };

    protected override void Start()
    {
        world = Engine.Services.TryGet<PhysicsWorld>();
        tweens = TweenEngine.Of(Engine);
        if (!retryButton.Exists())
            Log.Error($"'{Name}' has no retry button; set StuckWatch.retryButton to the level interface's Retry button");
        else
            buttonScale = retryButton!.Transform.LocalScale;
    }

    protected override void Update()
    {
        if (LevelLooksStuck())
        {
            restedSeconds += Time.DeltaTime;
            if (restedSeconds >= restSeconds && !IsStuck)
                StartPulse();
        }
        else
        {
            restedSeconds = 0f;
            if (IsStuck)
                StopPulse();
        }
    }

    protected override void OnDestroy()
    {
        pulse?.Kill();
        pulse = null;
    }

    private bool LevelLooksStuck()
    {
        if (!retryButton.Exists() || !retryButton!.ActiveInHierarchy || world is null)
            return false;
        if (LevelManager.Live is not { } judge || judge.startTotalLevelTime || !TargetsLeft(judge))
            return false;
        if (LineCreator.instance is { is_drawing: true } drawer && drawer.Exists())
            return false;
        if (!drawnLine.Exists())
        {
            // Looked up only until the line exists: the first released stroke stays for the level.
            drawnLine = Engine.FindObjectOfType<LineDraw>();
            if (!drawnLine.Exists() || drawnLine!.GetComponent<Rigidbody2D>() is not { BodyType: RigidbodyType2D.Dynamic })
            {
                drawnLine = null;
                return false;
            }
        }
        return world.AllBodiesAtRest(restSpeed, restDegreesPerSecond) && !AnyFuseBurning() && !AnyThreatHeld();
    }

    /// <summary>A threat still held at the start will move: the level is not stuck until it has.</summary>
    private bool AnyThreatHeld()
    {
        Engine.FindObjectsOfType(holds);
        var holding = false;
        foreach (var hold in holds)
            holding |= hold.IsHolding;
        holds.Clear();
        return holding;
    }

    /// <summary>A lit bomb resting on a ledge still blows up: the level is not stuck until it has.</summary>
    private bool AnyFuseBurning()
    {
        Engine.FindObjectsOfType(bombs);
        var burning = false;
        foreach (var bomb in bombs)
            burning |= bomb.fuseBurning;
        bombs.Clear();
        return burning;
    }

    private static bool TargetsLeft(LevelManager judge)
    {
        foreach (var item in judge.smashItems)
        {
            if (item.Exists() && item.selected is { isDestroyed: false })
                return true;
        }
        return false;
    }

    private void StartPulse()
    {
        var button = retryButton!.Transform;
        buttonScale = button.LocalScale;
        pulse = tweens!.Scale(button, buttonScale * pulseScale, pulseSeconds)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
        Log.Info("Level stuck: nothing moves and targets are left; the Retry button pulses");
        Engine.Trace.Write("stuck", ("rested", restedSeconds));
    }

    private void StopPulse()
    {
        pulse!.Kill();
        pulse = null;
        if (retryButton.Exists())
            retryButton!.Transform.LocalScale = buttonScale;
        Engine.Trace.Write("unstuck");
    }
}
