/*
 * Runs the splash component in a game of two scenes and checks which level order ends up in
 * Static.levelList and when the game scene takes over. The Splash helper builds the engine, loads
 * the first scene and hands back the component; tests then advance game time and read the order,
 * the log and the active scene. A fill time of 100 s keeps the splash up throughout, while 1 s
 * lets it finish early. Server replies need real time as well as game time, so tests that wait for
 * one use FramesUntil.
 */
using System.Diagnostics;
using System.Text.Json;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Tests.Services.Analytics;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Flow;

public class SplashLoadingTests
{
    private sealed class TwoScenes(Action<Engine> splash) : ISceneSource
    {
        public IReadOnlyList<string> BuildList => ["Splash", "Game"];

        /// <summary>
        /// The "Game" scene stays empty: the tests only look at its name, and no game code runs in
        /// it.
        /// </summary>
        public void Populate(Engine engine, Scene scene)
        {
            if (scene.Name == "Splash")
                splash(engine);
        }
    }

    private static (GameTestEngine T, SplashLoading Splash) Splash(float fillTime, string? remoteUrl = null, double timeoutSeconds = 5)
    {
        // Without an address the settings stay at their defaults, which is the offline case. The
        // timeout matters only with a server.
        var settings = remoteUrl is null ? new Settings() : new Settings
        {
            RemoteConfigUrl = remoteUrl,
            Analytics = JsonDocument.Parse($"{{\"remoteConfigTimeoutSeconds\": {timeoutSeconds}}}").RootElement.Clone(),
        };
        SplashLoading? splash = null;
        // The callback runs when the scene is loaded, so splash is null until LoadImmediately
        // below has returned.
        var t = new GameTestEngine(settings, new TwoScenes(engine =>
        {
            var bar = engine.CreateObject("Bar").AddComponent<Image>();
            splash = engine.CreateObject("Loader").AddComponent<SplashLoading>();
            splash.fillTime = fillTime;
            splash.fillImg = bar;
        }));
        t.Engine.Scenes.LoadImmediately("Splash");
        return (t, splash!);
    }

    /// <summary>Runs 0.1 s frames while real time passes, until <paramref name="done"/> or the wall-clock limit.</summary>
    private static bool FramesUntil(GameTestEngine t, Func<bool> done, double wallSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            t.Frames(1, 0.1f);
            if (done())
                return true;
            // Gives the reply real time to arrive. Game time runs ahead meanwhile, by 0.1 s for
            // each pass of roughly 10 ms.
            Thread.Sleep(10);
        }
        return done();
    }

    /// <summary>
    /// A first entry of 7 means the text was refused: blank text, cut-off JSON, a bare array and a
    /// fractional level number all leave the order alone. Only the last case replaces it.
    /// </summary>
    [Theory]
    // text → first entry of the order in force afterwards (the order before was [7, 8])
    [InlineData("", 7)]
    [InlineData("   ", 7)]
    [InlineData("{\"Level\":[1,2", 7)]
    [InlineData("[3, 4]", 7)]
    [InlineData("{\"Level\":[1.5]}", 7)]
    [InlineData("{\"Level\":[3,0,1]}", 3)]
    public void TakeStrFunKeepsTheOrderOnEmptyOrInvalidText(string text, int first)
    {
        var (t, splash) = Splash(100f);
        // Must follow the creation of the engine, which resets Static.
        Static.levelList = new LevelData { Level = [7, 8] };
        splash.takeStrFun(text);
        Assert.Equal(first, Static.levelList.Level![0]);
        // A refusal says why, in one line.
        Assert.Equal(first == 7, t.LogTexts().Any(l => l.StartsWith("Level order text is ", StringComparison.Ordinal) && l.EndsWith("the order in force is kept", StringComparison.Ordinal)));
    }

    [Fact]
    public void OfflineTheBuiltInOrderIsAppliedAtSixSeconds()
    {
        var (t, _) = Splash(100f);
        // The checks at 5.9 s and 6.1 s bracket the moment; the built-in order is then levels 0 to
        // 79 in sequence.
        t.Seconds(5.9f, 0.1f);
        Assert.Null(Static.levelList.Level);
        t.Seconds(0.2f, 0.1f);
        Assert.Equal(Enumerable.Range(0, 80), Static.levelList.Level!);
    }

    [Fact]
    public void TheBarFillsOverItsTimeThenTheGameSceneLoads()
    {
        var (t, splash) = Splash(1f);
        t.Seconds(0.5f, 0.1f);
        Assert.InRange(splash.fillImg!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(1000, t.Engine.Time.TargetFrameRate);
        t.Seconds(0.6f, 0.1f);
        Assert.Equal("Game", t.Engine.Scenes.ActiveScene.Name);
        Assert.False(splash.filling);
    }

    [Fact]
    public void ARemoteOrderFromALoopbackServerIsApplied()
    {
        // Json_Value is a string that itself holds JSON, so its quotes are escaped once more and
        // the order is parsed in a second step.
        using var server = LoopbackServer.Answering("{\"Json_Value\": \"{\\\"Level\\\":[2,0,1]}\"}");
        var (t, _) = Splash(100f, server.Address);
        t.Seconds(3.05f, 0.1f);
        // The built-in order starts with 0, so a leading 2 can only be the server's.
        Assert.True(FramesUntil(t, () => Static.levelList.Level is [2, ..], wallSeconds: 10));
        Assert.Equal(new[] { 2, 0, 1 }, Static.levelList.Level!);
        Assert.Contains(t.LogTexts(), l => l == "Remote config values received");
    }

    [Fact]
    public void ABarThatFillsBeforeTheRequestStillFetchesAndAppliesTheRemoteOrder()
    {
        using var server = LoopbackServer.Answering("{\"Json_Value\": \"{\\\"Level\\\":[2,0,1]}\"}");
        var (t, _) = Splash(1f, server.Address);
        // Just past the 1 s fill, so the scene changes before the request was due. The reply then
        // arrives with the splash scene already replaced and must still be applied.
        t.Seconds(1.05f, 1f / 60f);

        Assert.Equal("Game", t.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(t.LogTexts(), l => l == "Splash ended before the remote configuration was requested; requesting it now");
        Assert.True(FramesUntil(t, () => Static.levelList.Level is [2, ..], wallSeconds: 10));
        Assert.Contains(t.LogTexts(), l => l.StartsWith("Remote level order: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ARemoteOrderThatIsNotAnOrderIsRefusedWithoutTheSuccessLine()
    {
        using var server = LoopbackServer.Answering("{\"Json_Value\": \"{}\"}");
        var (t, _) = Splash(100f, server.Address);
        t.Seconds(3.05f, 0.1f);
        // The order never changes here, so the log line is the only sign that the reply is in. It
        // reports the arrival, not that the order was accepted.
        Assert.True(FramesUntil(t, () => t.LogTexts().Contains("Remote config values received"), wallSeconds: 10));

        Assert.Contains(t.LogTexts(), l => l == "Level order text has no \"Level\" list; the order in force is kept");
        Assert.DoesNotContain(t.LogTexts(), l => l.StartsWith("Remote level order: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerThatNeverAnswersLeavesTheBuiltInOrder()
    {
        using var server = LoopbackServer.Silent();
        var (t, _) = Splash(100f, server.Address, timeoutSeconds: 0.5);
        t.Seconds(3.05f, 0.1f);
        // The condition is never met, so this spends the full 1.5 s of real time, well past the
        // 0.5 s timeout.
        FramesUntil(t, () => false, wallSeconds: 1.5);
        // Together with the earlier 3.05 s this passes the six-second mark, however many frames
        // the wait above managed to run.
        t.Seconds(3f, 0.1f);
        Assert.Equal(Enumerable.Range(0, 80), Static.levelList.Level!);
        Assert.False(t.Engine.Services.Get<IRemoteConfigAnalytics>().HasReceivedRemoteConfig);
        Assert.DoesNotContain(t.LogTexts(), l => l == "Remote config values received");
    }

    [Fact]
    public void UnlockSkinsMarksTheFirstEightSkinsOnly()
    {
        var (t, splash) = Splash(100f);
        splash.UnlockSkins();
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(1, Preferences.GetItemUnlock(i)));
        Assert.Equal(0, Preferences.GetItemUnlock(8));
        // The ninth skin's key is not written at all, which a read returning 0 could not show.
        Assert.False(t.Store.HasKey("ItemUnlock8"));
    }
}
