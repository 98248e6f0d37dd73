using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A smash target. A drawn body (the <see cref="LineDraw"/> marker), the smasher layer, and where
/// allowed the bad or the good layer break it on entering its trigger area: its own sprite and
/// colliders switch off, its fragments fly, a burst in <see cref="color"/> is made, sounds, shake
/// and vibration play, it moves under the judge's parent of smashed targets and the judge counts
/// at once, within the same contact. The object itself stays, invisible.
/// </summary>
public class Watermelon : Component, ITriggerEnter2D
{
    public GameObject? explosionParticles;
    public Color color = Color.White;
    public Rigidbody2D[] watermelonPieces = [];
    public float explosiveForce = 10f;
    /// <summary>Set once the target has been smashed, before the judge is asked to count.</summary>
    public bool isDestroyed;
    public bool arePiecesTriggers;
    public bool allowDestroyWithBad;
    public bool allowDestroyWithGood;
    [NotContent] public Transform? myTransform;

    protected override void Awake()
    {
        myTransform = Transform;
        if (arePiecesTriggers)
            Breakage.MakeTriggers(watermelonPieces);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isDestroyed)
            return;
        var go = other.GameObject;
        var smashes = go.GetComponent<LineDraw>() is not null
            || go.Layer == PieceTuning.SmasherLayer
            || (allowDestroyWithBad && go.Layer == PieceTuning.BadLayer)
            || (allowDestroyWithGood && go.Layer == PieceTuning.GoodLayer);
        if (!smashes)
            return;
        if (go.GetComponent<Rigidbody2D>() is { } body)
        {
            var d = Breakage.Direction(Transform.Position, go.Transform.Position);
            body.AddForce(d * PieceTuning.ContactPush, ForceMode2D.Impulse);
        }
        OnDestroyCalled();
    }

    /// <summary>Smashes the target. Callers make sure it runs once.</summary>
    public void OnDestroyCalled()
    {
        isDestroyed = true;
        Audio.Live?.PlayHit();
        Audio.Live?.PlayDeath();
        Breakage.HideSelf(GameObject);
        Breakage.BlowFragments(watermelonPieces, Transform.Position, explosiveForce);
        ExplosionParticles();
        Audio.Live?.PlaySmash();
        GameManager.Live?.PlayVibration(PieceTuning.VibrationMilliseconds);

        if (LevelManager.Live is { } judge)
        {
            if (judge.watermelonsParent.Exists())
                Transform.SetParent(judge.watermelonsParent!.Transform, worldPositionStays: true);
            judge.CheckAllWatermelons();
        }
        else
        {
            Log.Error($"target '{Name}' was smashed in a scene without a level judge; nothing counts it. Put it under a level whose root has a LevelManager.");
        }
        Invoke(DisableAllParts, PieceTuning.TargetFragmentsSeconds);
    }

    private void ExplosionParticles()
    {
        GameManager.Live?.CameraShake();
        if (!explosionParticles.Exists())
            return;
        var burst = Engine.Instantiate(explosionParticles!, Transform.Position, Quaternion.Identity);
        if (burst.GetComponent<ParticleSystem>() is { } root)
            root.StartColor = color;
        if (burst.Transform.ChildCount > 0 && burst.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() is { } first)
            first.StartColor = color;
    }

    private void DisableAllParts() => Breakage.SwitchOff(watermelonPieces);
}
