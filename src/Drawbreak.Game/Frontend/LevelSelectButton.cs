using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// One level's button in the level select: its number, its best stars (the first
/// <c>stars</c> of <see cref="starFills"/> show) and, while the level lies beyond the furthest
/// reached, the lock (<see cref="lockMark"/>) and no click.
/// </summary>
public sealed class LevelSelectButton : Component
{
    public Text? number;
    public GameObject[] starFills = [];
    public GameObject? lockMark;
    public Button? button;

    /// <summary>The level's position in play order.</summary>
    [NotContent] public int position;
    [NotContent] public LevelSelect? owner;

    public void Show(int levelPosition, string label, int stars, bool locked)
    {
        position = levelPosition;
        if (number.Exists())
            number!.Content = label;
        for (var i = 0; i < starFills.Length; i++)
        {
            if (starFills[i].Exists())
                starFills[i].SetActive(!locked && i < stars);
        }
        if (lockMark.Exists())
            lockMark!.SetActive(locked);
        if (button.Exists())
            button!.Interactable = !locked;
    }

    [Action]
    public void Pressed()
    {
        if (owner.Exists() && (!button.Exists() || button!.Interactable))
            owner!.Play(position);
    }
}
