using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>The place of one target in a level: one child target per skin, of which exactly the
/// variant of the chosen skin is active and <see cref="selected"/>.</summary>
public sealed class SmashSelector : Component
{
    public List<Watermelon> list = [];
    public Watermelon? selected;
    public int index;

    protected override void Awake()
    {
        // Only variants active in the template count; an inactive one is never shown.
        list = [.. GetComponentsInChildren<Watermelon>(includeInactive: false)];
        Reselect();
    }

    /// <summary>Applies the chosen skin: the variant at the clamped skin index is activated and
    /// selected, every other variant deactivated. An item whose variant has been smashed keeps
    /// it: a smashed target has no look left to change, and choosing a skin must not bring it
    /// back whole (the judge keeps counting it as smashed; its fragments fly on).</summary>
    public void Reselect()
    {
        if (list.Count == 0)
        {
            Log.Error($"smash item '{Name}' has no target variant; give it at least one active Watermelon child");
            selected = null;
            return;
        }
        if (selected.Exists() && selected!.isDestroyed)
            return;
        index = Math.Clamp(Static.itemIndex, 0, list.Count - 1);
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].Exists())
                continue;
            list[i].GameObject.SetActive(i == index);
            if (i == index)
                selected = list[i];
        }
    }
}
