using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Scales its object when enabled: once to <see cref="scaleTo"/> after <see cref="initialDelay"/>
/// (looped when <see cref="loop"/> is set, raising <see cref="completeEvent"/> after the last loop
/// when allowed), or in pulse mode (<see cref="isRepeatDelay"/>) up to <see cref="scaleTo"/> and
/// back every <see cref="repeatDelay"/> seconds, the first pulse after <see cref="initialDelay"/>.
/// Disabling cancels the pending scalings (one already running finishes) and, with
/// <see cref="resetOnDisable"/>, restores the scale recorded at enabling.
/// </summary>
public sealed class TweenScale : Component, IContentChecked
{
    /// <summary>The local scale when the object was last enabled.</summary>
    public Vector3 originalScale;
    public Vector3 scaleTo;
    public float initialDelay;
    public float scaleTime;
    public Ease easeType;
    public bool resetOnDisable;
    public bool loop;
    /// <summary>Loops of the single scaling; -1 loops without end.</summary>
    public int loopCount;
    public LoopType loopType = LoopType.Yoyo;
    public bool isRepeatDelay;
    public float repeatDelay;
    public bool completeCallbackAllowed;
    public ActionEvent completeEvent = new();
    /// <summary>The single scaling runs on real time, so a panel opened over the paused game
    /// (game time stopped) still pops in.</summary>
    public bool unscaledTime;

    private Action? onComplete;
    private Action? pulseBack;

    protected override void Awake()
    {
        onComplete = OnCompleteCallback;
        pulseBack = PulseBack;
    }

    protected override void OnEnable()
    {
        originalScale = Transform.LocalScale;
        if (isRepeatDelay)
            InvokeRepeating(ResizePulse, initialDelay, repeatDelay);
        else
            Invoke(ResizeOnce, initialDelay);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        if (resetOnDisable)
            Transform.LocalScale = originalScale;
    }

    private void ResizeOnce()
    {
        var tween = Transform.ScaleTo(scaleTo, scaleTime).SetEase(easeType).SetUnscaledTime(unscaledTime);
        if (loop)
            tween.SetLoops(loopCount, loopType);
        tween.OnComplete(onComplete!);
    }

    /// <summary>Up to <see cref="scaleTo"/> and back to the recorded scale; no loops, no event.</summary>
    private void ResizePulse() => Transform.ScaleTo(scaleTo, scaleTime).SetEase(easeType).OnComplete(pulseBack!);

    private void PulseBack() => Transform.ScaleTo(originalScale, scaleTime).SetEase(easeType);

    [Action]
    public void OnCompleteCallback()
    {
        if (completeCallbackAllowed)
            completeEvent.Invoke();
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        var problems = TweenChecks.Duration(nameof(scaleTime), scaleTime).Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay));
        if (isRepeatDelay && !(repeatDelay > 0f))
            problems = problems.Append((nameof(repeatDelay), $"{repeatDelay} s is no pulse period: pulses repeat every more than 0 seconds"));
        if (loopCount < -1)
            problems = problems.Append((nameof(loopCount), $"{loopCount} loops: use -1 (without end), or 0 or more"));
        return problems;
    }
}
