using Drawbreak.Platform.Rendering;

namespace Drawbreak.Platform.UI;

/// <summary>A sprite (or, without one, a plain rectangle of <see cref="Graphic.Color"/>) drawn in the
/// object's rect, optionally cut by a fill (progress bars, timers).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>0..1, the share shown by <see cref="FillMethod"/>.</summary>
    public float FillAmount = 1f;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect;

    /// <summary>The visible part, see <see cref="ImageFill.Triangles"/>.</summary>
    public IReadOnlyList<System.Numerics.Vector2> FillTriangles() =>
        ImageFill.Triangles(FillMethod, FillAmount, FillOrigin, FillClockwise);

    /// <summary>Where the picture goes inside <paramref name="rect"/> (screen pixels).</summary>
    public ScreenRect ContentRect(ScreenRect rect)
    {
        if (!PreserveAspect || Sprite is null || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var aspect = Sprite.SourceSize.X / Sprite.SourceSize.Y;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new ScreenRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new ScreenRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
