using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Moves a control of the level's interface into a side margin of a window wider than the design
/// frame, when the margin holds it with <see cref="gap"/> to spare on each side: centred across
/// the left (or, with <see cref="right"/>, the right) margin, its foot <see cref="lift"/> above
/// the window's bottom (to stack controls, or to clear the banner that moves into the left
/// margin). Otherwise it stays where the content put it. The control then covers nothing of the
/// field. Looked at again when the screen's size or view changes (a "dock" trace line when the
/// place changes), never per frame.
/// </summary>
public sealed class MarginDock : Component
{
    public bool right;
    /// <summary>Canvas units from the window's bottom to the control's foot, when docked.</summary>
    public float lift = 40f;
    /// <summary>Canvas units kept free on each side of the control in the margin.</summary>
    public float gap = 24f;

    [NotContent] public bool docked;
    private Vector2 rest;
    private bool restKnown;
    private int seenVersion = -1;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        if (Screen.Of(Engine).Version != seenVersion)
            Place();
    }

    private void Place()
    {
        var screen = Screen.Of(Engine);
        seenVersion = screen.Version;
        if (GetComponent<UIRect>() is not { } rect)
            return;
        if (!restKnown)
        {
            rest = rect.AnchoredPosition;
            restKnown = true;
        }
        rect.AnchoredPosition = rest;
        var scale = rect.GetComponentInParent<Canvas>() is { } canvas ? canvas.ScaleFor(screen.Size) : 1f;
        var margin = (screen.View.X - screen.Width) / 2f;
        var dock = rect.GetScreenRect(screen.Size) is { } at && margin >= at.Width + 2f * gap * scale;
        if (dock && rect.GetScreenRect(screen.Size) is { } r)
        {
            var centre = right ? screen.Width + margin / 2f : -margin / 2f;
            var bottom = screen.Height + (screen.View.Y - screen.Height) / 2f - lift * scale;
            var dx = centre - (r.X + r.Width / 2f);
            var dy = bottom - (r.Y + r.Height);
            rect.AnchoredPosition = rest + new Vector2(dx / scale, -dy / scale);
        }
        if (dock != docked)
        {
            docked = dock;
            Engine.Trace.Write("dock", ("control", GameObject.Name), ("docked", dock));
        }
    }
}
