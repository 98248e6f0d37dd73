using Drawbreak.Game.Flow;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The keyboard in the game scene. Esc (or P) opens and closes the pause menu, and first closes
/// what lies on top (the keys overlay, the settings, the shop); R retries; N or Enter goes on from
/// the complete panel; H asks for the hint as the hint button does; M mutes or unmutes music and
/// sound together; F1 shows or hides the keys. A key clicks the first of its buttons that is
/// showing, so a key does exactly what its button does, and nothing while no button is showing.
/// Each action writes a "shortcut" trace line (the host writes a "key" line for every press).
/// Keys reach only what is on top: under a full-screen ad or the consent dialog no key does
/// anything; under the settings or the shop only Esc, F1 and M act; R, N and H never reach a
/// level that an interruption stops (R under the pause menu is the menu's retry).
/// </summary>
public sealed class KeyShortcuts : Component
{
    public PauseMenu? pauseMenu;

    /// <summary>R: the first showing of these (the header's retry, the fail panel's, the menu's).</summary>
    public Button[] retryButtons = [];

    /// <summary>N or Enter: the complete panel's next button.</summary>
    public Button[] nextButtons = [];

    /// <summary>H: the hint button.</summary>
    public Button[] hintButtons = [];

    /// <summary>Closed by Esc before the menu opens, when showing (the settings, the shop).</summary>
    public GameObject[] closeFirst = [];

    public SettingsManager? settings;

    /// <summary>N or Enter while a front-end screen stands over the level (the title's play,
    /// the ending's continue): the first showing of these.</summary>
    public Button[] menuButtons = [];

    private Keyboard? keyboard;

    protected override void Awake() => keyboard = Engine.Services.TryGet<Keyboard>();

    protected override void Update()
    {
        if (keyboard is null)
            return;
        var keys = keyboard.PressedThisFrame;
        for (var i = 0; i < keys.Count; i++)
            Handle(keys[i]);
    }

    private void Handle(Key key)
    {
        var interruptions = Engine.Interruptions;
        if (interruptions.ScreenTaken)
            return;
        var panelOnTop = interruptions.IsUp(Interruption.Settings) || interruptions.IsUp(Interruption.Shop);
        if ((interruptions.IsUp(Interruption.Menu) || interruptions.IsUp(Interruption.LevelSelect)) && !panelOnTop && !(pauseMenu.Exists() && pauseMenu!.IsPaused))
        {
            HandleOnMenu(key);
            return;
        }
        switch (key)
        {
            case Key.Escape or Key.P:
                Back();
                break;
            case Key.F1:
                if (pauseMenu.Exists())
                {
                    if (pauseMenu!.AreKeysShown)
                        pauseMenu.HideKeys();
                    else
                        pauseMenu.ShowKeys();
                    Done("keys");
                }
                break;
            case Key.R:
                if (panelOnTop)
                    break;
                if (pauseMenu.Exists() && pauseMenu!.AreKeysShown)
                    pauseMenu.HideKeys();
                if (pauseMenu.Exists() && pauseMenu!.IsPaused)
                {
                    pauseMenu.Retry();
                    Done("retry");
                }
                else if (!interruptions.Any && ClickFirst(retryButtons))
                {
                    Done("retry");
                }
                break;
            case Key.N or Key.Enter:
                if (!interruptions.Any && ClickFirst(nextButtons))
                    Done("next");
                break;
            case Key.H:
                if (!interruptions.Any && ClickFirst(hintButtons))
                    Done("hint");
                break;
            case Key.M:
                ToggleMute();
                break;
        }
    }

    /// <summary>Over the title, the level select or the ending: Esc closes what lies on top (the
    /// level select, the keys) and never pauses; N or Enter goes on (a "menu" shortcut); F1 and M
    /// act as anywhere.</summary>
    private void HandleOnMenu(Key key)
    {
        switch (key)
        {
            case Key.Escape or Key.P:
                if (pauseMenu.Exists() && pauseMenu!.AreKeysShown)
                {
                    pauseMenu.HideKeys();
                    Done("keys-closed");
                    return;
                }
                foreach (var panel in closeFirst)
                {
                    if (panel.Exists() && panel.ActiveInHierarchy)
                    {
                        panel.SetActive(false);
                        Done("close");
                        return;
                    }
                }
                break;
            case Key.N or Key.Enter:
                if (ClickFirst(menuButtons))
                    Done("menu");
                break;
            case Key.F1:
                if (pauseMenu.Exists())
                {
                    if (pauseMenu!.AreKeysShown)
                        pauseMenu.HideKeys();
                    else
                        pauseMenu.ShowKeys();
                    Done("keys");
                }
                break;
            case Key.M:
                ToggleMute();
                break;
        }
    }

    /// <summary>Esc: the topmost thing closes; with nothing open, the game pauses.</summary>
    private void Back()
    {
        if (!pauseMenu.Exists())
            return;
        if (pauseMenu!.AreKeysShown)
        {
            pauseMenu.HideKeys();
            Done("keys-closed");
            return;
        }
        foreach (var panel in closeFirst)
        {
            if (panel.Exists() && panel.ActiveInHierarchy)
            {
                panel.SetActive(false);
                Done("close");
                return;
            }
        }
        if (pauseMenu.IsPaused)
        {
            pauseMenu.Resume();
            Done("resume");
        }
        else
        {
            pauseMenu.Pause();
            Done("pause");
        }
    }

    private static bool ClickFirst(Button[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b.Exists() && b.Interactable && b.IsActiveAndEnabled)
            {
                b.Click();
                return true;
            }
        }
        return false;
    }

    /// <summary>Both switches off when either is on; both on when both are off.</summary>
    private void ToggleMute()
    {
        var mute = Preferences.MusicState == 1 || Preferences.SoundState == 1;
        Preferences.MusicState = mute ? 0 : 1;
        Preferences.SoundState = mute ? 0 : 1;
        Audio.Live?.CheckPreferences();
        if (settings.Exists())
            settings!.CheckPrefs();
        Done(mute ? "mute" : "unmute");
    }

    private void Done(string action) => Engine.Trace.Write("shortcut", ("action", action));
}
