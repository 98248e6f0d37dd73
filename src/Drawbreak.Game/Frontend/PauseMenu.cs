using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The pause menu and the keys overlay: while either panel is open, game time stands still (time
/// scale 0: no physics steps, no level timer, no timed waits), and it runs again at its former
/// scale once both are closed, by their buttons, a key or a scene load. The menu offers resume,
/// retry, settings and quit.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The pause panel (resume, retry, settings, quit).</summary>
    public GameObject? pausePanel;

    /// <summary>The overlay that lists the keys.</summary>
    public GameObject? keysPanel;

    private bool frozen;
    private float scaleBefore = 1f;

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

    protected override void LateUpdate() => ApplyFreeze();

    protected override void OnDisable() => Thaw();

    private void Show(GameObject? panel, bool open, string traceEvent)
    {
        if (!panel.Exists() || panel!.ActiveSelf == open)
            return;
        panel.SetActive(open);
        Audio.Live?.PlayClick();
        Engine.Trace.Write("pause", ("event", traceEvent));
        ApplyFreeze();
    }

    /// <summary>Freezes game time while a panel is open (however it was opened or closed).</summary>
    private void ApplyFreeze()
    {
        var open = IsPaused || AreKeysShown;
        if (open && !frozen)
        {
            scaleBefore = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0f;
            frozen = true;
        }
        else if (!open)
        {
            Thaw();
        }
    }

    private void Thaw()
    {
        if (!frozen)
            return;
        Engine.Time.TimeScale = scaleBefore;
        frozen = false;
    }
}
