using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>Something drawn in a canvas inside its object's <see cref="UIRect"/>: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    private bool raycastTarget = true;

    /// <summary>Whether the pointer hits it (and so cannot reach the world behind it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value)
                return;
            raycastTarget = value;
            owner?.Engine.InvalidateLayout();
        }
    }

    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of a button that targets
    /// this graphic.</summary>
    public Color DrawColor
    {
        get
        {
            var button = GetComponent<Button>();
            return button is not null && button.IsActiveAndEnabled && button.Target == this ? Color * button.CurrentTint : Color;
        }
    }
}
