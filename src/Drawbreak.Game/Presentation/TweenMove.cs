using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Presentation;

/// <summary>Moves its object, <see cref="initialDelay"/> after each enabling, to where
/// <see cref="target"/>'s local position is when the move begins, then raises
/// <see cref="CompleteEvent"/>.</summary>
public sealed class TweenMove : Component, IContentChecked
{
    public Transform? target;
    public float duration;
    public float initialDelay;
    public Ease easeType;
    public ActionEvent CompleteEvent = new();

    protected override void OnEnable() => Invoke(Move, initialDelay);

    private void Move()
    {
        if (!target.Exists())
            return;
        Transform.LocalMoveTo(target!.LocalPosition, duration).SetEase(easeType).OnComplete(CompleteEvent.Invoke);
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        var problems = TweenChecks.Duration(nameof(duration), duration).Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay));
        return target is null ? problems.Append((nameof(target), "missing: the object whose local position this one moves to")) : problems;
    }
}
