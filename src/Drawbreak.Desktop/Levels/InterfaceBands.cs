using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The strips of the play field that the in-level interface covers, as world heights through the
/// game scene's main camera at the design frame (<see cref="HeadlessBackend.DefaultScreen"/>,
/// 1080×1920): the top band reaches down to the lowest edge of the header and the top buttons,
/// the bottom band up to the highest edge of the bottom buttons and of a standard banner at the
/// bottom. The interface is what the flow controller's level interface (<c>uiPanel</c>) shows
/// that takes the pointer, laid out at rest (anchors and sizes, before any motion): overlays
/// that let taps through, such as the countdown or a tip, cover nothing for good.
/// </summary>
public sealed record InterfaceBands(float TopY, float BottomY, string TopParts, string BottomParts)
{
    /// <summary>The world x of the design frame's left edge, where the player's view ends.</summary>
    public float LeftX { get; init; } = float.NegativeInfinity;

    /// <summary>The world x of the design frame's right edge.</summary>
    public float RightX { get; init; } = float.PositiveInfinity;

    /// <summary>The bands of <paramref name="content"/>'s game scene.</summary>
    public static InterfaceBands Of(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var session = LevelPlayer.CreateSession(content, TextWriter.Null);
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var engine = session.Engine;
        var camera = Camera.MainOf(engine) ?? throw new InvalidDataException("the Game scene has no main camera");
        var flow = engine.FindObjectsOfType<GameManager>().FirstOrDefault()
            ?? throw new InvalidDataException("the Game scene has no GameManager");
        if (flow.uiPanel is not { } panel)
            throw new InvalidDataException("the Game scene's GameManager has no uiPanel (the level interface)");
        var screen = HeadlessBackend.DefaultScreen;

        var top = 0f;
        var bottom = 0f;
        var topParts = new List<string>();
        var bottomParts = new List<string>();
        foreach (var graphic in panel.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.RaycastTarget || graphic.Rect is not { } rect || RestRect(rect, screen) is not { } r)
                continue;
            if (r.Center.Y < screen.Y / 2f)
            {
                top = MathF.Max(top, r.Y + r.Height);
                topParts.Add(graphic.GameObject.Name);
            }
            else
            {
                bottom = MathF.Max(bottom, screen.Y - r.Y);
                bottomParts.Add(graphic.GameObject.Name);
            }
        }
        var banner = AdScreen.BannerRect(AdFormat.Banner, AdPosition.BottomCenter, screen);
        bottom = MathF.Max(bottom, screen.Y - banner.Y);
        bottomParts.Add("the banner");

        var topY = camera.ScreenToWorldPoint(new Vector2(screen.X / 2f, top), screen).Y;
        var bottomY = camera.ScreenToWorldPoint(new Vector2(screen.X / 2f, screen.Y - bottom), screen).Y;
        return new InterfaceBands(topY, bottomY, string.Join(", ", topParts), string.Join(", ", bottomParts))
        {
            LeftX = camera.ScreenToWorldPoint(new Vector2(0f, screen.Y / 2f), screen).X,
            RightX = camera.ScreenToWorldPoint(new Vector2(screen.X, screen.Y / 2f), screen).X,
        };
    }

    /// <summary>The rectangle in screen pixels from anchors, pivots, anchored positions and sizes
    /// alone: where it rests once every slide-in and pulse is over.</summary>
    private static ScreenRect? RestRect(UIRect rect, Vector2 screen)
    {
        var chain = new List<UIRect>();
        Canvas? canvas = null;
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c)
            {
                canvas = c;
                break;
            }
            if (t.GameObject.GetComponent<UIRect>() is { } r)
                chain.Add(r);
        }
        if (canvas is null)
            return null;
        var placed = canvas.RectFor(screen);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var child = chain[i];
            var aMin = placed.PointAt(child.AnchorMin);
            var aMax = placed.PointAt(child.AnchorMax);
            var size = aMax - aMin + child.SizeDelta;
            var pivot = aMin + (aMax - aMin) * child.Pivot + child.AnchoredPosition;
            placed = new CanvasRect(pivot - size * child.Pivot, size);
        }
        return canvas.ToScreen(placed, screen);
    }
}
