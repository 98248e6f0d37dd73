using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Shows the title of the level being played for <see cref="seconds"/> of game time as it starts,
/// on <see cref="card"/> (hidden again after), and never holds the level's start: the player may
/// draw at once, through it (its texts take no pointer). Game time stands still under an
/// interruption, so the title waits with the level beneath the title screen. A "levelTitle" trace line
/// with the level's name.
/// </summary>
public sealed class LevelTitle : Component
{
    public GameObject? card;
    public Text? text;
    public float seconds = 2f;

    protected override void Start()
    {
        var level = LevelInfo.Current(Engine);
        if (level is null || level.Title.Length == 0 || !card.Exists())
        {
            if (card.Exists())
                card!.SetActive(false);
            return;
        }
        if (text.Exists())
            text!.Content = level.Title;
        card!.SetActive(true);
        Engine.Trace.Write("levelTitle", ("level", level.Name), ("title", level.Title));
        Invoke(Hide, seconds);
    }

    public void Hide()
    {
        if (card.Exists())
            card!.SetActive(false);
    }
}
