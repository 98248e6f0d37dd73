using System.Numerics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The game's first scene, from the game's own content (the copy built next to the tests), on the
/// headless host: where its objects are on a screen of a given size, and how it behaves under a
/// scripted pointer. The window tests use it to know where to click and which pixels to read, so
/// they follow the content when its layout changes.
/// </summary>
internal sealed class DemoScene : IDisposable
{
    private readonly GameSession session;
    private readonly StringWriter trace;

    private DemoScene(GameSession session, StringWriter trace)
    {
        this.session = session;
        this.trace = trace;
    }

    public Engine Engine => session.Engine;

    /// <summary>Trace lines written so far.</summary>
    public IReadOnlyList<string> TraceLines => trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static DemoScene Load()
    {
        var trace = new StringWriter();
        var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = Launch.Drawbreak.DemoContentDir,
            ComponentAssemblies = ComponentAssemblies.All,
            TraceWriter = trace,
        });
        session.LoadFirstScene();
        return new DemoScene(session, trace);
    }

    /// <summary>The one object of that name.</summary>
    public GameObject Find(string name) => Assert.Single(Engine.AllObjects(), o => o.Name == name);

    public T Get<T>(string objectName) where T : Component =>
        Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");

    /// <summary>The interface object's rectangle in pixels on a screen of <paramref name="screen"/>.</summary>
    public ScreenRect RectOf(string objectName, Vector2 screen) =>
        Get<UIRect>(objectName).GetScreenRect(screen) ?? throw new InvalidOperationException($"'{objectName}' is not under a canvas");

    /// <summary>A world point in pixels of the main camera on a screen of <paramref name="screen"/>.</summary>
    public Vector2 ToScreen(Vector2 world, Vector2 screen) =>
        (Camera.MainOf(Engine) ?? throw new InvalidOperationException("the demo has no main camera")).WorldToScreenPoint(world, screen);

    /// <summary>Where the object is on the screen: the centre of its rectangle (interface objects) or
    /// its position seen by the main camera (world objects).</summary>
    public Vector2 PointOf(string objectName, Vector2 screen)
    {
        var go = Find(objectName);
        if (go.GetComponent<UIRect>() is not null)
            return RectOf(objectName, screen).Center;
        var p = go.Transform.Position;
        return ToScreen(new Vector2(p.X, p.Y), screen);
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s on the headless 1080×1920 screen.</summary>
    public void Run(int frames, IPointerSource? pointer = null)
    {
        using var backend = new HeadlessBackend();
        var host = session.CreateHost(backend, new HostOptions
        {
            FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds,
            MaxFrames = Engine.Time.FrameCount + frames,
            PointerSource = pointer,
        });
        host.Run();
    }

    public void Dispose() => session.Dispose();
}
