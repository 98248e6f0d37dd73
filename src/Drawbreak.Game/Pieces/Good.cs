using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A protected figure. It breaks like a target (fragments, burst, sounds, shake, vibration) when
/// a drawn body, the smasher layer or, with <see cref="destroyWithBadTrigger"/>, the bad layer
/// enters its trigger area, and its destruction loses the level: it starts the judge's failure
/// sequence on itself and sets the flow controller's <c>isGoodKilled</c>. A won level shows its
/// winning face.
/// </summary>
public class Good : Component, ITriggerEnter2D
{
    public GameObject? explosionParticles;
    public Rigidbody2D[] pieces = [];
    public float explosiveForce = 10f;
    public bool isDestroyed;
    public bool arePiecesTriggers;
    public bool destroyWithBadTrigger = true;
    public GameObject? popup;
    public SpriteRenderer? expression;
    public Sprite? winExpression;
    [NotContent] public Transform? myTransform;

    protected override void Awake()
    {
        myTransform = Transform;
        if (arePiecesTriggers)
            Breakage.MakeTriggers(pieces);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isDestroyed)
            return;
        var go = other.GameObject;
        var byLine = go.GetComponent<LineDraw>() is not null;
        var destroys = byLine
            || go.Layer == PieceTuning.SmasherLayer
            || (destroyWithBadTrigger && go.Layer == PieceTuning.BadLayer);
        if (destroys)
            OnDestroyCalled(byLine ? LevelFailReason.LineHitFriend : LevelFailReason.FriendHit);
    }

    /// <summary>Destroys the figure and starts the level's failure, for <paramref name="reason"/>.
    /// Callers make sure it runs once.</summary>
    public void OnDestroyCalled(LevelFailReason reason = LevelFailReason.FriendHit)
    {
        Audio.Live?.PlayHit();
        Audio.Live?.PlayDeath();
        isDestroyed = true;
        Breakage.HideSelf(GameObject);
        if (expression.Exists())
            expression!.GameObject.SetActive(false);
        Breakage.BlowFragments(pieces, Transform.Position, explosiveForce);
        ExplosionParticles();
        Audio.Live?.PlaySmash();
        GameManager.Live?.PlayVibration(PieceTuning.VibrationMilliseconds);

        // The sequence's first step runs now, before isGoodKilled is set below.
        if (LevelManager.Live is { } judge)
        {
            judge.NoteFailure(reason, Name);
            StartCoroutine(judge.CallLevelFailed());
        }
        else
            Log.Error($"figure '{Name}' was destroyed in a scene without a level judge; the level cannot fail. Put it under a level whose root has a LevelManager.");
        Invoke(DisableAllParts, PieceTuning.FigureFragmentsSeconds);
        if (GameManager.Live is { } flow)
            flow.isGoodKilled = true;
        if (popup.Exists())
            popup!.SetActive(false);
    }

    /// <summary>Shows the winning face; nothing else changes.</summary>
    public virtual void ChangeToWin()
    {
        if (expression.Exists())
            expression!.Sprite = winExpression;
    }

    private void ExplosionParticles()
    {
        GameManager.Live?.CameraShake();
        if (explosionParticles.Exists())
            Engine.Instantiate(explosionParticles!, Transform.Position, Quaternion.Identity);
    }

    private void DisableAllParts() => Breakage.SwitchOff(pieces);
}
