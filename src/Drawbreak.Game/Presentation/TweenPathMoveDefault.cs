using System.Collections;
using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Moves its object back and forth without end between where it was first enabled
/// (<see cref="startPos"/>) and that position plus the offset <see cref="targetPos"/>, staying
/// <see cref="stayTime"/> seconds at each end. The path is fixed at the first enabling: a mover
/// disabled and enabled again keeps it and sets off towards the far end. Disabling stops the
/// stays and the pending start; a move already running finishes, and no stay follows it.
/// </summary>
public sealed class TweenPathMoveDefault : Component, IContentChecked
{
    public Vector3 startPos;
    /// <summary>The far end: an offset from the first enabled position in content, that absolute
    /// local position once enabled.</summary>
    public Vector3 targetPos;
    public float initialDelay;
    public float moveTime;
    public float stayTime;
    public Ease easeType;
    [NotContent] public Transform? myTransform;

    private bool pathFixed;

    protected override void OnEnable()
    {
        myTransform = Transform;
        Invoke(Move, initialDelay);
        if (pathFixed)
            return;
        startPos = Transform.LocalPosition;
        targetPos = startPos + targetPos;
        pathFixed = true;
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    [Action]
    public void Move() => Transform.LocalMoveTo(targetPos, moveTime).SetEase(easeType).OnComplete(ArrivedFar);

    [Action]
    public void ReturnMove() => Transform.LocalMoveTo(startPos, moveTime).SetEase(easeType).OnComplete(ArrivedHome);

    [Action]
    public void PlayTween() => myTransform?.PlayTweens();

    [Action]
    public void PauseTween() => myTransform?.PauseTweens();

    [Action]
    public void InvertScaleX()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    private void ArrivedFar()
    {
        if (IsActiveAndEnabled)
            StartCoroutine(Stay(ReturnMove));
    }

    private void ArrivedHome()
    {
        if (IsActiveAndEnabled)
            StartCoroutine(Stay(Move));
    }

    private IEnumerator Stay(Action then)
    {
        yield return new WaitForSeconds(stayTime);
        then();
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems() =>
        TweenChecks.Duration(nameof(moveTime), moveTime)
            .Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay))
            .Concat(TweenChecks.Delay(nameof(stayTime), stayTime));
}
