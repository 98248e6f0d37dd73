/*
 * Runs the flow controller in scenes made by GameSceneBuilder and checks level choice, saved
 * progress, panels, camera shake, vibration and the privacy page. A test prepares the store and
 * Static.levelList first, then calls Start, which loads the scene and runs one frame. Moving to
 * another level or retrying reloads the scene, so a test runs two frames and then reads
 * GameManager.instance again, because the earlier reference belongs to the replaced scene. Results
 * are read from the store, the log texts and the trace entries.
 */
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Game.Tests.Flow;

public class GameManagerTests
{
    private static LevelData Order(params int[] positions) => new() { Level = [.. positions] };

    /// <summary>
    /// Takes the last entry because each level creation adds one to the trace. The templates are
    /// named L0, L1 and so on by their place in the builder, so the name shows which one was
    /// picked.
    /// </summary>
    private static string CreatedTemplate(GameTestEngine t) =>
        t.Trace("level").Last().GetProperty("template").GetString()!;

    [Theory]
    [InlineData("zh", "关卡 1")]
    [InlineData("en", "Level 1")]
    public void AFreshInstallCreatesTheFirstLevelWithLabelOneAndReportsItsStart(string language, string label)
    {
        var t = new GameTestEngine();
        // The language is the only thing stored. Both progress values are absent, which has to
        // count as level 0.
        t.Store.SetString("Language", language);
        var scene = new GameSceneBuilder(t, 4);
        Static.levelList = Order(0, 1, 2, 3);
        var gm = scene.Start();

        Assert.Equal(0, gm.levelIndex);
        // The index counts from zero and the label from one. The label follows the language, while
        // the logged StartEvent keeps the English text in both cases.
        Assert.Equal(label, gm.levelText!.Content);
        Assert.Equal("L0", CreatedTemplate(t));
        var level = t.Trace("level").Single();
        Assert.Equal(0, level.GetProperty("index").GetInt32());
        Assert.Equal(label, level.GetProperty("label").GetString());
        Assert.Contains(t.LogTexts(), l => l == "StartEvent:Quarrytop:Level 1");
        Assert.NotNull(gm.level);
        Assert.Same(gm.level, LevelManager.instance);
    }

    [Theory]
    // order given → template created for stored level 0, whether the length message is written,
    // and the refusal of an entry out of range, when there is one
    [InlineData(new[] { 2, 0, 1 }, "L2", false, null)]
    [InlineData(new[] { 1, 1, 1 }, "L1", false, null)]
    [InlineData(new[] { 0, 1 }, "L0", true, null)]          // wrong length: editor order
    [InlineData(new[] { 2, -1, 0 }, "L0", false, "entry 1 names position -1")]
    [InlineData(new[] { 2, 3, 0 }, "L0", false, "entry 1 names position 3")]
    public void TheLevelOrderSortsTheTemplatesOrKeepsTheEditorOrder(int[] order, string created, bool lengthMessage, string? refusal)
    {
        var t = new GameTestEngine();
        var scene = new GameSceneBuilder(t, 3);
        Static.levelList = Order(order);
        scene.Start();

        Assert.Equal(created, CreatedTemplate(t));
        Assert.Equal(lengthMessage, t.LogTexts().Contains("The length of gameObjects and orderArray must be the same."));
        var refused = t.LogTexts().Where(l => l.StartsWith("The level order is refused: ", StringComparison.Ordinal)).ToList();
        if (refusal is null)
            Assert.Empty(refused);
        else
            Assert.Contains(refusal, Assert.Single(refused));
    }

    [Fact]
    public void ASkipAdvancesBothProgressValuesAndTheLabelNumberSaturates()
    {
        var t = new GameTestEngine();
        var scene = new GameSceneBuilder(t, 3);
        // One more than int.MaxValue would wrap to a negative number, so the label number has to
        // stay where it is while the level index still goes from 0 to 1.
        t.Store.SetInt("LevelNumber", int.MaxValue);
        var gm = scene.Start();
        // Remembers how many writes came before the skip, so that only the skip's own are compared
        // below.
        var before = t.Trace("pref").Count();

        gm.SkipLevelReward();

        Assert.Equal((int.MaxValue, 1), (t.Store.GetInt("LevelNumber"), t.Store.GetInt("关卡")));
        var written = t.Trace("pref").Skip(before).Select(p => p.GetProperty("key").GetString()).ToList();
        // Both keys are written, in this order, even though the value of the first does not
        // change.
        Assert.Equal(["LevelNumber", "关卡"], written);
    }

    [Fact]
    public void WithoutAnOrderTheEditorOrderIsUsed()
    {
        var t = new GameTestEngine();
        var scene = new GameSceneBuilder(t, 3);
        // A stored level of 1 tells the editor order apart from simply falling back to the first
        // template.
        t.Store.SetInt("关卡", 1);
        scene.Start();
        Assert.Equal("L1", CreatedTemplate(t));
    }

    [Fact]
    public void AfterTheLastLevelRandomLevelsAreServedAndARetryRecreatesTheSameOne()
    {
        var t = new GameTestEngine();
        t.Store.SetString("Language", "zh");
        var scene = new GameSceneBuilder(t, 6);
        Static.levelList = Order(0, 1, 2, 3, 4, 5);
        // Index 5 is the last of six templates, so the next advance makes the stored level equal
        // to the template count, and that is where random levels begin.
        t.Store.SetInt("关卡", 5);
        t.Store.SetInt("LevelNumber", 5);
        var gm = scene.Start();

        gm.NextLevel();                 // passes the last level
        t.Frames(2);
        Assert.Equal(6, t.Store.GetInt("关卡"));
        Assert.Equal(6, t.Store.GetInt("LevelNumber"));
        Assert.Contains(t.LogTexts(), l => l == "CompleteEvent:Quarrytop:Level 6");
        var random = GameManager.instance!.levelIndex;
        // The first two levels are left out of the draw, which leaves 2 to 5.
        Assert.InRange(random, 2, 5);
        // The drawn index is kept in a static field, so it outlives the scene reload. The retry
        // below depends on that to get the same level back.
        Assert.Equal(random, Static.levelIndex);
        Assert.Equal("关卡 6", GameManager.instance.levelText!.Content);
        // Two levels have been started by now, but only the one from the fixed sequence reports a
        // StartEvent.
        Assert.Single(t.LogTexts(), l => l.StartsWith("StartEvent:", StringComparison.Ordinal));

        GameManager.instance.LoadCurrentScene();   // retry
        t.Frames(2);
        Assert.Equal(random, GameManager.instance!.levelIndex);

        GameManager.instance.NextLevel();          // advancing in random mode draws anew
        // −1 means that no random level is held, so the next load draws a new one. The stored
        // level stays at 6, the template count, while the label number goes on to 7.
        Assert.Equal(-1, Static.levelIndex);
        Assert.Equal(6, t.Store.GetInt("关卡"));
        Assert.Equal(7, t.Store.GetInt("LevelNumber"));
    }

    [Fact]
    public void RandomLevelsNeverPickTheFirstTwo()
    {
        var picks = new HashSet<int>();
        var t = new GameTestEngine();
        var scene = new GameSceneBuilder(t, 4);
        // The stored level equals the template count, so the very first load is already a random
        // one.
        t.Store.SetInt("关卡", 4);
        scene.Start();
        // Only 2 and 3 can be drawn. If both are about equally likely, sixty draws make it
        // practically impossible to miss one, so the exact set can be compared.
        for (var i = 0; i < 60; i++)
        {
            picks.Add(GameManager.instance!.levelIndex);
            GameManager.instance.NextLevel();
            t.Frames(2);
        }
        Assert.Equal(new HashSet<int> { 2, 3 }, picks);
    }

    [Fact]
    public void ALevelListedInLevelsWithHintHidesTheHintButton()
    {
        var t = new GameTestEngine();
        // The list holds zero-based indices: stored level 2 matches the entry 2, whereas its label
        // number, 3, is not listed.
        var scene = new GameSceneBuilder(t, 3) { Configure = gm => gm.levelsWithHint = [1, 2] };
        t.Store.SetInt("关卡", 2);
        var gm = scene.Start();
        Assert.False(gm.hintBtn!.ActiveSelf);
    }

    [Fact]
    public void HintRewardShowsTheLevelsHintAndSkipAdvances()
    {
        var t = new GameTestEngine();
        t.Store.SetString("Language", "zh");
        var scene = new GameSceneBuilder(t, 3);
        var gm = scene.Start();
        gm.HintReward();
        // The builder creates the hint inactive, so it can only be showing because of the reward.
        Assert.True(gm.level!.hint!.ActiveSelf);

        gm.SkipLevelReward();
        t.Frames(2);
        Assert.Equal(1, t.Store.GetInt("关卡"));
        Assert.Equal("关卡 2", GameManager.instance!.levelText!.Content);
        Assert.Contains(t.LogTexts(), l => l == "CompleteEvent:Quarrytop:Level 1");
    }

    [Fact]
    public void LevelCompleteAfterAFigureWasKilledChangesNothing()
    {
        var t = new GameTestEngine();
        var gm = new GameSceneBuilder(t, 3).Start();
        // Once this flag is set, completing does nothing: no panel changes and no trace entry is
        // written. Failing still works afterwards, so the fail entry is the only one in the panel
        // trace.
        gm.isGoodKilled = true;
        gm.LevelComplete();
        Assert.False(gm.completePanel!.ActiveSelf);
        Assert.True(gm.uiPanel!.ActiveSelf);
        Assert.Empty(t.Trace("panel"));

        gm.LevelFail();
        Assert.True(gm.failPanel!.ActiveSelf);
        Assert.False(gm.uiPanel.ActiveSelf);
        Assert.Equal("fail", t.Trace("panel").Single().GetProperty("panel").GetString());
        Assert.Contains(t.LogTexts(), l => l == "FailedEvent:Quarrytop:Level 1");
    }

    [Fact]
    public void TwoShakesAFifthOfASecondApartGiveOneResetAfterTheSecond()
    {
        var t = new GameTestEngine();
        var gm = new GameSceneBuilder(t, 3).Start();
        const float dt = 0.01f;
        gm.CameraShake();
        t.Frames(20, dt);               // 0.2 s
        gm.CameraShake();
        // Holds the frame numbers, counted from the second shake, at which a reset was logged.
        // Comparing the log count before and after each single frame pins down the exact frame.
        var resetsAt = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            var before = t.LogTexts("debug").Count(l => l == "Camera reset");
            t.Frames(1, dt);
            if (t.LogTexts("debug").Count(l => l == "Camera reset") > before)
                resetsAt.Add(i + 1);
        }
        // Thirty frames of 0.01 s put the reset 0.3 s after the second shake. Had the first shake
        // kept its own reset, that one would show up at frame 10, so a new shake has to replace
        // the pending reset.
        Assert.Equal(new[] { 30 }, resetsAt);
        t.Frames(40, dt);
        Assert.Equal(GameManager.CameraRestPosition, gm.mainCam!.Transform.Position);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void VibrationPassesOnlyWhileTheSwitchIsOn(int stored, int vibrations)
    {
        var t = new GameTestEngine();
        var gm = new GameSceneBuilder(t, 3).Start();
        // Stored after the scene has started, so the switch must be read at the moment of the
        // call. Only exactly 1 counts as on; 7 is treated as off.
        t.Store.SetInt("Vibration", stored);
        gm.PlayVibration(150);
        Assert.Equal(vibrations, t.Vibration.Count);
        Assert.Equal(vibrations, t.Trace("vibrate").Count(v => v.GetProperty("ms").GetInt32() == 150));
    }

    [Theory]
    [InlineData("drawbreak.example", "https://drawbreak.example/policy.php")]
    [InlineData(null, null)]
    [InlineData("", null)]
    public void ThePrivacyPageOpensOnlyForAHostName(string? host, string? opened)
    {
        var t = new GameTestEngine(new Settings { PrivacyPolicyHost = host });
        var gm = new GameSceneBuilder(t, 3).Start();
        var panel = t.Engine.CreateObject("SettingsPanel");
        // The panel stays inactive until the button is wired, so that the settings component finds
        // it when it wakes and can show or hide it.
        panel.SetActive(false);
        var settings = panel.AddComponent<Drawbreak.Game.Frontend.SettingsManager>();
        settings.privacyButton = t.Engine.CreateObject("PrivacyButton", panel.Transform);
        panel.SetActive(true);
        // The button is there only when pressing it can open the page.
        Assert.Equal(opened is not null, settings.privacyButton.ActiveSelf);
        Assert.Equal(opened is null ? "hidden" : "shown", t.Trace("privacy").Single().GetProperty("button").GetString());
        // Calls the controller directly, even when the button is hidden. Without a host name the
        // press itself must also be refused, with an error in the log and no page opened.
        gm.PrivacyPolicyPressed();
        if (opened is null)
        {
            Assert.Empty(t.Web.Opened);
            Assert.Contains(t.LogTexts("error"), l => l.StartsWith("Privacy policy not opened", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(opened, t.Web.Opened.Single().ToString());
        }
    }

    [Fact]
    public void ASecondControllerDestroysItsOwnObjectAtOnce()
    {
        var t = new GameTestEngine();
        var gm = new GameSceneBuilder(t, 3).Start();
        var second = t.Engine.CreateObject("Second").AddComponent<GameManager>();
        // No frame runs between adding the component and this check, so the destruction has to
        // happen during the add itself and not at the end of a frame. The first controller stays
        // the instance.
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(gm, GameManager.instance);
    }
}
