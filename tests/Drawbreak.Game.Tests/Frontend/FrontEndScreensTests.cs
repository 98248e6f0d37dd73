/*
 * Plays the shipped game from a saved prefs.json and checks what the front end shows, what it
 * writes back and what it traces. A test usually writes the preferences, starts a game on that
 * folder, acts through buttons, keys or the live managers, and runs a few frames before it looks.
 * Where something must survive a restart, the first game is disposed and a second one opens the
 * same folder. Saved progress and button positions count from 0, while level names and labels
 * count from 1, so position 6 is Level07.
 */
using System.Numerics;
using System.Text.Json;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>The title, the level select, the ending and the language, in the shipped game played
/// headless from its saved files.</summary>
public class FrontEndScreensTests
{
    /// <summary>
    /// The preferences must be on disk before the game is built, since the tests expect its first
    /// level and language to come from them.
    /// </summary>
    private static ShippedGame Start(TempFolder data, string prefs, bool inWindow = false)
    {
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), prefs);
        return new ShippedGame(data.Path, inWindow: inWindow);
    }

    /// <summary>
    /// Reads the file afresh on each call, so it shows what the game has really written to disk and
    /// not what it holds in memory.
    /// </summary>
    private static Dictionary<string, JsonElement> Prefs(TempFolder data) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(data.Path, "prefs.json")))!;

    /// <summary>
    /// Takes the last "level" trace line, because a run traces another one when it moves to another
    /// level.
    /// </summary>
    private static string Template(ShippedGame game) => game.Trace("level").Last().GetProperty("template").GetString()!;

    /// <summary>
    /// Inactive objects are included so that the level select is found while it is closed.
    /// </summary>
    private static LevelSelect Select(ShippedGame game) =>
        game.Engine.FindObjectOfType<LevelSelect>(includeInactive: true)!;

    /// <summary>The level select's button of the level at <paramref name="position"/>, its theme turned to.</summary>
    private static LevelSelectButton ButtonOf(ShippedGame game, int position)
    {
        var select = Select(game);
        // Turns pages only until the position appears. The limit of 8 turns keeps a position that
        // no page has from looping forever; Single then throws.
        for (var turns = 0; turns < 8 && select.Buttons.All(b => b.position != position); turns++)
            select.NextTheme();
        return select.Buttons.Single(b => b.position == position);
    }

    private static Text TextIn(ShippedGame game, string objectName, string child = "Label") =>
        game.ObjectNamed(objectName).Transform.Find(child)!.GameObject.GetComponent<Text>()!;

    /// <summary>Draws the reference solution of the level being played with the pointer, at the
    /// scripted finger's pace, then runs until a result panel shows.</summary>
    private static void PlaySolution(ShippedGame game)
    {
        // The solution is read from the file of the level now in play, so the level must be loaded
        // before this is called.
        var level = LevelInfo.Current(game.Engine)!;
        var camera = Camera.MainOf(game.Engine)!;
        var screen = game.Engine.Services.Get<Screen>().Size;
        foreach (var (_, points) in SolutionFormat.Read(level.Members[SolutionFormat.Member], level.File))
        {
            for (var i = 1; i < points.Count; i++)
            {
                // Splits each segment into steps of at most 0.1 world units: a length of 0.25
                // gives 3 steps and so 4 samples, both ends included. The minimum of 1 keeps two
                // equal points from dividing 0 by 0 in the Lerp below.
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / 0.1f));
                for (var s = 0; s <= steps; s++)
                    game.Frame(new PointerSample(camera.WorldToScreenPoint(Vector2.Lerp(points[i - 1], points[i], s / (float)steps), screen), true));
            }
            // Lifts the pointer where the stroke ended; without the release, this stroke would run
            // on into the next one.
            game.Frame(new PointerSample(camera.WorldToScreenPoint(points[^1], screen), false));
        }
        // Waits at most 600 frames and does not fail by itself, so the caller must check which
        // panel came. A panel traced earlier in the same game ends the wait at once.
        for (var i = 0; i < 600 && game.Trace("panel").Count == 0; i++)
            game.Frame();
    }

    [Fact]
    public void The_title_holds_the_level_until_play_and_its_level_select_locks_what_lies_beyond_the_progress()
    {
        using var data = new TempFolder();
        using var game = Start(data, """{"关卡": 6, "LevelNumber": 7, "Language": "en"}""", inWindow: true);
        // Three seconds of running show that the level stays held under the title and does not
        // start with time.
        game.Seconds(3f);
        Assert.True(game.ObjectNamed("TitlePanel").ActiveSelf);
        Assert.True(game.Engine.Interruptions.IsUp(Interruption.Menu));
        Assert.False(LevelManager.Live!.IsPlayable);
        Assert.Equal("Level07", Template(game));

        game.ButtonNamed("TitleLevelsButton").Click();
        var select = Select(game);
        Assert.True(select.GameObject.ActiveSelf);
        var buttons = select.Buttons.ToDictionary(b => b.position);
        Assert.Equal("Desert", select.themeTitle!.Content);                  // level 7's theme
        // The theme can hold levels further on as well, so only the positions below 20 are
        // compared with its first run, levels 6 to 10.
        Assert.Equal([5, 6, 7, 8, 9], buttons.Keys.Where(p => p < 20));
        // The furthest level reached is open too: with progress 6, positions 5 and 6 can be
        // pressed, and 7 and up show the lock.
        Assert.All(buttons.Values, b => Assert.Equal(b.position <= 6, b.button!.Interactable));
        Assert.All(buttons.Values, b => Assert.Equal(b.position > 6, b.lockMark!.ActiveSelf));
        select.Play(7);                                                       // beyond the furthest: nothing
        // Play is called directly, past the disabled button, so this shows that the level select
        // itself refuses a locked position.
        Assert.DoesNotContain(game.Trace("levels"), l => l.GetProperty("event").GetString() == "play");
        select.NextTheme();
        Assert.Equal("Snow", select.themeTitle!.Content);
        Assert.All(select.Buttons, b => Assert.InRange(b.position, 10, 79));
        select.Close();

        // With the level select closed, Enter reaches the title and counts as the player's own
        // start, which the trace records under "by".
        game.Engine.Services.Get<Keyboard>().Update([Key.Enter]);
        game.Frame();
        Assert.False(game.ObjectNamed("TitlePanel").ActiveSelf);
        Assert.Equal("player", game.Trace("title").Last().GetProperty("by").GetString());
        game.Frames(2);
        Assert.True(LevelManager.Live!.IsPlayable);
    }

    [Fact]
    public void A_level_won_again_from_the_level_select_keeps_the_progress_and_its_best_stars()
    {
        using var data = new TempFolder();
        // The first game gets its own block so that it is disposed before the second one opens the
        // same folder.
        using (var game = Start(data, """{"关卡": 9, "LevelNumber": 10, "Language": "en"}"""))
        {
            Assert.Equal("Level10", Template(game));
            GameManager.Live!.OpenLevelSelect();
            // Position 2 is the third level, hence the number 3 here and the template Level03
            // below.
            var three = ButtonOf(game, 2);
            Assert.Equal("3", three.number!.Content);
            three.Pressed();
            game.Frames(2);
            Assert.Equal("Level03", Template(game));
            Assert.True(game.Trace("level").Last().GetProperty("replay").GetBoolean());
            Assert.Equal("Level 3", TextIn(game, "Header", "LevelLabel").Content);

            PlaySolution(game);
            Assert.Equal("complete", game.Trace("panel").Single().GetProperty("panel").GetString());
            // The count depends on how the solution is scored, so any value from 1 to 3 will do;
            // the second game is compared with the saved value.
            var stars = Prefs(data)["Stars_level03"].GetInt32();
            Assert.InRange(stars, 1, 3);

            game.ButtonNamed("NextButton").Click();   // the next level is played again too
            game.Frames(2);
            Assert.Equal("Level04", Template(game));
            Assert.True(game.Trace("level").Last().GetProperty("replay").GetBoolean());
            var prefs = Prefs(data);
            // Levels 3 and 4 were opened as replays, so the saved pair must still be 9 and 10, the
            // values the game started with.
            Assert.Equal((9, 10), (prefs["关卡"].GetInt32(), prefs["LevelNumber"].GetInt32()));
            // Winning a replay must not log a completion event either, or the level would be
            // counted as passed twice.
            Assert.DoesNotContain(game.Trace("log"), l => l.GetProperty("text").GetString()!.StartsWith("CompleteEvent:", StringComparison.Ordinal));
        }
        using (var game = new ShippedGame(data.Path))
        {
            Assert.Equal("Level10", Template(game));
            GameManager.Live!.OpenLevelSelect();
            var three = ButtonOf(game, 2);
            // The stars are counted from the fill marks that are switched on, and must equal the
            // number saved by the first game.
            Assert.Equal(Prefs(data)["Stars_level03"].GetInt32(), three.starFills.Count(f => f.ActiveSelf));
        }
    }

    [Fact]
    public void Passing_the_last_level_shows_the_ending_once_before_the_random_levels()
    {
        using var data = new TempFolder();
        // A player who has met every piece: the random level after the ending shows no intro card.
        using var game = Start(data, """
            {"关卡": 79, "LevelNumber": 80, "Stars_level01": 3, "Stars_level02": 2, "Language": "en",
             "PieceSeen_balloon": 1, "PieceSeen_fan": 1, "PieceSeen_glass": 1, "PieceSeen_rope": 1,
             "PieceSeen_seesaw": 1, "PieceSeen_spring": 1}
            """);
        Assert.False(game.ObjectNamed("EndingPanel").ActiveSelf);
        // Progress goes from 79 to 80, which is past the last position, so the ending comes up.
        GameManager.Live!.NextLevel();
        game.Frames(2);
        Assert.True(game.ObjectNamed("EndingPanel").ActiveSelf);
        Assert.Equal("80 levels passed", game.ObjectNamed("Passed").GetComponent<Text>()!.Content);
        // The two saved entries give 3 + 2 = 5, out of 80 levels with 3 stars each; levels without
        // an entry add nothing.
        Assert.Equal("5 of 240 stars", game.ObjectNamed("Stars").GetComponent<Text>()!.Content);
        Assert.Equal(80, Prefs(data)["关卡"].GetInt32());
        // Progress is saved as 80, but the level loaded is a random pick that must be an existing
        // position, here from 2 to 79.
        Assert.InRange(GameManager.Live!.levelIndex, 2, 79);
        game.Seconds(1f);
        Assert.False(LevelManager.Live!.IsPlayable);   // the random level waits under the ending

        game.ButtonNamed("EndingContinueButton").Click();
        game.Frames(2);
        Assert.False(game.ObjectNamed("EndingPanel").ActiveSelf);
        Assert.True(LevelManager.Live!.IsPlayable);
        // Progress is already past the end now, so going on again must lead straight to a level
        // without the ending.
        GameManager.Live!.NextLevel();
        game.Frames(2);
        Assert.False(game.ObjectNamed("EndingPanel").ActiveSelf);
    }

    [Fact]
    public void The_language_switch_relabels_the_game_at_once_and_is_kept_without_touching_the_progress_keys()
    {
        using var data = new TempFolder();
        using (var game = Start(data, """{"关卡": 0, "Language": "en"}"""))
        {
            // The Text is fetched once, before the switch, so the later check proves that the same
            // label changed in place without a reload.
            var label = TextIn(game, "Header", "LevelLabel");
            Assert.Equal("Level 1", label.Content);
            GameManager.Live!.SettingsPanelState(true);
            game.ButtonNamed("LanguageButton").Click();
            Assert.Equal("关卡 1", label.Content);
            Assert.Equal("暂停", game.ObjectNamed("PausePanel").Transform.Find("Card")!.Find("Title")!.GameObject.GetComponent<Text>()!.Content);
            // The button names the language it would switch to, so it reads English once the game
            // is in Chinese.
            Assert.Equal("English", TextIn(game, "LanguageButton").Content);
            var prefs = Prefs(data);
            Assert.Equal("zh", prefs["Language"].GetString());
            Assert.Equal(0, prefs["关卡"].GetInt32());
        }
        using (var game = new ShippedGame(data.Path))
        {
            Assert.Equal("关卡 1", TextIn(game, "Header", "LevelLabel").Content);
            Assert.Equal("关卡 1", game.Trace("level").Single().GetProperty("label").GetString());
            // The label is translated but the logged event is not: it keeps "Level 1", so the same
            // level has one name in the log whatever the language.
            Assert.Contains(game.Trace("log"), l => l.GetProperty("text").GetString() == "StartEvent:Quarrytop:Level 1");
        }
    }

    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "zh")]
    [InlineData(null, null, "en_US.UTF-8", "en")]
    [InlineData("en_GB.UTF-8", null, "zh_CN.UTF-8", "en")]   // LC_ALL wins
    [InlineData("", "zh_TW.UTF-8", "en_US.UTF-8", "zh")]     // an empty variable counts as unset
    [InlineData(null, null, "C", "en")]
    [InlineData(null, null, null, "en")]
    public void The_system_locale_chooses_the_language_by_the_posix_order(string? all, string? messages, string? lang, string expected)
    {
        // The lookup is passed in as a function, so the test never touches the real environment.
        // In the fourth row LC_ALL is empty and skipped, LC_MESSAGES gives zh, and LANG is not
        // reached.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, GameText.SystemLanguage(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void In_a_wide_window_the_bottom_controls_and_the_banner_leave_the_field_for_the_margins_and_come_back()
    {
        using var data = new TempFolder();
        using var game = Start(data, """{"关卡": 6, "Language": "en"}""");
        var screen = game.Engine.Services.Get<Screen>();
        var ads = game.Engine.Services.Get<Platform.Services.Ads.AdScreen>();
        // Gives the banner time to load; Single on the next line needs exactly one that is both
        // visible and loaded.
        game.Seconds(2f);
        var banner = ads.Banners.Single(b => b.Visible && b.Loaded);
        // Reads the rectangle anew at each call, so the same name can be measured before, during
        // and after the wide view.
        ScreenRect Of(string name) => game.ObjectNamed(name).GetComponent<UIRect>()!.GetScreenRect()!.Value;

        var rest = new[] { "HintButton", "SkipButton", "SkinsButton" }.ToDictionary(n => n, Of);
        // The view becomes 3780 wide around a field of 1080, which leaves (3780 - 1080) / 2 = 1350
        // on each side. Field coordinates do not change, so the left margin lies below 0 and the
        // right one above 1080.
        screen.SetView(new Vector2(1080 * 3.5f, 1920));   // 2560×1080: margins of 1.25 frames each side
        game.Frames(2);
        Assert.True(Of("HintButton").X + Of("HintButton").Width < 0f);
        Assert.True(Of("SkipButton").X > 1080f && Of("SkinsButton").X > 1080f);
        // Y grows downwards, so a control stands above another when its Y plus its height does not
        // pass the other's Y.
        Assert.True(Of("SkinsButton").Y + Of("SkinsButton").Height <= Of("SkipButton").Y, "the shop button stands above the skip button");
        var placed = ads.PlacedBannerRect(banner, screen.Size);
        // Z holds the banner's width, so X + Z is its right edge.
        Assert.True(placed.X + placed.Z < 0f, $"the banner at {placed} is in the left margin");
        Assert.True(Of("HintButton").Y + Of("HintButton").Height <= placed.Y, "the hint button stands above the banner");
        // Two frames have run in the wide view, so exactly 3 lines also show that docking is
        // traced when it happens and not on each frame.
        Assert.Equal(3, game.Trace("dock").Count(l => l.GetProperty("docked").GetBoolean()));

        // A tap on the hint button in the margin asks for the hint, as on the field.
        game.Tap(game.ObjectNamed("HintButton").GetComponent<UIRect>()!);
        Assert.Contains(game.Trace("ad"), l => l.GetProperty("event").GetString() == "show" || l.GetProperty("event").GetString() == "displayed");

        screen.SetView(screen.Size);
        game.Frames(2);
        // The rectangles must match the first ones exactly, so a control that drifts a little on
        // each change of view is caught.
        foreach (var (name, r) in rest)
            Assert.Equal(r, Of(name));
        Assert.Equal(Platform.Services.Ads.AdScreen.BannerRect(banner, screen.Size), ads.PlacedBannerRect(banner, screen.Size));
    }
}
