/*
 * Runs a headless game session that writes a trace file, ends it either by its frame limit or by
 * an exception, and then reads the file back. FrameCounter logs one line per frame and throws on a
 * chosen frame. The file is read only after the session has been disposed, because that is when
 * buffered lines must have reached it.
 */
using System.Text.Json;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Hosting;

/// <summary>The trace file is buffered: whatever way a run ends, every line it wrote is in the file.</summary>
public sealed class TraceAtExitTests
{
    [Theory]
    [InlineData(0, 10)]
    [InlineData(6, 6)]
    public void Every_line_of_a_run_is_in_its_trace_file_when_it_ends_normally_or_by_an_exception(int failOnFrame, int lastFrame)
    {
        using var temp = new TempDirectory();
        var path = Path.Combine(temp.Path, "run.jsonl");
        // Rethrowing is what lets the component's exception leave Run and end the session early.
        var session = GameSession.Create(new GameSessionOptions { Content = GameContent.None, TraceFile = path, RethrowComponentExceptions = true });
        try
        {
            // The using stands inside the try, so the session is disposed on both ways out before
            // the file is read.
            using (session)
            {
                session.Engine.MakeCurrent();
                session.Engine.CreateObject("counter").AddComponent<FrameCounter>().failOnFrame = failOnFrame;
                using var backend = new HeadlessBackend();
                session.CreateHost(backend, new HostOptions { FixedFrameSeconds = 1f / 60f, MaxFrames = 10 }).Run();
            }
        }
        catch (InvalidOperationException) when (failOnFrame > 0)
        {
            // The run ended by the exception, as a crash of the frame loop would end it.
        }

        // Each line is parsed by itself, so a line cut off in the middle would fail here.
        var texts = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("kind").GetString() == "log")
            .Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(Enumerable.Range(1, lastFrame).Select(f => $"frame {f}"), texts.Where(t => t!.StartsWith("frame ", StringComparison.Ordinal)));
    }

    private sealed class FrameCounter : Component
    {
        public int failOnFrame;

        protected internal override void Update()
        {
            // Logging comes before the throw, so the failing frame's own line is expected too.
            Log.Info($"frame {Time.FrameCount}");
            if (Time.FrameCount == failOnFrame)
                throw new InvalidOperationException("the frame loop fails");
        }
    }
}
