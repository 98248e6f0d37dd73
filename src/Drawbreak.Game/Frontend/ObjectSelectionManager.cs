using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The skin shop's list: on its first frame it creates one <see cref="ObjectButton"/> per skin
/// picture under <see cref="content"/>, two a row, sizes the content to the rows, ticks the chosen
/// skin and shows the lock overlay of every listed skin not yet unlocked. Placing the buttons in
/// their cells is the content's layout (a grid on <see cref="content"/>).
/// </summary>
public sealed class ObjectSelectionManager : Component, IContentChecked
{
    /// <summary>Buttons in one row of the list.</summary>
    public const int ButtonsPerRow = 2;

    /// <summary>Most skins a shop may list: each is a copy of the button template, made when the
    /// shop opens.</summary>
    public const int MaxSkins = 256;

    public ObjectDataSO objectData = new();
    public GameObject? objectButtonTemplate;
    public GameObject? content;
    public int selectedIndex;

    /// <summary>Height of one row of buttons, in interface units.</summary>
    public int contentSizeY = 230;

    /// <summary>Skins locked until unlocked; skins not listed are never locked.</summary>
    public int[] adBlockedIndices = [];

    /// <summary>The created buttons in skin order; absent until the list has been built.</summary>
    [NotContent] public List<ObjectButton>? generatedButtons;

    protected override void Start()
    {
        if (generatedButtons is null)
            GenerateButtons();
    }

    public void GenerateButtons() => GenerateSpritesAndButtons(objectData.itemSprites);

    public void GenerateSpritesAndButtons(Sprite[] sprites)
    {
        var n = sprites.Length;
        var rows = (n + ButtonsPerRow - 1) / ButtonsPerRow;
        if (content.Exists() && content!.GetComponent<UIRect>() is { } rect)
            rect.SizeDelta = new Vector2(0f, contentSizeY * rows);
        generatedButtons = [];
        if (!content.Exists() || !objectButtonTemplate.Exists())
        {
            Log.Error($"skin list '{Name}' has no {(content.Exists() ? "objectButtonTemplate" : "content")}; no skin buttons were made");
            return;
        }
        for (var i = 0; i < n; i++)
        {
            var copy = Engine.Instantiate(objectButtonTemplate!, content!.Transform);
            if (copy.GetComponent<ObjectButton>() is not { } button)
            {
                Log.Error($"skin button template '{objectButtonTemplate!.Name}' has no ObjectButton; skin {i} has no button");
                Engine.Destroy(copy);
                continue;
            }
            copy.Name = $"{objectButtonTemplate!.Name}{i}";
            generatedButtons.Add(button);
            button.index = i;
            button.SetImage(sprites[i]);
            button.selectionManager = this;
            if (i == Static.itemIndex && button.tickImg.Exists())
                button.tickImg!.GameObject.SetActive(true);
            if (Array.IndexOf(adBlockedIndices, i) >= 0)
                button.CheckBlocker();
        }
        Engine.Trace.Write("skin", ("event", "list"), ("buttons", generatedButtons.Count), ("selected", Static.itemIndex));
    }

    public void UnselectAll()
    {
        if (generatedButtons is null)
            return;
        foreach (var button in generatedButtons)
        {
            if (button.Exists())
                button.SetUnselected();
        }
    }

    public ObjectButton? GetButton(int index) =>
        generatedButtons is { } list && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>The picture of the chosen skin (the skin index clamped to the pictures), or null
    /// when there are none.</summary>
    public Sprite? SelectedSprite()
    {
        var sprites = objectData.itemSprites;
        return sprites.Length == 0 ? null : sprites[Math.Clamp(Static.itemIndex, 0, sprites.Length - 1)];
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (objectData.itemSprites.Length == 0)
            yield return ("objectData", "the shop has no skin pictures: list one sprite per skin in \"itemSprites\"");
        else if (objectData.itemSprites.Length > MaxSkins)
            yield return ("objectData", $"{objectData.itemSprites.Length} skin pictures; a shop lists at most {MaxSkins} (one button is made for each)");
        if (objectButtonTemplate is null)
            yield return ("objectButtonTemplate", "missing: the template of one skin button (a prefab with an ObjectButton)");
        else if (objectButtonTemplate.GetComponent<ObjectButton>() is null)
            yield return ("objectButtonTemplate", $"'{objectButtonTemplate.Name}' has no ObjectButton: add one to the template's root");
        if (content is null)
            yield return ("content", "missing: the object the skin buttons are created in (the scroll list's content)");
        else if (content.GetComponent<UIRect>() is null)
            yield return ("content", $"'{content.Name}' has no UIRect, so the list cannot be sized to its rows");
        if (contentSizeY <= 0)
            yield return ("contentSizeY", $"{contentSizeY} is no row height: give the height of one row in interface units, above 0");
        foreach (var locked in objectData.itemSprites.Length == 0 ? [] : adBlockedIndices)
        {
            if (locked < 0 || locked >= objectData.itemSprites.Length)
                yield return ("adBlockedIndices", $"{locked} is not a skin index (0 to {objectData.itemSprites.Length - 1})");
        }
    }
}
