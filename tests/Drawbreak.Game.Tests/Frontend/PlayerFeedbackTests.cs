using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Presentation;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>What the shipped game tells a player while and after playing: the countdown of a
/// timed level, why a level was lost, the note of a teaching level the first time, stars for the
/// ink used, and a guide that moves.</summary>
public sealed class PlayerFeedbackTests
{
    // Positions in the game scene's level list.
    private const int FirstDrop = 0;   // level01, teaching
    private const int MeetBuddy = 5;   // level06, a figure, not teaching
    private const int QuickDraw = 8;   // level09, 3 s to smash both melons
    private const int HoldTheLine = 13; // level14, reverse logic: survive 4 s

    private static ShippedGame Start(TempFolder data, int position)
    {
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), $$"""{"关卡": {{position}}, "Language": "en"}""");
        return new ShippedGame(data.Path);
    }

    /// <summary>
    /// The file is read afresh on each call, so a test sees what has reached the disk while the
    /// game is still running.
    /// </summary>
    private static Dictionary<string, JsonElement> Prefs(TempFolder data) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(data.Path, "prefs.json")))!;

    /// <summary>The text at <paramref name="path"/>: a uniquely named object, then child names.</summary>
    private static Text TextOf(ShippedGame game, string path) => At(game, path).GetComponent<Text>()!;

    /// <summary>
    /// Only the first name has to be unique in the scene. The rest are looked up step by step, so
    /// the three stars can each have a child called Fill. A missing child fails with its name and
    /// its parent's.
    /// </summary>
    private static Platform.Scenes.GameObject At(ShippedGame game, string path)
    {
        var names = path.Split('/');
        var at = game.ObjectNamed(names[0]).Transform;
        foreach (var name in names.Skip(1))
            at = at.Find(name) ?? throw new InvalidOperationException($"no {name} under {at.GameObject.Name}");
        return at.GameObject;
    }

    [Theory]
    [InlineData(QuickDraw, "Time left", 3f)]
    [InlineData(HoldTheLine, "Survive", 4f)]
    public void A_timed_level_counts_down_in_the_header(int position, string caption, float seconds)
    {
        using var data = new TempFolder();
        using var game = Start(data, position);
        game.Frame();
        var badge = game.ObjectNamed("Badge");
        var label = TextOf(game, "Badge/Label");
        Assert.True(badge.ActiveInHierarchy);
        Assert.Equal($"{caption} {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s", label.Content);
        // The level label moves up and shrinks to make room inside the header.
        Assert.Equal(80f, TextOf(game, "LevelLabel").FontSize);

        game.Frames(60);
        // Cuts the number out of the label: in "Time left 2.0 s" the caption has 9 characters, the
        // space makes 10, and the last two characters are dropped, which leaves "2.0".
        var shown = float.Parse(label.Content[(caption.Length + 1)..^2], CultureInfo.InvariantCulture);
        Assert.InRange(shown, seconds - 1.1f, seconds - 0.9f);
        // Countdown entries come in two kinds. The one with "seconds" marks the start and must
        // occur once; those with "left" follow as time runs down.
        var start = Assert.Single(game.Trace("countdown"), e => e.TryGetProperty("seconds", out _));
        Assert.Equal(position == HoldTheLine ? "survive" : "beatTheClock", start.GetProperty("mode").GetString());
    }

    [Fact]
    public void A_level_lost_to_the_clock_says_so_and_an_untimed_level_shows_no_countdown()
    {
        using (var data = new TempFolder())
        using (var game = Start(data, QuickDraw))
        {
            // Six seconds cover the 3 second clock and leave time for the fail panel to open.
            game.Frames(60 * 6);
            var left = game.Trace("countdown").Where(e => e.TryGetProperty("left", out _)).Select(e => e.GetProperty("left").GetInt32());
            // Each whole second is traced once, in falling order, down to 0.
            Assert.Equal([3, 2, 1, 0], left);
            Assert.Equal("timeRanOut", game.Trace("fail").Single().GetProperty("reason").GetString());
            Assert.True(game.ObjectNamed("FailPanel").ActiveSelf);
            Assert.Equal("Time ran out!", TextOf(game, "FailPanel/Card/Message").Content);
        }
        using (var data = new TempFolder())
        using (var game = Start(data, MeetBuddy))
        {
            game.Frames(5);
            Assert.False(game.ObjectNamed("Badge").ActiveSelf);
            Assert.Equal(100f, TextOf(game, "LevelLabel").FontSize);
            Assert.Empty(game.Trace("countdown"));
        }
    }

    [Theory]
    [InlineData(LevelFailReason.LineHitFriend, "Your line hit a friend")]
    [InlineData(LevelFailReason.FriendHit, "A friend was hit")]
    [InlineData(LevelFailReason.FriendInBlast, "A friend was caught in the blast")]
    public void The_fail_panel_names_the_reason(LevelFailReason reason, string message)
    {
        using var data = new TempFolder();
        using var game = Start(data, MeetBuddy);
        // The friend is told directly why it was hit, so each reason can be tested without staging
        // the collision or the blast. The 150 frames leave time for the panel to appear.
        game.Engine.FindObjectsOfType<Good>().First().OnDestroyCalled(reason);
        game.Frames(150);
        Assert.True(game.ObjectNamed("FailPanel").ActiveSelf);
        Assert.Equal(message, TextOf(game, "FailPanel/Card/Message").Content);
    }

    private static bool TipSeen(TempFolder data) => Prefs(data).ContainsKey("TipSeen_level01");

    /// <summary>A press on the level itself (the lower middle of the screen, clear of every button).</summary>
    private static void PressOnLevel(ShippedGame game)
    {
        var at = new Vector2(540f, 1150f);
        Assert.False(game.Engine.Services.Get<UIHitTest>().IsPointerOverUI(at));
        game.Frame(new PointerSample(at, true));
    }

    [Fact]
    public void A_teaching_tip_stays_until_the_first_stroke_and_only_then_counts_as_seen()
    {
        var note = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedGame.RepoContent, "levels", "level01.json")))
            .RootElement.GetProperty("note").GetString();
        using var data = new TempFolder();
        using (var game = Start(data, FirstDrop))
        {
            game.Frame();
            var card = game.ObjectNamed("Tip").Transform.GetChild(0).GameObject;
            Assert.True(card.ActiveInHierarchy);
            Assert.Equal(note, TextOf(game, "Tip/Card/Text").Content);
            Assert.Equal("level01", game.Trace("tip").Single().GetProperty("level").GetString());
            // Shown is not seen: quitting now would show it again.
            game.Frames(5 * 60);
            Assert.True(card.ActiveSelf);
            Assert.False(TipSeen(data));
            Assert.False(LevelManager.Live!.IsPlayable);
            Assert.Empty(game.Trace("playable"));

            PressOnLevel(game);
            Assert.False(card.ActiveSelf);
            Assert.True(TipSeen(data));
            Assert.Equal("stroke", game.Trace("tip").Last().GetProperty("why").GetString());
            game.Frame(new PointerSample(new Vector2(540f, 1150f), false));
            Assert.True(LevelManager.Live!.IsPlayable);
            Assert.Single(game.Trace("playable"));
        }
        // A restart (or a retry) plays the level without it, playable at once; a level that
        // teaches nothing has none.
        using (var game = new ShippedGame(data.Path))
        {
            // A returning player's launch may hold the level for its app-open ad first.
            for (var i = 0; i < 60 * 20 && game.Trace("playable").Count == 0; i++)
                game.Frame();
            Assert.Empty(game.Trace("tip"));
            Assert.False(game.ObjectNamed("Tip").Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.Single(game.Trace("playable"));
        }
        using (var other = new TempFolder())
        using (var game = Start(other, MeetBuddy))
        {
            game.Frames(5);
            Assert.Empty(game.Trace("tip"));
        }
    }

    [Theory]
    // Raised here as the panels raise them; the ad screen's own interruptions (a full-screen ad,
    // the consent dialog) follow what it shows, and stop the same game time (InterruptionTests).
    [InlineData(Interruption.PauseMenu)]
    [InlineData(Interruption.Settings)]
    [InlineData(Interruption.Shop)]
    public void A_tip_behind_an_interruption_waits_and_goes_after_seven_seconds_on_screen(Interruption what)
    {
        using var data = new TempFolder();
        using var game = Start(data, FirstDrop);
        game.Frame();
        var card = game.ObjectNamed("Tip").Transform.GetChild(0).GameObject;
        Assert.True(card.ActiveSelf);
        game.Seconds(1f);
        // Ten seconds under the interruption: longer than the tip's own time, and none of it counts.
        game.Engine.Interruptions.Set(what, true);
        game.Seconds(10f);
        game.Engine.Interruptions.Set(what, false);
        Assert.True(card.ActiveSelf);
        Assert.False(TipSeen(data));

        game.Frames(6 * 60 - 10);
        Assert.True(card.ActiveSelf);
        game.Frames(15);
        Assert.False(card.ActiveSelf);
        Assert.True(TipSeen(data));
        var hidden = game.Trace("tip").Last();
        Assert.Equal("time", hidden.GetProperty("why").GetString());
        Assert.Equal(7.0, hidden.GetProperty("seen").GetDouble(), 1);
    }

    /// <summary>
    /// With a reference of 3 the limits are 3 * 1.25 = 3.75 for three stars and 3 * 1.75 = 5.25 for
    /// two. Both limits are inclusive, so 3.75 still earns three and 3.8 earns two. A reference of
    /// 0 gives three stars whatever the ratio would be.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 3)]
    [InlineData(3f, 3f, 3)]
    [InlineData(3.75f, 3f, 3)]
    [InlineData(3.8f, 3f, 2)]
    [InlineData(5.25f, 3f, 2)]
    [InlineData(5.3f, 3f, 1)]
    [InlineData(2f, 0f, 3)]
    public void Stars_rate_the_ink_against_the_reference(float ink, float reference, int stars) =>
        Assert.Equal(stars, InkStars.Rate(ink, reference, threeStarRatio: 1.25f, twoStarRatio: 1.75f));

    [Fact]
    public void The_reference_line_drawn_by_hand_wins_three_stars_and_the_best_result_is_kept()
    {
        using var data = new TempFolder();
        using (var game = Start(data, FirstDrop))
        {
            game.Frames(30);
            // The reference solution of level 1, drawn with the pointer.
            var camera = Camera.MainOf(game.Engine)!;
            var screen = game.Engine.Services.Get<Screen>().Size;
            var from = new Vector2(-0.9f, -1.2f);
            var to = new Vector2(0.9f, -1.2f);
            for (var i = 0; i <= 30; i++)
                game.Frame(new PointerSample(camera.WorldToScreenPoint(Vector2.Lerp(from, to, i / 30f), screen), true));
            game.Frame(new PointerSample(camera.WorldToScreenPoint(to, screen), false));
            game.Frames(150);
            Assert.True(game.ObjectNamed("CompletePanel").ActiveSelf);
            var ink = game.Trace("ink").Single().GetProperty("total").GetDouble();
            Assert.InRange(ink, 1.6, 1.81);
            AssertStars(game, 3);
            Assert.Equal(3, Prefs(data)["Stars_level01"].GetInt32());
        }
        // A wasteful win later shows its own stars but keeps the best.
        using (var game = new ShippedGame(data.Path))
        {
            LevelManager.Live!.inkUsed = 1.8f * 2f;
            GameManager.Live!.LevelComplete();
            AssertStars(game, 1);
            Assert.Equal("Ink 3.6 — 3 stars up to 2.3, 2 up to 3.2", TextOf(game, "CompletePanel/Card/Message").Content);
            Assert.Equal(3, game.Trace("stars").Single().GetProperty("best").GetInt32());
            Assert.Equal(3, Prefs(data)["Stars_level01"].GetInt32());
        }
    }

    /// <summary>
    /// Compares the filled stars on the panel with the traced rating. Single expects one rating in
    /// the trace, so this suits a game that has been won exactly once.
    /// </summary>
    private static void AssertStars(ShippedGame game, int stars)
    {
        var fills = new[] { "StarLeft", "StarMiddle", "StarRight" }
            .Select(star => At(game, $"CompletePanel/Card/{star}/Fill")).ToList();
        Assert.Equal(stars, fills.Count(f => f.ActiveSelf));
        Assert.Equal(stars, game.Trace("stars").Single().GetProperty("stars").GetInt32());
    }

    [Fact]
    public void The_hint_guide_swells_along_the_stroke_and_its_pen_traces_it()
    {
        using var data = new TempFolder();
        using var game = Start(data, FirstDrop);
        GameManager.Live!.HintReward();
        var guide = game.Engine.FindObjectsOfType<HintGuide>().Single();
        // The name filter keeps the dots and leaves out renderers with other names. The first dot
        // then stands for the swelling of the rest.
        var dots = guide.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Name.StartsWith("Dot", StringComparison.Ordinal)).ToList();
        var pen = guide.Transform.Find("Pen")!;
        Assert.True(dots.Count >= 6, $"{dots.Count} dots");
        var smallest = float.MaxValue;
        var largest = 0f;
        var penX = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            game.Frame();
            smallest = MathF.Min(smallest, dots[0].Transform.LocalScale.X);
            largest = MathF.Max(largest, dots[0].Transform.LocalScale.X);
            penX.Add(pen.Position.X);
        }
        // Over the 150 frames the first dot must return to its normal size of 1 and also swell to
        // between 1.5 and 1.6.
        Assert.Equal(1f, smallest, 2);
        Assert.InRange(largest, 1.5f, 1.6f);
        // From the stroke's first point to its last, then back to the start.
        Assert.Equal(-0.9f, penX.Min(), 1);
        Assert.Equal(0.9f, penX.Max(), 1);
        // Looks only at the frames from the pen's first arrival at its rightmost point. A later
        // position left of -0.8 proves that it starts the stroke over.
        Assert.Contains(penX.Skip(penX.IndexOf(penX.Max())), x => x < -0.8f);
    }
}
