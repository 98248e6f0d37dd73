using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The title screen, on its panel (an <see cref="InterruptingPanel"/> of the front end): shown
/// over the level once per running game, when the game scene first starts after the splash. The
/// level is created beneath it and stands still until Play. Play goes on from the stored progress;
/// Levels opens the level select; Shop and Settings open their panels over it. In a run whose
/// dialogs answer themselves (without a window, replays: the ads close themselves there too) the
/// title answers itself with Play at once, so such runs reach the level on the frame they always
/// did. "title" trace lines give each step.
/// </summary>
public sealed class TitleScreen : Component
{
    public LevelSelect? levelSelect;

    /// <summary>Shows the title unless this game has answered it already; true when it is up.</summary>
    public bool ShowOnce()
    {
        if (Static.titleDone)
            return false;
        if (Engine.Services.TryGet<AdServices>() is { Screen.AutoClose: true })
        {
            Static.titleDone = true;
            Engine.Trace.Write("title", ("event", "play"), ("by", "self"));
            return false;
        }
        GameObject.SetActive(true);
        Engine.Trace.Write("title", ("event", "shown"));
        return true;
    }

    /// <summary>Goes on from the stored progress: the level beneath is the one it names.</summary>
    [Action]
    public void Play()
    {
        Static.titleDone = true;
        Audio.Live?.PlayClick();
        Engine.Trace.Write("title", ("event", "play"), ("by", "player"));
        GameObject.SetActive(false);
    }

    [Action]
    public void Levels()
    {
        Engine.Trace.Write("title", ("event", "levels"));
        if (levelSelect.Exists())
            levelSelect!.Open();
    }

    [Action]
    public void Shop()
    {
        Engine.Trace.Write("title", ("event", "shop"));
        if (GameManager.Live is { shopPanel: { } shop } && shop.Exists())
        {
            shop.SetActive(true);
            Audio.Live?.PlayClick();
        }
    }

    [Action]
    public void Settings()
    {
        Engine.Trace.Write("title", ("event", "settings"));
        GameManager.Live?.SettingsPanelState(true);
    }
}
