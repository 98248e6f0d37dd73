using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tweening;

/// <summary>Alpha fades of sprite renderers and interface graphics (images, texts). The renderer
/// is the tween's target, so killing by renderer stops its fade.</summary>
public static class AlphaTweens
{
    public static Tween FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        TweenEngine.Of(renderer.Engine).Alpha(() => renderer.Color.A, a => renderer.Color = renderer.Color.WithAlpha(a), alpha, duration, renderer);

    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        TweenEngine.Of(graphic.Engine).Alpha(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration, graphic);
}
