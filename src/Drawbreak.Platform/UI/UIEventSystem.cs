using Drawbreak.Platform.Input;
using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// Feeds the pointer to the interface once a frame: hover and pressed states of buttons, clicks
/// (press on a button, release on the same button), dragging and wheel scrolling of scroll lists.
/// A press on a list that moves more than <see cref="DragThreshold"/> becomes a drag and cancels
/// the click of a button under it. Reads the <see cref="Pointer"/> in the engine's services;
/// does nothing while none is registered (the host registers it, possibly after the scene has
/// loaded). Asks the engine's <see cref="UIHitTest"/>, whose result the rest of the frame shares.
/// One per scene.
/// </summary>
public sealed class UIEventSystem : Component
{
    /// <summary>Reference pixels a press may move before it becomes a drag.</summary>
    public float DragThreshold = 16f;

    private Button? hovered;
    private Button? pressed;
    private ScrollContent? dragTarget;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private Pointer? pointer;
    private UIHitTest? hitTest;
    private Screen? screen;

    /// <summary>The button the pointer went down on and still holds, if any.</summary>
    public Button? PressedButton => pressed;

    public bool IsDragging => dragging;

    protected internal override void Update()
    {
        pointer ??= Engine.Services.TryGet<Pointer>();
        if (pointer is null)
            return;
        hitTest ??= UIHitTest.Of(Engine);
        screen ??= Screen.Of(Engine);
        Process(pointer, hitTest, screen.Size);
    }

    private void Process(Pointer pointer, UIHitTest hitTest, Vector2 screen)
    {
        var top = hitTest.RaycastTop(pointer.Position);
        var overButton = ButtonAbove(top);

        if (pointer.PressedThisFrame)
        {
            pressed = overButton;
            dragTarget = top is not null ? top.GetComponentInParent<ScrollContent>() : ScrollUnder(pointer.Position, screen);
            dragging = false;
            pressPosition = pointer.Position;
            lastPosition = pointer.Position;
        }

        if ((pointer.Held || pointer.ReleasedThisFrame) && dragTarget is { } list && list.IsActiveAndEnabled)
        {
            var scale = list.GetComponent<UIRect>()?.Canvas?.ScaleFor(screen) ?? 1f;
            if (!dragging && Vector2.Distance(pointer.Position, pressPosition) / scale > DragThreshold)
            {
                dragging = true;
                pressed = null;
                list.ScrollBy((pressPosition.Y - pointer.Position.Y) / scale);
            }
            else if (dragging)
            {
                list.ScrollBy((lastPosition.Y - pointer.Position.Y) / scale);
            }
            lastPosition = pointer.Position;
        }

        if (pointer.ReleasedThisFrame)
        {
            var clicked = pressed is { } p && p == overButton && p.Interactable && p.IsActiveAndEnabled ? p : null;
            pressed = null;
            dragTarget = null;
            dragging = false;
            clicked?.Click();
        }

        if (pointer.Wheel != 0f)
        {
            var list2 = top?.GetComponentInParent<ScrollContent>() ?? ScrollUnder(pointer.Position, screen);
            list2?.ScrollBy(-pointer.Wheel * list2.WheelStep);
        }

        UpdateStates(overButton, pointer.Held);
    }

    private void UpdateStates(Button? over, bool held)
    {
        if (hovered is not null && hovered != over && hovered.IsAlive)
            hovered.State = ButtonState.Normal;
        if (pressed is not null && pressed != over && pressed.IsAlive)
            pressed.State = ButtonState.Normal;
        hovered = over;
        if (over is null)
            return;
        over.State = !over.Interactable ? ButtonState.Disabled
            : held && pressed == over ? ButtonState.Pressed
            : held ? ButtonState.Normal
            : ButtonState.Hover;
    }

    private static Button? ButtonAbove(Graphic? g)
    {
        for (var t = g?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled)
                return b;
            if (t.GameObject.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    private ScrollContent? ScrollUnder(Vector2 p, Vector2 screen)
    {
        ScrollContent? found = null;
        foreach (var s in Engine.FindObjectsOfType<ScrollContent>())
        {
            if (s.Enabled && s.GetComponent<UIRect>()?.GetScreenRect(screen) is { } r && r.Contains(p))
                found = s;
        }
        return found;
    }
}
