using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>The shipped content played headless from the splash into the game scene, with a
/// pointer the test moves; saved state in the given folder (a <c>prefs.json</c> written there
/// first chooses the level). Disposing ends the session (as quitting does); a new one over the
/// same folder is a restart. The trace is kept in memory; <c>settings</c> script the stand-in
/// services (consent, ads) as a settings file would. With <c>inWindow</c> the run is as a window's:
/// the dialogs (and the title screen) wait for the player rather than answer themselves.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly GameSession session;
    private readonly StringWriter trace = new();

    public ShippedGame(string dataDir, Settings? settings = null, bool inWindow = false, LevelPackShelf? packs = null)
    {
        session = GameSession.Create(new GameSessionOptions
        {
            Settings = settings ?? new Settings(),
            Content = Tests.RepoContent.Loaded,
            Directories = UserDirectories.InDataDir(dataDir),
            ComponentAssemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly],
            TraceWriter = trace,
            Console = TextWriter.Null,
            ConsoleErrors = TextWriter.Null,
            AdsCloseThemselves = !inWindow,
            Packs = packs,
        });
        Pointer = Engine.Services.Get<Pointer>();
        session.LoadFirstScene();
        for (var i = 0; i < 600 && Engine.Scenes.ActiveScene.Name != "Game"; i++)
            Frame();
        Frame();
        Assert.Equal("Game", Engine.Scenes.ActiveScene.Name);
    }

    public static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Drawbreak.sln")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("no Drawbreak.sln above " + AppContext.BaseDirectory);
        }
    }

    public Engine Engine => session.Engine;

    public Pointer Pointer { get; }

    public void Frame(PointerSample sample = default)
    {
        Pointer.Update(sample);
        Engine.RunFrame(1f / 60f);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Frames of 1/60 s, without input, until <paramref name="seconds"/> have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Presses and releases the pointer at the centre of <paramref name="rect"/>, a few
    /// frames apart, as a finger tap.</summary>
    public void Tap(UIRect rect)
    {
        var r = rect.GetScreenRect() ?? throw new InvalidOperationException($"'{rect.Name}' is not on a canvas");
        var at = new System.Numerics.Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Frame(new PointerSample(at, false));
        Frame(new PointerSample(at, true));
        Frame(new PointerSample(at, true));
        Frame(new PointerSample(at, false));
    }

    public Button ButtonNamed(string name) =>
        Engine.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == name);

    public GameObject ObjectNamed(string name) => Engine.AllObjects().Single(o => o.Name == name);

    /// <summary>The trace lines of <paramref name="kind"/> so far.</summary>
    public IReadOnlyList<System.Text.Json.JsonElement> Trace(string kind) =>
        trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == kind).ToList();

    public void Dispose() => session.Dispose();
}
