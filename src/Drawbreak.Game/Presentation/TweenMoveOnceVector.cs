using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Presentation;

/// <summary>Moves its object by the offset <see cref="target"/> from where it is when the move
/// begins, <see cref="initialDelay"/> after each enabling, then raises
/// <see cref="CompleteEvent"/>.</summary>
public sealed class TweenMoveOnceVector : Component, IContentChecked
{
    /// <summary>The offset from the local position.</summary>
    public Vector3 target;
    public float duration;
    public float initialDelay;
    public Ease easeType;
    public ActionEvent CompleteEvent = new();

    protected override void OnEnable() => Invoke(Move, initialDelay);

    private void Move() =>
        Transform.LocalMoveTo(Transform.LocalPosition + target, duration).SetEase(easeType).OnComplete(CompleteEvent.Invoke);

    public IEnumerable<(string Field, string Problem)> ContentProblems() =>
        TweenChecks.Duration(nameof(duration), duration).Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay));
}
