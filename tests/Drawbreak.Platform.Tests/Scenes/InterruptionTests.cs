/*
 * Checks that game time, fixed time and delayed calls stop while at least one interruption is up,
 * and resume when the last is taken down. A single test raises two interruptions, writes the time
 * scale while they are up, lowers them one at a time, and then reads the trace to see that each
 * change was recorded.
 */
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

/// <summary>Interruptions stop game time apart from the time scale: writing the scale during one
/// ends nothing, and the scale written meanwhile applies once the last one is down.</summary>
public sealed class InterruptionTests
{
    private sealed class Counter : Component
    {
        public int Calls;

        public void Tick() => Calls++;
    }

    [Fact]
    public void Game_time_stands_still_while_any_is_up_whatever_the_time_scale_says()
    {
        var trace = new StringWriter();
        var engine = EngineFixture.Create(trace);
        var counter = engine.CreateObject("Counter").AddComponent<Counter>();
        // Due after 0.5 s of game time. Only 0.1 s passes before the interruptions, so the call is
        // still pending when time stops.
        counter.Invoke(counter.Tick, 0.5f);
        engine.Frames(6);
        var time = engine.Time.TimeAsDouble;
        var fixedTime = engine.Time.FixedTime;

        engine.Interruptions.Set(Interruption.PauseMenu, true);
        engine.Interruptions.Set(Interruption.FullScreenAd, true);
        engine.Time.TimeScale = 1f;      // what an ad's close callback writes
        engine.Frames(60);
        engine.Interruptions.Set(Interruption.FullScreenAd, false);
        engine.Time.TimeScale = 2f;
        engine.Frames(60);

        Assert.Equal(time, engine.Time.TimeAsDouble);
        Assert.Equal(fixedTime, engine.Time.FixedTime);
        Assert.Equal(0, counter.Calls);
        // The 120 interrupted frames last 2 s, and the six before them take this clock past it.
        Assert.True(engine.Time.UninterruptedTime > 2.0);

        engine.Interruptions.Set(Interruption.PauseMenu, false);
        engine.Frames(30);
        // The scale of 2 written during the pause now applies: 30 frames are 0.5 s of real time
        // and 1.0 s of game time.
        Assert.Equal(time + 1.0, engine.Time.TimeAsDouble, 3);
        Assert.Equal(1, counter.Calls);
        var lines = trace.ToString().Split('\n').Where(l => l.Contains("\"kind\":\"interruption\"", StringComparison.Ordinal)).ToArray();
        // Two raised and two lowered; writing the time scale in between adds no record of this
        // kind.
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"what\":\"pause\",\"event\":\"up\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"what\":\"pause\",\"event\":\"down\"", lines[3], StringComparison.Ordinal);
    }
}
