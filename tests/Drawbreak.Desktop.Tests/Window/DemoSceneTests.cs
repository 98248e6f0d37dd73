using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The demo scene's content does what it shows: the fruit's pulse replays the burst on
/// every pass, and the play button's click bursts the fruit and makes the friend cheer.</summary>
public sealed class DemoSceneTests
{
    private static readonly Vector2 HeadlessScreen = new(1080, 1920);

    [Theory]
    [InlineData("PlayButton", true)]
    [InlineData("Friend", false)]
    public void OnlyAClickOnThePlayButtonBurstsTheFruitAndCheersTheFriend(string pressOn, bool clicks)
    {
        using var demo = DemoScene.Load();
        var at = demo.PointOf(pressOn, HeadlessScreen);
        var burst = demo.Get<ParticleSystem>("Burst");
        var friend = demo.Get<AnimationPlayer>("Friend");

        demo.Run(20, new ScriptedPointer((10, at.X, at.Y, true), (13, at.X, at.Y, false)));

        var clicksTraced = demo.TraceLines.Select(l => JsonNode.Parse(l)!)
            .Where(l => (string?)l["kind"] == "ui" && (string?)l["event"] == "click")
            .Select(l => (string?)l["button"]).ToList();
        // The pulse's first pass has burst once; a click bursts once more, and no particle of
        // either (lifetime 1.6 ± 0.2 s) has died by a third of a second.
        if (clicks)
        {
            Assert.Equal(["PlayButton"], clicksTraced);
            Assert.Equal(2 * burst.Count, burst.Particles.Count);
            Assert.Equal("cheer", friend.CurrentState);
            Assert.True(friend.IsPlaying, "the cheer is still playing a few frames after the click");
        }
        else
        {
            Assert.Empty(clicksTraced);
            Assert.Equal(burst.Count, burst.Particles.Count);
            Assert.Null(friend.CurrentState);
        }
    }

    [Fact]
    public void TheFruitsPulseReplaysTheBurstOnEveryPass()
    {
        using var demo = DemoScene.Load();
        var burst = demo.Get<ParticleSystem>("Burst");
        var pulse = demo.Get<AnimationPlayer>("Target");
        var passFrames = (int)MathF.Round(pulse.States.Single(s => s.Name == "pulse").EffectiveLength * 60f);

        demo.Run(1);
        Assert.Equal(burst.Count, burst.Particles.Count);
        // Every particle of the first burst has died before the pass ends...
        demo.Run(passFrames - 2);
        Assert.Empty(burst.Particles);
        // ...and the next pass bursts again.
        demo.Run(2);
        Assert.Equal(burst.Count, burst.Particles.Count);
    }
}
