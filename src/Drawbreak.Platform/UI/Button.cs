using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// A clickable graphic. A click is a press that starts on the button and a release while the
/// pointer is still on it (the <see cref="UIEventSystem"/> decides); a press that turns into a
/// drag of a scroll list is no click. A click raises <see cref="OnClick"/> and writes the trace
/// line <c>{"kind":"ui","event":"click","button":name}</c>. The tint of the current state
/// multiplies the colour of <see cref="Target"/> (the object's own image when not set).
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;

    public ActionEvent OnClick = new();

    public Color NormalColor = Color.White;

    public Color HoverColor = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Graphic? TargetGraphic;

    [NotContent]
    public ButtonState State { get; internal set; } = ButtonState.Normal;

    public Graphic? Target => TargetGraphic ?? GetComponent<Image>();

    public Color CurrentTint => !Interactable ? DisabledColor : State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        _ => NormalColor,
    };

    /// <summary>Clicks the button as the pointer would (nothing happens unless it is interactable
    /// and active).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        Engine.Trace.Write("ui", ("event", "click"), ("button", Name));
        OnClick.Invoke();
    }
}
