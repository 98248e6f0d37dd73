using System.Numerics;
using Drawbreak.Game;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Bench;

/// <summary>
/// The game scene of the repository's content with one level loaded, run headless through the
/// same session and host a player runs (no trace, silent audio, saved state in memory). Idle:
/// no input at all. Busy: a stroke drawn across the middle of the screen over
/// <see cref="StrokeFrames"/> frames, then released so the line falls among the level's pieces.
/// </summary>
public sealed class LevelFrames : IDisposable
{
    /// <summary>Fixed frame length, in s (the headless default).</summary>
    public const float FrameSeconds = HostOptions.DefaultFixedFrameSeconds;

    /// <summary>Frames run before anything is measured: the scene's first frames, the level's
    /// entrance tweens and the first use of every per-frame path.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>The frame on which the busy stroke goes down.</summary>
    public const int StrokeStartFrame = WarmUpFrames + 1;

    public const int StrokeFrames = 60;

    /// <summary>Frames the busy run goes on after the release, bodies falling and colliding.</summary>
    public const int FramesAfterStroke = 180;

    public const int BusyFrames = StrokeFrames + 1 + FramesAfterStroke;

    /// <summary>The repository's content, loaded once for every run of the process (read only
    /// once loaded, as the level verifier shares it), so setting a level up costs no reload.</summary>
    private static readonly Lazy<GameContent> Content = new(() =>
        GameContent.Load(ContentRoot(), [typeof(Component).Assembly, typeof(GameAssembly).Assembly]));

    private readonly GameSession session;
    private readonly HeadlessBackend backend = new();
    private readonly GameHost host;

    public LevelFrames(int levelIndex, bool busy)
        : this(levelIndex, busy ? BusyStroke() : null)
    {
    }

    /// <summary>Level <paramref name="levelIndex"/> (from 0) driven by <paramref name="pointer"/>
    /// (null: no input), its frames counted from the game scene's load.</summary>
    public LevelFrames(int levelIndex, IPointerSource? pointer)
    {
        session = GameSession.Create(new GameSessionOptions
        {
            Content = Content.Value,
            Directories = null,
        });
        session.Engine.MakeCurrent();
        Preferences.Level = levelIndex;
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        host = session.CreateHost(backend, new HostOptions
        {
            FixedFrameSeconds = FrameSeconds,
            PointerSource = pointer,
        });
    }

    public Engine Engine => session.Engine;

    /// <summary>Frames run so far (the next frame's number is one more).</summary>
    public int FrameCount { get; private set; }

    /// <summary>One frame of the host: pointer sample, the engine's frame, the (empty) draw.</summary>
    public void Frame()
    {
        host.StepFrame();
        FrameCount++;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Bytes this thread allocates over <paramref name="count"/> frames, per frame.</summary>
    public double BytesPerFrame(int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(count);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    public void Dispose()
    {
        backend.Dispose();
        session.Dispose();
    }

    /// <summary>Left to right across the screen's middle, in screen pixels, below the top bar.</summary>
    private static ScriptedPointer BusyStroke()
    {
        var from = new Vector2(240f, 900f);
        var to = new Vector2(840f, 1000f);
        var points = new Vector2[StrokeFrames];
        for (var i = 0; i < points.Length; i++)
            points[i] = Vector2.Lerp(from, to, i / (float)(points.Length - 1));
        return ScriptedPointer.Stroke(StrokeStartFrame, points);
    }

    /// <summary>Runs <paramref name="scenario"/> a number of times with pauses: the runtime compiles
    /// hot code again, optimised, on a background thread once the first compilations calm down,
    /// and a benchmark whose invocations are short and few would otherwise measure the first,
    /// unoptimised code.</summary>
    public static void WarmUp(Action scenario)
    {
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < 5; i++)
                scenario();
            Thread.Sleep(500);
        }
    }

    /// <summary>The repository's content folder, found above the benchmark's own folder.</summary>
    public static string ContentRoot() => Path.Combine(RepositoryRoot(), "content");

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drawbreak.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no Drawbreak.sln above {AppContext.BaseDirectory}: run the benchmarks from the repository");
    }
}
