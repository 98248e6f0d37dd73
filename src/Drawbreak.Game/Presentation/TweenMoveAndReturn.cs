using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Moves its object, <see cref="initialDelay"/> after each enabling, to the local position
/// <see cref="targetPos"/>; <see cref="stayTime"/> seconds after arriving it returns by itself to
/// where it was enabled (<see cref="startPos"/>), and raises <see cref="CompleteEvent"/> once back.
/// <see cref="ReturnMove"/> bound from outside returns at once and drops the pending return.
/// </summary>
public sealed class TweenMoveAndReturn : Component, IContentChecked
{
    /// <summary>The local position when the object was last enabled.</summary>
    public Vector3 startPos;
    public Vector3 targetPos;
    public float initialDelay;
    public float moveTime;
    /// <summary>Seconds at <see cref="targetPos"/> before the return.</summary>
    public float stayTime;
    public Ease easeType;
    public ActionEvent CompleteEvent = new();

    protected override void OnEnable()
    {
        Invoke(Move, initialDelay);
        startPos = Transform.LocalPosition;
    }

    [Action]
    public void Move() => Transform.LocalMoveTo(targetPos, moveTime).SetEase(easeType).OnComplete(Arrived);

    [Action]
    public void ReturnMove()
    {
        CancelInvoke(ReturnMove);
        Transform.LocalMoveTo(startPos, moveTime).SetEase(easeType).OnComplete(CompleteEvent.Invoke);
    }

    private void Arrived() => Invoke(ReturnMove, stayTime);

    public IEnumerable<(string Field, string Problem)> ContentProblems() =>
        TweenChecks.Duration(nameof(moveTime), moveTime)
            .Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay))
            .Concat(TweenChecks.Delay(nameof(stayTime), stayTime));
}
