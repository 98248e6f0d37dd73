/*
 * Checks the skin shop at two levels. The first tests build a small list in code and run one
 * frame, after which its generated buttons are there to inspect and call. The later ones play the
 * shipped content through ShippedGame, pressing real buttons and tapping tiles, and watch the
 * level's smash items follow the choice. The chosen skin is the shared Static.itemIndex, which
 * lasts for one session, while unlocks are written to the store and survive a restart.
 */
using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>The skin shop: the list built from the pictures, choosing and unlocking skins, and the
/// shipped shop in the game scene with the level in play.</summary>
public sealed class SkinShopTests
{
    /// <summary>
    /// A skin is known by its position, so these two arrays must stay in step: index 3 is the
    /// picture "lemon" here and the variant "Lemon" below.
    /// </summary>
    private static readonly string[] SkinOrder = ["melon", "tomato", "orange", "lemon", "coconut", "pumpkin", "plum", "kiwi"];
    private static readonly string[] VariantOrder = ["Melon", "Tomato", "Orange", "Lemon", "Coconut", "Pumpkin", "Plum", "Kiwi"];

    /// <summary>A shop list built in code around a button template like the shipped one.</summary>
    private static ObjectSelectionManager List(GameTestEngine t, int sprites, int[] locked)
    {
        var template = t.Engine.CreateTemplateObject("Tile");
        template.AddComponent<UIRect>();
        var button = template.AddComponent<ObjectButton>();
        button.objectImg = t.Engine.CreateTemplateObject("Picture", template.Transform).AddComponent<Image>();
        var tick = t.Engine.CreateTemplateObject("Tick", template.Transform);
        button.tickImg = tick.AddComponent<Image>();
        // Tick and lock start hidden in the template, so one that is active on a generated button
        // was switched on by the list.
        tick.SetActive(false);
        button.adBlocker = t.Engine.CreateTemplateObject("Lock", template.Transform);
        button.adBlocker.SetActive(false);

        var canvas = t.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var content = t.Engine.CreateObject("Content", canvas.Transform);
        content.AddComponent<UIRect>();
        var list = t.Engine.CreateObject("List", canvas.Transform).AddComponent<ObjectSelectionManager>();
        list.objectButtonTemplate = template;
        list.content = content;
        list.adBlockedIndices = locked;
        // The list has to be filled in before the caller runs the first frame, because the buttons
        // are looked at right after it.
        list.objectData.itemSprites = [.. Enumerable.Range(0, sprites)
            .Select(i => new Sprite($"skin{i}", $"skin{i}.svg", new Vector2(120f, 100f), 100f, new Vector2(0.5f, 0.5f)))];
        return list;
    }

    /// <summary>
    /// An odd picture takes a row of its own: 7 pictures need 4 rows, 4 × 230 = 920, the same as 8,
    /// and 5 need 3 rows, 690.
    /// </summary>
    [Theory]
    // pictures → rows × 230 of content height
    [InlineData(7, 920)]
    [InlineData(8, 920)]
    [InlineData(5, 690)]
    [InlineData(1, 230)]
    [InlineData(0, 0)]
    public void TheListHasTwoButtonsARowAndIsAsTallAsItsRows(int sprites, float height)
    {
        var t = new GameTestEngine();
        var list = List(t, sprites, []);
        t.Frames(1);
        Assert.Equal(new Vector2(0f, height), list.content!.GetComponent<UIRect>()!.SizeDelta);
        var buttons = list.generatedButtons!;
        Assert.Equal(Enumerable.Range(0, sprites), buttons.Select(b => b.index));
        Assert.All(buttons, b => Assert.Same(list, b.selectionManager));
        Assert.Equal(Enumerable.Range(0, sprites).Select(i => $"skin{i}"), buttons.Select(b => b.objectImg!.Sprite!.Name));
        Assert.All(buttons, b => Assert.True(b.objectImg!.PreserveAspect));
        Assert.All(buttons, b => Assert.Same(list.content.Transform, b.Transform.Parent));
    }

    [Fact]
    public void TicksOverlaysChoosingAndUnlockingFollowTheStoredMarksAndTheSharedSkin()
    {
        var t = new GameTestEngine();
        // The stored mark and the shared skin are set before the list's first frame, so that the
        // list is built from them.
        t.Store.SetInt("ItemUnlock4", 1);
        Static.itemIndex = 2;
        var list = List(t, 6, [1, 3, 4]);
        t.Frames(1);
        var b = list.generatedButtons!;
        // These local functions read the buttons again at each call, so the same helper shows the
        // state before and after a step.
        bool[] Ticks() => [.. b.Select(x => x.tickImg!.GameObject.ActiveSelf)];
        bool[] Locks() => [.. b.Select(x => x.adBlocker!.ActiveSelf)];

        Assert.Equal([false, false, true, false, false, false], Ticks());
        // Index 4 is among the blocked ones but has its unlock stored, so only 1 and 3 show the
        // overlay.
        Assert.Equal([false, true, false, true, false, false], Locks());

        // Choosing 5 must also take the tick off 2, since one skin is chosen at a time.
        b[5].SetSelected();
        Assert.Equal(5, Static.itemIndex);
        Assert.Equal(5, list.selectedIndex);
        Assert.Equal([false, false, false, false, false, true], Ticks());

        // Unlocking hides the overlay, stores the mark, and does not choose the skin.
        b[3].UnlockItem();
        Assert.Equal(1, t.Store.GetInt("ItemUnlock3", 0));
        Assert.Equal([false, true, false, false, false, false], Locks());
        Assert.Equal(5, Static.itemIndex);
        Assert.Equal(0, t.Store.GetInt("ItemUnlock1", 0));
    }

    [Fact]
    public void ChoosingASkinWithoutALevelOnlyChangesTheListAndTheSharedSkin()
    {
        var t = new GameTestEngine();
        var list = List(t, 3, []);
        t.Frames(1);
        list.generatedButtons![1].SetSelected();
        Assert.Equal(1, Static.itemIndex);
        // Confirms what the test rests on: there is no level, so choosing had nothing to re-skin
        // and still had to go through.
        Assert.Null(LevelManager.Live);
    }

    [Fact]
    public void TheShippedShopRe_skinsTheLevelInPlayAndALockedTileIsUnlockedByAVideoNotChosen()
    {
        // One folder serves both sessions below; the first is disposed before the second opens,
        // which makes the second a restart on the same saved state.
        using var data = new TempFolder();
        using (var game = new ShippedGame(data.Path))
        {
            var judge = Assert.IsType<LevelManager>(LevelManager.Live);
            Assert.NotEmpty(judge.smashItems);
            // Each smash item carries a variant for every skin in shop order, which lets the tile
            // index pick the variant directly.
            Assert.All(judge.smashItems, item => Assert.Equal(VariantOrder, item.list.Select(w => w.Name)));
            Assert.All(judge.smashItems, item => Assert.Equal("Melon", item.selected!.Name));

            game.ButtonNamed("SkinsButton").Click();
            game.Frame();
            var list = game.Engine.FindObjectsOfType<ObjectSelectionManager>().Single();
            var tiles = list.generatedButtons!;
            Assert.Equal(SkinOrder, tiles.Select(b => b.objectImg!.Sprite!.Name));
            Assert.Equal(4 * 230f, list.content!.GetComponent<UIRect>()!.SizeDelta.Y);
            Assert.Equal([true, false, false, false, false, false, false, false], tiles.Select(b => b.tickImg!.GameObject.ActiveSelf));
            var locked = tiles.Where(b => b.adBlocker!.ActiveSelf).Select(b => b.index).ToArray();
            // One locked skin is unlocked below and the others must still be locked after the
            // restart, so a single locked skin would prove too little.
            Assert.True(locked.Length >= 3, "at least three skins start locked");
            // The tiles come in index order, so the configured indices are sorted before
            // comparing; their own order does not matter.
            Assert.Equal(list.adBlockedIndices.Order(), locked);

            // A tap on a free tile chooses it, and the level switches at once.
            game.Tap(tiles[3].GetComponent<UIRect>()!);
            Assert.Equal(3, Static.itemIndex);
            Assert.All(judge.smashItems, item => Assert.Equal("Lemon", item.selected!.Name));
            // Switching must also turn the previous variant off, or two skins of one item would be
            // in play together.
            Assert.All(judge.smashItems, item => Assert.Single(item.list, w => w.GameObject.ActiveSelf));

            // A tap on a locked tile lands on its overlay: it asks for a rewarded video and
            // chooses nothing; the skin unlocks once the video has been watched to the end.
            var lockedTile = tiles[locked[0]];
            game.Tap(lockedTile.GetComponent<UIRect>()!);
            Assert.Equal(3, Static.itemIndex);
            Assert.True(lockedTile.adBlocker!.ActiveSelf);
            Assert.Equal(0, Preferences.GetItemUnlock(locked[0]));
            // 480 frames of 1/60 s give 8 seconds of game time for the video to run to its end.
            game.Frames(8 * 60);
            Assert.False(lockedTile.adBlocker!.ActiveSelf);
            Assert.Equal(1, Preferences.GetItemUnlock(locked[0]));
            // With the overlay gone the same tap now reaches the tile itself and chooses the skin.
            game.Tap(lockedTile.GetComponent<UIRect>()!);
            Assert.Equal(locked[0], Static.itemIndex);
            Assert.True(lockedTile.tickImg!.GameObject.ActiveSelf);
            Assert.False(tiles[3].tickImg!.GameObject.ActiveSelf);
        }

        // A restart: the unlock is kept, the chosen skin is not.
        using (var game = new ShippedGame(data.Path))
        {
            Assert.Equal(0, Static.itemIndex);
            Assert.All(LevelManager.Live!.smashItems, item => Assert.Equal("Melon", item.selected!.Name));
            game.ButtonNamed("SkinsButton").Click();
            game.Frame();
            var list = game.Engine.FindObjectsOfType<ObjectSelectionManager>().Single();
            var tiles = list.generatedButtons!;
            Assert.True(tiles[0].tickImg!.GameObject.ActiveSelf);
            var stillLocked = tiles.Where(b => b.adBlocker!.ActiveSelf).Select(b => b.index);
            // The indices were sorted, so the skin unlocked in the first session, locked[0], is
            // the smallest one and Skip(1) removes exactly it.
            Assert.Equal(list.adBlockedIndices.Order().Skip(1), stillLocked);
        }
    }

    [Fact]
    public void ASkinChosenAfterTheTargetWasSmashedKeepsItSmashedAndTheLevelIsWon()
    {
        using var data = new TempFolder();
        using var game = new ShippedGame(data.Path);
        var judge = LevelManager.Live!;
        // The targets are smashed by calling the variant in play directly, so no line has to be
        // drawn and no physics is awaited.
        foreach (var item in judge.smashItems)
            item.selected!.OnDestroyCalled();
        game.ButtonNamed("SkinsButton").Click();
        game.Frame();
        var list = game.Engine.FindObjectsOfType<ObjectSelectionManager>().Single();
        list.generatedButtons![2].SetSelected();
        Assert.Equal(2, Static.itemIndex);
        // After the change, selected is a different variant from the one smashed above, so the
        // destroyed state has to be carried over to it.
        Assert.All(judge.smashItems, item => Assert.True(item.selected!.isDestroyed));
        game.ButtonNamed("ShopCloseButton").Click();
        // 90 frames are 1.5 seconds, within which the win must have brought up its panel.
        game.Frames(90);
        Assert.True(game.ObjectNamed("CompletePanel").ActiveSelf);
    }

    [Fact]
    public void TheFailPanelShowsTheChosenSkinsTarget()
    {
        using var data = new TempFolder();
        using var game = new ShippedGame(data.Path);
        var face = game.ObjectNamed("FailPanel").GetComponentsInChildren<SelectedSkinImage>(includeInactive: true).Single();
        // The index is written without going through the shop, so the face has to take its picture
        // from the shared skin: 6 is "plum".
        Static.itemIndex = 6;
        GameManager.Live!.LevelFail();
        game.Frame();
        Assert.True(face.GameObject.ActiveInHierarchy);
        Assert.Equal("plum", face.GetComponent<Image>()!.Sprite!.Name);
    }
}
