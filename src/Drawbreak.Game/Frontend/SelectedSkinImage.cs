using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>Shows the chosen skin's picture (from the shop's list) on this object's image each
/// time the object is enabled, so panels drawn during play show the target the player smashes.</summary>
public sealed class SelectedSkinImage : Component, IContentChecked
{
    public ObjectSelectionManager? shop;

    protected override void OnEnable()
    {
        if (shop.Exists() && GetComponent<Image>() is { } image && shop!.SelectedSprite() is { } sprite)
            image.Sprite = sprite;
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (shop is null)
            yield return ("shop", "missing: the shop list whose skin pictures this image shows");
        if (GetComponent<Image>() is null)
            yield return ("shop", $"'{Name}' has no Image to show the skin on");
    }
}
