using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The settings panel: shows the stored music and sound switches as on/off icons on their buttons
/// and toggles them. A switch counts as on only when it reads exactly 1; anything else shows the off
/// icon, and the next toggle turns it on (stores 1). The privacy-policy button shows only when the
/// settings name a host its page can be opened on: without one it could do nothing visible.
/// </summary>
public sealed class SettingsManager : Component
{
    public Button? musicBtn;
    public Button? soundBtn;
    public Sprite? onSprite;
    public Sprite? offSprite;
    /// <summary>The privacy-policy button, hidden while <c>privacyPolicyHost</c> is not a valid host.</summary>
    public GameObject? privacyButton;

    protected override void OnEnable()
    {
        CheckPrefs();
        ShowPrivacyButton();
    }

    private void ShowPrivacyButton()
    {
        if (!privacyButton.Exists())
            return;
        var shown = Settings.PrivacyPolicyPage(Engine.Services.TryGet<Settings>()?.PrivacyPolicyHost) is not null;
        if (privacyButton!.ActiveSelf != shown)
            privacyButton.SetActive(shown);
        Engine.Trace.Write("privacy", ("button", shown ? "shown" : "hidden"));
    }

    /// <summary>Puts the icon matching each stored switch on its button's image.</summary>
    public void CheckPrefs()
    {
        ShowState(musicBtn, Preferences.MusicState);
        ShowState(soundBtn, Preferences.SoundState);
    }

    [Action]
    public void MusicPressed()
    {
        Preferences.MusicState = Toggled(Preferences.MusicState);
        AfterToggle();
    }

    [Action]
    public void SoundPressed()
    {
        Preferences.SoundState = Toggled(Preferences.SoundState);
        AfterToggle();
    }

    /// <summary>Switches the interface to the other language and keeps the choice; every text on
    /// screen follows at once. Stored keys, analytics and log lines never change with it.</summary>
    [Action]
    public void LanguagePressed()
    {
        var next = GameText.Language == GameText.Chinese ? GameText.English : GameText.Chinese;
        Preferences.Language = next;
        foreach (var text in Engine.FindObjectsOfType<LocalizedText>(includeInactive: true))
            text.Refresh();
        GameManager.Live?.RefreshLabel();
        Engine.Trace.Write("language", ("language", next));
        Audio.Live?.PlayClick();
    }

    private static int Toggled(int stored) => stored != 1 ? 1 : 0;

    /// <summary>Icons first, then the player's mute flags, then the click, so a click right after
    /// turning the sound off is already muted.</summary>
    private void AfterToggle()
    {
        CheckPrefs();
        if (Audio.Live is { } audio)
        {
            audio.CheckPreferences();
            audio.PlayClick();
        }
    }

    private void ShowState(Button? button, int stored)
    {
        if (!button.Exists())
            return;
        if (button!.Target is not Image image)
        {
            Log.Error($"{Name}: button '{button.Name}' has no image to show the switch on; give it an Image");
            return;
        }
        image.Sprite = stored == 1 ? onSprite : offSprite;
    }
}
