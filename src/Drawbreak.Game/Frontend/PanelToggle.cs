using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>Opens and closes a panel from buttons that have no controller action of their own (the
/// skin shop's open and close buttons). Opening plays the click, as opening the settings does.</summary>
public sealed class PanelToggle : Component
{
    /// <summary>The panel shown and hidden; both actions do nothing while it is empty.</summary>
    public GameObject? panel;

    [Action]
    public void Show()
    {
        if (!panel.Exists())
            return;
        panel!.SetActive(true);
        Audio.Live?.PlayClick();
    }

    [Action]
    public void Hide()
    {
        if (panel.Exists())
            panel!.SetActive(false);
    }
}
