using Drawbreak.Game.Flow;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// One skin's button in the shop list. Its click chooses the skin (<see cref="SetSelected"/>,
/// which does not test the lock: the lock overlay <see cref="adBlocker"/> covers the button and
/// takes the pointer while the skin is locked, and its reward unlocks it through
/// <see cref="UnlockItem"/>).
/// </summary>
public sealed class ObjectButton : Component
{
    public Image? objectImg;
    public Image? tickImg;
    public GameObject? adBlocker;
    public int index;
    public ObjectSelectionManager? selectionManager;

    /// <summary>Shows <paramref name="sprite"/> with its aspect ratio kept.</summary>
    public void SetImage(Sprite sprite)
    {
        if (!objectImg.Exists())
            return;
        objectImg!.Sprite = sprite;
        objectImg.PreserveAspect = true;
    }

    /// <summary>The lock overlay is active exactly while the skin is not unlocked.</summary>
    public void CheckBlocker()
    {
        if (adBlocker.Exists())
            adBlocker!.SetActive(Preferences.GetItemUnlock(index) == 0);
    }

    /// <summary>Unlocks the skin for good; it does not choose it.</summary>
    [Action]
    public void UnlockItem()
    {
        Preferences.SetItemUnlock(index);
        Engine.Trace.Write("skin", ("event", "unlocked"), ("index", index));
        CheckBlocker();
        Audio.Live?.PlayReward();
    }

    /// <summary>Chooses the skin: one tick, the shared skin index, and the level in play
    /// re-skinned at once.</summary>
    [Action]
    public void SetSelected()
    {
        if (selectionManager.Exists())
        {
            selectionManager!.UnselectAll();
            selectionManager.selectedIndex = index;
        }
        Static.itemIndex = index;
        Engine.Trace.Write("skin", ("event", "selected"), ("index", index));
        LevelManager.Live?.ReselectSkin();
        if (tickImg.Exists())
            tickImg!.GameObject.SetActive(true);
        Audio.Live?.PlayClick();
    }

    public void SetUnselected()
    {
        if (tickImg.Exists())
            tickImg!.GameObject.SetActive(false);
    }
}
