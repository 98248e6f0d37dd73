/*
 * Plays levels built by GameSceneBuilder on a test engine and checks how LevelManager decides
 * between win and failure, and how SmashSelector picks the variant an item shows. The level tests
 * go through Level, which adjusts the level's template before the scene starts and hands back the
 * live judge. They then set flags directly instead of relying on physics, advance game time and
 * read the outcome from the trace. Outcomes arrive late, a win about one second after its check
 * and a failure two seconds after the time ran out, so each wait is chosen to fall just before or
 * after such a moment. The selector tests build a single item and drive it through the static skin
 * index.
 */
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Flow;

public class LevelManagerTests
{
    /// <summary>
    /// Tests recognise a sound by its clip name in the trace, so the samples can all stay zero.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 100, 1, new float[10]);

    /// <summary>The game scene of <see cref="GameSceneBuilder"/> plus an audio player, so laughs show
    /// in the trace.</summary>
    private static (GameTestEngine T, GameManager Gm, LevelManager Judge) Level(int targets, Action<LevelManager>? configure = null)
    {
        var t = new GameTestEngine();
        var scene = new GameSceneBuilder(t, 3, targets);
        // The template has to be changed before Start, because the judge returned below is the
        // level the running game uses, not this one.
        var template = scene.Templates[0].GetComponent<LevelManager>()!;
        configure?.Invoke(template);
        scene.Configure = gm =>
        {
            var go = t.Engine.CreateObject("Audio");
            var sound = go.AddComponent<AudioSource>();
            // Keeps the source from playing by itself, so sound lines in the trace come from the
            // game's own calls.
            sound.PlayOnAwake = false;
            var audio = go.AddComponent<Audio>();
            audio.soundSource = sound;
            audio.sfx_enemylaugh = Clip("sfx_enemy_laugh");
            audio.sfx_friendLaugh = Clip("sfx_friend_laugh");
            audio.levelComplete = [Clip("win_1")];
            audio.bgm = [Clip("bgm_1")];
            audio.levelFailed = [Clip("lose_1")];
            gm.sound = audio;
        };
        var gm = scene.Start();
        return (t, gm, gm.level!);
    }

    /// <summary>
    /// The cast to a nullable float makes a missing event come back as null. Without it
    /// FirstOrDefault would give 0, which reads like an event at time zero.
    /// </summary>
    private static float? TimeOf(GameTestEngine t, string kind, Func<System.Text.Json.JsonElement, bool> match) =>
        t.Trace(kind).Where(match).Select(e => (float?)e.GetProperty("time").GetDouble()).FirstOrDefault();

    /// <summary>
    /// Stands in for a physical hit: the flag is set on the variant the item currently shows, and
    /// only then is the check run, since the check judges the flags as they are at that moment.
    /// </summary>
    private static void Smash(LevelManager judge, int item)
    {
        judge.smashItems[item].selected!.isDestroyed = true;
        judge.CheckAllWatermelons();
    }

    [Fact]
    public void ALevelWithoutTargetsIsWonByTheFirstCheckAndAReverseTimerWinsAtItsEnd()
    {
        // With no targets there is nothing left to smash, so one check is enough; 1.2 s covers the
        // one-second wait before the panel.
        var (t, _, judge) = Level(0);
        judge.CheckAllWatermelons();
        t.Seconds(1.2f);
        Assert.Equal("complete", t.Trace("panel").Single().GetProperty("panel").GetString());

        // Under reverse logic the target is left whole and the level is still won: 0.5 s of timer
        // plus the one-second wait end at 1.5 s, inside the 1.7 s run.
        var (t2, _, reverse) = Level(1, j => { j.useReverseLogic = true; j.startTotalLevelTime = true; j.totalLevelTime = 0.5f; });
        t2.Seconds(1.7f);
        Assert.Equal(0f, reverse.totalLevelTime);
        Assert.Equal("complete", t2.Trace("panel").Single().GetProperty("panel").GetString());
    }

    [Fact]
    public void TheTimerRunningOutWithATargetLeftLaughsAfterHalfASecondAndFailsAfterTwo()
    {
        // A one-second timer puts the laugh at about 1.5 s and the fail panel at about 3 s, both
        // inside the 4 s run.
        var (t, _, judge) = Level(1, j => { j.startTotalLevelTime = true; j.totalLevelTime = 1f; });
        var start = t.Engine.Time.Time;
        t.Seconds(4f);
        Assert.Equal(0f, judge.totalLevelTime);
        Assert.False(judge.startTotalLevelTime);
        var runOut = start + 1f;
        var laugh = TimeOf(t, "sound", s => s.GetProperty("clip").GetString() == "sfx_enemy_laugh");
        var fail = TimeOf(t, "panel", p => p.GetProperty("panel").GetString() == "fail");
        // Events land on whole frames, so the laugh may come 0.48 to 0.54 s after the time ran
        // out, and the panel below 1.98 to 2.04 s after it.
        Assert.InRange(laugh!.Value - runOut, 0.5f - 0.02f, 0.5f + 0.04f);
        Assert.InRange(fail!.Value - runOut, 2f - 0.02f, 2f + 0.04f);
        Assert.DoesNotContain(t.Trace("panel"), p => p.GetProperty("panel").GetString() == "complete");
    }

    /// <summary>Holds its level's start from creation until told to let go, as a tip on screen does.</summary>
    private sealed class StartHolder : Component
    {
        public bool letGo;
        /// <summary>
        /// Lets the release happen once only, although Update runs on every frame after letGo is
        /// set.
        /// </summary>
        private bool held = true;

        /// <summary>
        /// Taken in Awake so that the hold is in place before the level could become playable.
        /// </summary>
        protected override void Awake() => GetComponent<LevelManager>()!.HoldStart();

        protected override void Update()
        {
            if (letGo && held)
            {
                held = false;
                GetComponent<LevelManager>()!.ReleaseStart();
            }
        }
    }

    [Fact]
    public void TheTimerCountsFromTheMomentTheLevelIsPlayableNotFromItsCreation()
    {
        var (t, _, judge) = Level(1, j =>
        {
            j.startTotalLevelTime = true;
            j.totalLevelTime = 1f;
            j.GameObject.AddComponent<StartHolder>();
        });
        // Three times the timer's length: a timer counting from creation would have run out long
        // before this.
        t.Seconds(3f);
        Assert.False(judge.IsPlayable);
        Assert.Equal(1f, judge.totalLevelTime);
        Assert.Empty(t.Trace("playable"));

        judge.GetComponent<StartHolder>()!.letGo = true;
        t.Seconds(4f);
        var playable = Assert.Single(t.Trace("playable")).GetProperty("time").GetDouble();
        // The "fail" line is written when the time runs out, so it is expected one second after
        // "playable"; the "panel" line follows two seconds later.
        var fail = TimeOf(t, "fail", _ => true);
        Assert.InRange(fail!.Value - playable, 1f - 0.02f, 1f + 0.02f);

        // Without a holder the level is playable at the end of its first frame.
        var (t2, _, free) = Level(1);
        Assert.True(free.IsPlayable);
        Assert.Single(t2.Trace("playable"));
    }

    [Fact]
    public void TappedTriggersHoldTheTimerUntilEveryOneIsTapped()
    {
        ClickTrigger[] triggers = [];
        var (t, _, judge) = Level(1, j =>
        {
            j.startTotalLevelTime = true;
            j.checkClickTriggers = true;
            var a = t0Trigger(j, "A");
            var b = t0Trigger(j, "B");
            j.clickTriggers = [a, b];
        });
        // Fetched from the live judge, because the triggers made in the callback belong to the
        // template.
        triggers = judge.clickTriggers;
        triggers[0].isClicked = true;
        t.Seconds(1f);
        // One of two triggers is tapped, so the full 5 s must remain; after the second tap one
        // second of play brings it to about 4.
        Assert.Equal(5f, judge.totalLevelTime);
        triggers[1].isClicked = true;
        t.Seconds(1f);
        Assert.InRange(judge.totalLevelTime, 3.9f, 4.1f);

        static ClickTrigger t0Trigger(LevelManager template, string name) =>
            template.Engine.CreateTemplateObject(name, template.Transform).AddComponent<ClickTrigger>();
    }

    [Fact]
    public void WinningStopsTheTimerAndShowsTheCompletePanelOneSecondLater()
    {
        var (t, gm, judge) = Level(2, j => j.startTotalLevelTime = true);
        Smash(judge, 0);
        Assert.True(judge.startTotalLevelTime);
        Smash(judge, 1);
        // The last smash stops the timer at once, while the panel is still a second away: nothing
        // at 0.9 s, shown by 1.1 s.
        Assert.False(judge.startTotalLevelTime);
        var left = judge.totalLevelTime;
        t.Seconds(0.9f);
        Assert.Empty(t.Trace("panel"));
        t.Seconds(0.2f);
        Assert.True(gm.completePanel!.ActiveSelf);
        Assert.Equal(left, judge.totalLevelTime);
    }

    [Fact]
    public void AFigureKilledWhileTheCompletionWaitsBlocksTheWin()
    {
        var (t, gm, judge) = Level(1);
        Smash(judge, 0);
        t.Seconds(0.5f);
        // Set halfway through the one-second wait, which shows that the win is judged again when
        // the wait ends and not just when it starts.
        gm.isGoodKilled = true;
        t.Seconds(1f);
        Assert.False(gm.completePanel!.ActiveSelf);
        Assert.Empty(t.Trace("panel"));
        // Once a figure is gone, target checks start nothing.
        judge.CheckAllWatermelons();
        // Long enough for either a win after one second or a failure after two to have shown its
        // panel.
        t.Seconds(3f);
        Assert.Empty(t.Trace("panel"));
    }

    [Fact]
    public void AfterTheTimeRanOutEachFurtherSmashWithTargetsLeftStartsAnotherFailure()
    {
        // Three targets leave one standing after both smashes, and the time is already zero, so
        // each check starts its own two-second failure and two fail panels appear.
        var (t, _, judge) = Level(3, j => j.totalLevelTime = 0f);
        Smash(judge, 0);
        Smash(judge, 1);
        t.Seconds(2.5f);
        Assert.Equal(2, t.Trace("panel").Count(p => p.GetProperty("panel").GetString() == "fail"));
    }

    [Fact]
    public void A_level_whose_time_ran_out_is_not_won_by_the_last_smash_after_it()
    {
        var (t, _, judge) = Level(2, j => { j.startTotalLevelTime = true; j.totalLevelTime = 0.5f; });
        Smash(judge, 0);
        t.Seconds(0.6f);
        Assert.Single(t.Trace("fail"));
        // No target is left from here on. A win would show at about 1.6 s and the failure shows at
        // about 2.5 s; the run ends at 3.1 s, so both would be seen.
        Smash(judge, 1);
        t.Seconds(2.5f);
        Assert.Equal(["fail"], t.Trace("panel").Select(p => p.GetProperty("panel").GetString()));
    }

    [Fact]
    public void ASecondJudgeDestroysItsObjectAtTheEndOfTheFrame()
    {
        var (t, _, judge) = Level(1);
        var second = t.Engine.CreateObject("Other").AddComponent<LevelManager>();
        // Destruction is deferred, so the extra judge is still alive until the frame has run; the
        // first one stays the instance throughout.
        Assert.True(second.IsAlive);
        t.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(judge, LevelManager.instance);
    }

    [Theory]
    // skin index, variants → the selected variant
    [InlineData(3, 4, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(-2, 3, 0)]
    public void ASmashItemShowsExactlyTheVariantOfTheSkin(int skin, int variants, int expected)
    {
        var t = new GameTestEngine();
        // The index is limited to the variants there are: 3 with two variants gives the last, 1,
        // and -2 gives 0.
        Static.itemIndex = skin;
        var item = t.Engine.CreateObject("Item");
        using (t.Engine.BeginConstruction())
        {
            // The variants are made before the selector, which collects its list from the item's
            // children.
            for (var i = 0; i < variants; i++)
                t.Engine.CreateObject($"V{i}", item.Transform).AddComponent<Watermelon>();
            item.AddComponent<SmashSelector>();
        }
        var selector = item.GetComponent<SmashSelector>()!;
        Assert.Equal($"V{expected}", selector.selected!.Name);
        Assert.Equal(expected, selector.index);
        Assert.Equal(Enumerable.Range(0, variants).Select(i => i == expected), selector.list.Select(w => w.GameObject.ActiveSelf));
    }

    [Fact]
    public void AVariantInactiveInTheTemplateIsNeverCollectedAndReselectSwitchesAtOnceButNeverUnsmashes()
    {
        var t = new GameTestEngine();
        var item = t.Engine.CreateObject("Item");
        using (t.Engine.BeginConstruction())
        {
            t.Engine.CreateObject("V0", item.Transform).AddComponent<Watermelon>();
            var hidden = t.Engine.CreateObject("Hidden", item.Transform);
            hidden.AddComponent<Watermelon>();
            // Switched off before the selector exists. Variants the selector itself switches off
            // later stay in its list.
            hidden.SetActive(false);
            t.Engine.CreateObject("V1", item.Transform).AddComponent<Watermelon>();
            t.Engine.CreateObject("V2", item.Transform).AddComponent<Watermelon>();
            item.AddComponent<SmashSelector>();
        }
        var selector = item.GetComponent<SmashSelector>()!;
        // The hidden child sits between V0 and V1 yet takes no place in the list, so index 1 means
        // V1.
        Assert.Equal(new[] { "V0", "V1", "V2" }, selector.list.Select(w => w.Name));

        Static.itemIndex = 1;
        // No frame is run before the asserts, so the switch must happen inside this call.
        selector.Reselect();
        Assert.Equal("V1", selector.selected!.Name);
        Assert.Equal(new[] { false, true, false }, selector.list.Select(w => w.GameObject.ActiveSelf));

        // A smashed item stays smashed whatever skin is chosen next.
        selector.selected.isDestroyed = true;
        Static.itemIndex = 2;
        selector.Reselect();
        // Index 2 would name V2, but the smashed V1 keeps its place.
        Assert.Equal("V1", selector.selected!.Name);
        Assert.True(selector.selected.isDestroyed);
        Assert.Equal(new[] { false, true, false }, selector.list.Select(w => w.GameObject.ActiveSelf));
    }
}
