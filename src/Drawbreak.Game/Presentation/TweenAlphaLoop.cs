using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Fades its object's sprite renderer, else its image, else its text back and forth without end
/// while the object is enabled: to <see cref="finalAlpha"/> after <see cref="initialDelay"/>, then
/// back to the alpha it had when that fade began after <see cref="returnDelay"/>. Disabling stops
/// the fades and snaps the alpha back (to 1 with <see cref="resetOnDisable"/>).
/// </summary>
public sealed class TweenAlphaLoop : Component, IContentChecked
{
    public bool resetOnDisable;
    public float duration;
    public float initialDelay;
    public float returnDelay;
    public Ease easeType;
    public float finalAlpha;
    /// <summary>The alpha to return to, read at the start of every fade towards the final one.</summary>
    [NotContent] public float initialAlpha;
    public SpriteRenderer? spriteRenderer;
    public Image? image;
    public Text? text;

    private Action? fadeOut;
    private Action? fadeBack;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        image = GetComponent<Image>();
        text = GetComponent<Text>();
        fadeOut = FadeOut;
        fadeBack = FadeBack;
    }

    protected override void OnEnable() => FadeOut();

    protected override void OnDisable()
    {
        if (resetOnDisable)
            initialAlpha = 1f;
        if (Target() is not { } target)
            return;
        TweenEngine.Of(Engine).Kill(target);
        SetAlpha(initialAlpha);
    }

    private void FadeOut()
    {
        if (Target() is null)
            return;
        initialAlpha = ReadAlpha();
        Fade(finalAlpha, initialDelay)?.OnComplete(fadeBack!);
    }

    private void FadeBack() => Fade(initialAlpha, returnDelay)?.OnComplete(fadeOut!);

    private Tween? Fade(float alpha, float delay)
    {
        Tween? fade = spriteRenderer.Exists() ? spriteRenderer!.FadeTo(alpha, duration)
            : image.Exists() ? image!.FadeTo(alpha, duration)
            : text.Exists() ? text!.FadeTo(alpha, duration)
            : null;
        return fade?.SetDelay(delay).SetEase(easeType);
    }

    private Component? Target() =>
        spriteRenderer.Exists() ? spriteRenderer : image.Exists() ? image : text.Exists() ? text : null;

    private float ReadAlpha() =>
        spriteRenderer.Exists() ? spriteRenderer!.Color.A : image.Exists() ? image!.Color.A : text!.Color.A;

    private void SetAlpha(float alpha)
    {
        if (spriteRenderer.Exists())
            spriteRenderer!.Color = spriteRenderer.Color.WithAlpha(alpha);
        else if (image.Exists())
            image!.Color = image.Color.WithAlpha(alpha);
        else if (text.Exists())
            text!.Color = text.Color.WithAlpha(alpha);
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems() =>
        TweenChecks.Duration(nameof(duration), duration)
            .Concat(TweenChecks.Delay(nameof(initialDelay), initialDelay))
            .Concat(TweenChecks.Delay(nameof(returnDelay), returnDelay))
            .Concat(TweenChecks.Alpha(nameof(finalAlpha), finalAlpha));
}
