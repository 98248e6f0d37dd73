using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// An orthographic 2D camera looking down −z at its transform's x/y. It always shows
/// 2 × <see cref="OrthographicSize"/> world units of height; the width follows the screen's
/// aspect (a wider window shows more of the world at the sides). The camera's rotation is not
/// used. Screen points are pixels with the origin at the top-left and y down; world y is up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Fills the screen before anything is drawn.</summary>
    public Color BackgroundColor = Color.Parse("#BDE8FF");

    /// <summary>Prefer this camera as the main one when several are enabled.</summary>
    public bool IsMain;

    private Screen? screen;

    internal long Order => creationOrder;

    /// <summary>The main camera of the engine running on this thread (see <see cref="CameraRegistry.Main"/>).</summary>
    public static Camera? Main => Engine.CurrentOrNull is { } e ? CameraRegistry.Of(e).Main : null;

    public static Camera? MainOf(Engine engine) => CameraRegistry.Of(engine).Main;

    protected internal override void OnEnable() => CameraRegistry.Of(Engine).Add(this);

    protected internal override void OnDisable() => CameraRegistry.Of(Engine).Remove(this);

    protected internal override void OnDestroy() => CameraRegistry.Of(Engine).Remove(this);

    public Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Screen pixels per world unit for a screen of that height.</summary>
    public float PixelsPerUnit(Vector2 screenSize) => screenSize.Y / (2f * OrthographicSize);

    /// <summary>The visible world rectangle on a screen of that size.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds(Vector2 screenSize)
    {
        var half = new Vector2(OrthographicSize * screenSize.X / screenSize.Y, OrthographicSize);
        return (Center - half, Center + half);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen, Vector2 screenSize)
    {
        var ppu = PixelsPerUnit(screenSize);
        return Center + new Vector2(screen.X - screenSize.X * 0.5f, screenSize.Y * 0.5f - screen.Y) / ppu;
    }

    public Vector2 WorldToScreenPoint(Vector2 world, Vector2 screenSize)
    {
        var ppu = PixelsPerUnit(screenSize);
        var d = (world - Center) * ppu;
        return new Vector2(screenSize.X * 0.5f + d.X, screenSize.Y * 0.5f - d.Y);
    }

    /// <summary>Against the engine's <see cref="Screen"/>.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(screen, EngineScreen.Size);

    public Vector2 WorldToScreenPoint(Vector2 world) => WorldToScreenPoint(world, EngineScreen.Size);

    // Looked up once: the engine keeps one screen for its whole run.
    private Screen EngineScreen => screen ??= Screen.Of(Engine);
}
