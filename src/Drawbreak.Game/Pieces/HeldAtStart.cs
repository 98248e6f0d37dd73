using Drawbreak.Game.Flow;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// Holds a threat still at the start of a level: every dynamic body on this object and under it
/// stays where the level places it (kinematic, at rest) until <see cref="seconds"/> of game time
/// after the level became playable (<see cref="LevelManager.IsPlayable"/>), then moves under its
/// own physics as it would have from the start. With <see cref="releaseOnFirstPress"/> the bodies
/// also let go as soon as the player first presses on the level (not on the interface), so a race
/// against the threat starts with the player's first move. It gives the player time to act before
/// a saw, a spiked ball or a swing that would otherwise reach a friend at once. A "release" trace
/// line names the object and why it let go.
/// </summary>
public sealed class HeldAtStart : Component, IContentChecked
{
    /// <summary>How long the bodies stay held after the level is playable, in seconds.</summary>
    public float seconds = 1f;

    /// <summary>Also let go on the player's first press on the level.</summary>
    public bool releaseOnFirstPress;

    private Rigidbody2D[] held = [];

    /// <summary>The bodies have not been let go yet.</summary>
    public bool IsHolding => !released && held.Length > 0;

    private float elapsed;
    private bool released;
    private Pointer? pointer;
    private UIHitTest? hitTest;

    protected override void Start()
    {
        pointer = Engine.Services.TryGet<Pointer>();
        hitTest = Engine.Services.TryGet<UIHitTest>();
        var bodies = GetComponentsInChildren<Rigidbody2D>(includeInactive: true);
        var list = new List<Rigidbody2D>(bodies.Length);
        foreach (var body in bodies)
        {
            if (body.BodyType != RigidbodyType2D.Dynamic)
                continue;
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0f;
            list.Add(body);
        }
        held = [.. list];
    }

    protected override void Update()
    {
        if (released || LevelManager.Live is not { IsPlayable: true })
            return;
        elapsed += Time.DeltaTime;
        var pressed = releaseOnFirstPress && pointer is { PressedThisFrame: true } p && hitTest?.IsPointerOverUI(p.Position) != true;
        if (elapsed < seconds && !pressed)
            return;
        released = true;
        foreach (var body in held)
        {
            if (body.Exists() && body.BodyType == RigidbodyType2D.Kinematic)
                body.BodyType = RigidbodyType2D.Dynamic;
        }
        Engine.Trace.Write("release", ("by", Name), ("bodies", held.Length), ("why", pressed ? "press" : "time"));
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
            yield return (nameof(seconds), $"a hold of {seconds} s; give a time of 0 s or more");
        if (GetComponentsInChildren<Rigidbody2D>(includeInactive: true).Length == 0)
            yield return ("", $"nothing to hold: '{Name}' and its children have no rigid body");
    }
}
