/*
 * Carries the pointer state UIEventSystem gives a button, choosing its tint.
 */
namespace Drawbreak.Platform.UI;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    /// <summary>
    /// The disabled tint follows Button.Interactable, not this value.
    /// </summary>
    Disabled,
}
