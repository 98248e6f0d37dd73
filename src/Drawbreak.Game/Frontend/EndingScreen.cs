using System.Globalization;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The ending, on its panel (an <see cref="InterruptingPanel"/> of the front end): shown once,
/// over the first random level, when the player has just gone on from the last level of the
/// order. It gives the levels passed and the stars won in all (the best of each level, out of
/// three a level) and leads to the level select; Continue closes it and the random levels take
/// over. An "ending" trace line gives the counts.
/// </summary>
public sealed class EndingScreen : Component
{
    public Text? passedText;
    public Text? starsText;
    public LevelSelect? levelSelect;

    public void Show()
    {
        if (GameManager.Live is not { } flow)
            return;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var stars = 0;
        foreach (var level in flow.Levels)
        {
            if (level.Exists() && names.Add(LevelInfo.StarsName(Engine, level)))
                stars += Preferences.GetBestStars(LevelInfo.StarsName(Engine, level));
        }
        var text = GameText.Of(Engine);
        if (passedText.Exists())
            passedText!.Content = string.Format(CultureInfo.InvariantCulture, text.Get(Engine, "ending.passed"), names.Count);
        if (starsText.Exists())
            starsText!.Content = string.Format(CultureInfo.InvariantCulture, text.Get(Engine, "ending.stars"), stars, names.Count * 3);
        GameObject.SetActive(true);
        Engine.Trace.Write("ending", ("levels", names.Count), ("stars", stars));
    }

    [Action]
    public void Continue()
    {
        if (!GameObject.ActiveSelf)
            return;
        GameObject.SetActive(false);
        Audio.Live?.PlayClick();
        Engine.Trace.Write("ending", ("event", "continue"));
    }

    [Action]
    public void Levels()
    {
        if (levelSelect.Exists())
            levelSelect!.Open();
    }
}
