using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The shipped game in a window: the Hint button plays a rewarded video over the game,
/// the player watches its countdown, closes it after the reward with its close button, and the
/// level's hint guide appears.</summary>
[Collection(WindowCollection.Name)]
public sealed class RewardedVideoWindowTests
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(250);

    // The Hint button, bottom left of the game scene's interface, in 1080×1920 pixels.
    private static readonly Vector2 HintButton = new(190, 1685);

    [WindowFact]
    public void AHintIsGrantedAfterTheRewardedVideoRanAndWasClosed()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The second level: the first one hides its hint button.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"关卡": 1, "LevelNumber": 2}""");
        // A video shorter than the shipped 6 s: the countdown, its end and the close are what is checked.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ads": {"mediation": {"rewarded": {"seconds": 3, "closeButtonSeconds": 2}}}}""");
        using var game = GameWindow.Start(Path.Combine(dir, "trace.jsonl"), "--data-dir", data, "--frames", "200000");
        game.WaitUntilPlaying();
        WaitFor(game, l => Is(l, "ad", "loaded") && (string?)l["unit"] == "sample-rewarded-unit", "the rewarded video to load");
        WaitFor(game, l => (string?)l["kind"] == "level", "the level");
        game.PassTitle();

        game.Click(HintButton * (game.Size / new Vector2(1080, 1920)), Hold);
        WaitFor(game, l => Is(l, "ad", "displayed"), "the rewarded video to open");
        WaitFor(game, l => Is(l, "ad", "countdown") && (int?)l["secondsLeft"] == 0, "the countdown to run out");
        Assert.DoesNotContain(game.TraceLines(), l => (string?)l["kind"] == "hint");

        var close = AdScreen.CloseButton(game.Size);
        game.Click(new Vector2(close.X + close.Z / 2f, close.Y + close.W / 2f), Hold);
        WaitFor(game, l => (string?)l["kind"] == "hint", "the hint guide");
        game.RequestClose();
        var (exitCode, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit {exitCode}: {err}");

        var trace = game.TraceLines();
        var countdown = trace.Where(l => Is(l, "ad", "countdown")).Select(l => (int)l["secondsLeft"]!).ToArray();
        Assert.Equal([3, 2, 1, 0], countdown);
        var order = trace.Select((l, i) => (l, i)).Where(p => Is(p.l, "ad", "closeButton") || Is(p.l, "ad", "reward")
            || Is(p.l, "ad", "hidden") || (string?)p.l["kind"] == "hint").Select(p => (string?)p.l["event"] ?? "hint").ToArray();
        Assert.Equal(["closeButton", "reward", "hint", "hidden"], order);
    }

    private static bool Is(JsonNode line, string kind, string evt) => (string?)line["kind"] == kind && (string?)line["event"] == evt;

    private static void WaitFor(GameWindow game, Func<JsonNode, bool> found, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!game.TraceLines().Any(found))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"waited 60 s for {what}");
            Thread.Sleep(50);
        }
    }
}
