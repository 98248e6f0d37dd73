using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The pause menu and the keys overlay. Each panel is an interruption of the level (an
/// <see cref="InterruptingPanel"/> on it): while either is open, game time stands still, and it
/// runs again once both are closed, by their buttons, a key or a scene load, whatever the game's
/// time scale was set to meanwhile. The menu offers resume, retry, settings and quit.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The pause panel (resume, retry, settings, quit).</summary>
    public GameObject? pausePanel;

    /// <summary>The overlay that lists the keys.</summary>
    public GameObject? keysPanel;

    public bool IsPaused => pausePanel.Exists() && pausePanel!.ActiveInHierarchy;

    public bool AreKeysShown => keysPanel.Exists() && keysPanel!.ActiveInHierarchy;

    [Action]
    public void Pause() => Show(pausePanel, true, "pause");

    [Action]
    public void Resume() => Show(pausePanel, false, "resume");

    [Action]
    public void ShowKeys() => Show(keysPanel, true, "keys");

    [Action]
    public void HideKeys() => Show(keysPanel, false, "keys-closed");

    /// <summary>Closes the menu and plays the level again from its start.</summary>
    [Action]
    public void Retry()
    {
        Resume();
        GameManager.Live?.LoadCurrentScene();
    }

    /// <summary>Opens the settings over the menu; the game stays paused behind them.</summary>
    [Action]
    public void Settings() => GameManager.Live?.SettingsPanelState(true);

    /// <summary>Ends the game as closing the window does.</summary>
    [Action]
    public void Quit()
    {
        Engine.Trace.Write("pause", ("event", "quit"));
        Log.Info("Quit from the pause menu");
        if (Engine.Services.TryGet<IFrameBackend>() is { } backend)
            backend.RequestClose();
    }

    private void Show(GameObject? panel, bool open, string traceEvent)
    {
        if (!panel.Exists() || panel!.ActiveSelf == open)
            return;
        panel.SetActive(open);
        Audio.Live?.PlayClick();
        Engine.Trace.Write("pause", ("event", traceEvent));
    }
}
