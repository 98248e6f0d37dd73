using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>Fades its object's sprite renderer, or without one its image, to
/// <see cref="finalAlpha"/> each time the object is enabled, then raises
/// <see cref="CompleteEvent"/>. A text alone is not faded.</summary>
public sealed class TweenAlphaOnce : Component, IContentChecked
{
    public SpriteRenderer? spriteRenderer;
    public Image? image;
    public float duration;
    public float initialDelay;
    public Ease easeType;
    public ActionEvent CompleteEvent = new();
    public float finalAlpha;

    private Action? onComplete;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        image = GetComponent<Image>();
        onComplete = CompleteEvent.Invoke;
    }

    protected override void OnEnable()
    {
        Tween? fade = spriteRenderer.Exists() ? spriteRenderer!.FadeTo(finalAlpha, duration)
            : image.Exists() ? image!.FadeTo(finalAlpha, duration)
            : null;
        fade?.SetDelay(initialDelay).SetEase(easeType).OnComplete(onComplete!);
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems() =>
        TweenChecks.Duration(nameof(duration), duration)
            .Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay))
            .Concat(TweenChecks.Alpha(nameof(finalAlpha), finalAlpha));
}
