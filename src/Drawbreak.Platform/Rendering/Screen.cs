using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// The drawable size in pixels, as the game sees it. One instance per engine, in its services.
/// Only the host writes it: it copies the backend's size before each frame, so the whole frame
/// (input, layout, drawing) sees one size. Headless runs keep the default portrait 1080×1920, and
/// so does the window: it reports its design frame of that size, whatever its own shape, and
/// scales the frame into itself.
/// </summary>
public sealed class Screen
{
    public const int HeadlessWidth = 1080;
    public const int HeadlessHeight = 1920;

    public Screen(float width = HeadlessWidth, float height = HeadlessHeight) => Resize(width, height);

    public float Width { get; private set; }

    public float Height { get; private set; }

    public Vector2 Size => new(Width, Height);

    /// <summary>The whole window in the game's pixels, centred on the screen: the screen itself,
    /// or more where the window's shape is wider or taller than the design frame (the margins).
    /// Headless it is the screen.</summary>
    public Vector2 View { get; private set; }

    /// <summary>Sets <see cref="View"/>, never smaller than the screen; a change bumps <see cref="Version"/>.</summary>
    public void SetView(Vector2 view)
    {
        var v = float.IsFinite(view.X) && float.IsFinite(view.Y) ? Vector2.Max(view, Size) : Size;
        if (v == View)
            return;
        View = v;
        Version++;
    }

    /// <summary>Bumped on every change of size, for caches keyed on it.</summary>
    public int Version { get; private set; }

    public void Resize(float width, float height)
    {
        if (!(width >= 1f && height >= 1f) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}×{height} must be at least 1×1 pixel");
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        View = Vector2.Max(View, Size);
        Version++;
    }

    /// <summary>The engine's screen, which the session gives every engine and the host sizes.</summary>
    public static Screen Of(Engine engine) => engine.Services.Get<Screen>();
}
