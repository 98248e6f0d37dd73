using System.Text.Json;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Flow;

/// <summary>A whole launch of the shipped game through the host a window runs (splash first, ads
/// that close themselves, the consent dialog that answers itself), with <c>settings.json</c> and
/// <c>prefs.json</c> as given and keys pressed on chosen frames. The trace is kept in memory.</summary>
internal sealed class LaunchRig : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("drawbreak-launch-").FullName;
    private readonly StringWriter trace = new();
    private readonly GameSession session;
    private readonly HeadlessBackend backend = new();
    private readonly Queue<Key> keys = new();

    /// <param name="prefsJson">The saved state before the launch (level 9, the 3 s timer, by default).</param>
    public LaunchRig(string settingsJson = "{}", string prefsJson = """{"关卡": 8, "LevelNumber": 9}""")
    {
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), prefsJson);
        session = GameSession.Create(new GameSessionOptions
        {
            Content = RepoContent.Loaded,
            Directories = UserDirectories.InDataDir(dataDir),
            Settings = Settings.Parse(settingsJson.Replace('\'', '"'), "settings.json"),
            ComponentAssemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly],
            TraceWriter = trace,
            Console = TextWriter.Null,
            ConsoleErrors = TextWriter.Null,
        });
        Host = session.CreateHost(backend, new HostOptions
        {
            FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds,
            KeySource = new KeyQueue(keys),
        });
        session.LoadFirstScene();
    }

    public GameHost Host { get; }

    public Engine Engine => session.Engine;

    public LevelManager Level => LevelManager.Live ?? throw new InvalidOperationException("no level yet");

    /// <summary>Runs frames until the level exists.</summary>
    public void UntilLevel()
    {
        for (var i = 0; i < 1200 && LevelManager.Live is null; i++)
            Host.StepFrame();
        Assert.NotNull(LevelManager.Live);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> done, float maxSeconds = 30f)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++)
            Host.StepFrame();
        Assert.True(done(), "the awaited moment never came");
    }

    public void Seconds(float seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
            Host.StepFrame();
    }

    /// <summary>Presses <paramref name="key"/> on the next frame.</summary>
    public void Press(Key key)
    {
        keys.Enqueue(key);
        Host.StepFrame();
    }

    public PauseMenu PauseMenu => Engine.FindObjectOfType<PauseMenu>() ?? throw new InvalidOperationException("no pause menu");

    public bool FullScreenAdUp => Engine.Services.Get<Platform.Services.Ads.AdScreen>().FullScreen is not null;

    /// <summary>The trace so far, one element a line, of the given kinds (all without).</summary>
    public List<JsonElement> Trace(params string[] kinds) =>
        trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => kinds.Length == 0 || kinds.Contains(e.GetProperty("kind").GetString()))
            .ToList();

    /// <summary>The <c>ad</c> lines as "sdk event".</summary>
    public List<(int Frame, string Line)> AdLines() =>
        Trace("ad").Select(e => (e.GetProperty("frame").GetInt32(),
            $"{e.GetProperty("sdk").GetString()} {e.GetProperty("event").GetString()}")).ToList();

    public void Dispose()
    {
        backend.Dispose();
        session.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind costs nothing.
        }
    }

    private sealed class KeyQueue(Queue<Key> keys) : IKeySource
    {
        public void Sample(int frame, List<Key> pressed)
        {
            while (keys.TryDequeue(out var key))
                pressed.Add(key);
        }
    }
}
