using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Turns its object, the shortest way, to the Euler angles <see cref="rotation"/> when enabled.
/// Only with <see cref="loop"/> does the turn wait <see cref="initialDelay"/>, use
/// <see cref="easeType"/> and repeat <see cref="loopCount"/> times (-1: without end) in
/// <see cref="loopType"/> fashion (incremental keeps turning the same way); without it the turn
/// starts at once with the tween engine's default easing. Disabling stops the turn where it is.
/// </summary>
public sealed class TweenRotate : Component, IContentChecked
{
    /// <summary>Euler angles in degrees to turn to.</summary>
    public Vector3 rotation;
    public float duration;
    public float initialDelay;
    public Ease easeType;
    public bool loop;
    public int loopCount = -1;
    public LoopType loopType = LoopType.Yoyo;

    protected override void OnEnable() => Invoke(LoopRotate, 0f);

    protected override void OnDisable()
    {
        CancelInvoke();
        Transform.KillTweens();
    }

    private void LoopRotate()
    {
        var turn = Transform.RotateTo(rotation, duration);
        if (loop)
            turn.SetDelay(initialDelay).SetEase(easeType).SetLoops(loopCount, loopType);
        turn.OnComplete(RotateComplete);
    }

    private void RotateComplete() => Log.Info("Rotate Complete Callback");

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        var problems = TweenChecks.Duration(nameof(duration), duration).Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay));
        return loopCount < -1 ? problems.Append((nameof(loopCount), $"{loopCount} loops: use -1 (without end), or 0 or more")) : problems;
    }
}
