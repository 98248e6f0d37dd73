using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// Plays a level headless the way a player reaches it: a whole launch (the splash screen first,
/// then the game scene on the frame the splash loads it), the level chosen by the stored
/// progress, and the strokes drawn by a scripted finger from frames counted from the game
/// scene's load. Every check of the level gate is built over <see cref="Play"/>.
/// </summary>
public sealed class LevelPlayer
{
    /// <summary>Fixed frame length of the runs, in s (the replay default).</summary>
    public const float FrameSeconds = HostOptions.DefaultFixedFrameSeconds;

    /// <summary>How long a level must look stuck (see <see cref="StuckWatch"/>: no timer, targets
    /// left, the line released, every body at rest) before a run that stops when settled ends, in
    /// s. Shorter than the game's own wait before the Retry button pulses: nothing can move again.</summary>
    public const float SettledSeconds = 0.5f;

    /// <summary>Frames a launch may take to reach the game scene (60 s).</summary>
    public const int SplashFrameLimit = 3600;

    private readonly Vector2 screenOrigin;
    private readonly Vector2 pixelsPerUnit;

    private LevelPlayer(GameContent content, int gameSceneFrame, Vector2 screenOrigin, Vector2 pixelsPerUnit)
    {
        Content = content;
        GameSceneFrame = gameSceneFrame;
        this.screenOrigin = screenOrigin;
        this.pixelsPerUnit = pixelsPerUnit;
        var a = (Vector2.Zero - screenOrigin) / pixelsPerUnit;
        var b = (HeadlessBackend.DefaultScreen - screenOrigin) / pixelsPerUnit;
        View = new Bounds2D(Vector2.Min(a, b), Vector2.Max(a, b));
        bands = new Lazy<InterfaceBands>(() => InterfaceBands.Of(content));
    }

    private readonly Lazy<InterfaceBands> bands;

    /// <summary>The game scene's interface bands, read once on first use.</summary>
    public InterfaceBands Bands => bands.Value;

    /// <summary>The game's content, loaded once and shared by every run (each in its own engine).</summary>
    public GameContent Content { get; }

    /// <summary>The frame on which a launch loads the game scene (211 with a 3.5 s splash).</summary>
    public int GameSceneFrame { get; }

    /// <summary>The part of the world the game scene's camera shows on the headless screen.</summary>
    public Bounds2D View { get; }

    /// <summary>Launches the game once, without input, to find the frame on which the splash
    /// loads the game scene, and reads the game scene's camera; throws
    /// <see cref="InvalidDataException"/> when either is missing.</summary>
    public static LevelPlayer For(GameContent content)
    {
        var (origin, scale) = CameraMapping(content);
        using var watcher = new PanelWatcher(null);
        using var session = CreateSession(content, watcher);
        using var backend = new HeadlessBackend();
        var host = session.CreateHost(backend, new HostOptions { FixedFrameSeconds = FrameSeconds, MaxFrames = SplashFrameLimit });
        host.AddFrameObserver(_ => watcher.GameSceneFrame < 0);
        session.LoadFirstScene();
        host.Run();
        if (watcher.GameSceneFrame < 0)
            throw new InvalidDataException($"a launch did not reach the scene \"Game\" within {SplashFrameLimit} frames; check the splash scene's loading event");
        return new LevelPlayer(content, watcher.GameSceneFrame, origin, scale);
    }

    /// <summary>The game scene's main camera as screen = origin + world × scale: an orthographic
    /// camera that no level moves (only a shake, after a smash).</summary>
    private static (Vector2 Origin, Vector2 Scale) CameraMapping(GameContent content)
    {
        using var session = CreateSession(content, TextWriter.Null);
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var camera = Camera.MainOf(session.Engine)
            ?? throw new InvalidDataException("the Game scene has no main camera");
        var screen = HeadlessBackend.DefaultScreen;
        var origin = camera.WorldToScreenPoint(Vector2.Zero, screen);
        var scale = camera.WorldToScreenPoint(Vector2.One, screen) - origin;
        return (origin, scale);
    }

    /// <summary>
    /// One launch that plays level <paramref name="index"/> of the game scene's list with
    /// <paramref name="strokes"/> (or no input), every stroke pressed <paramref name="frameOffset"/>
    /// frames later than its own frame. The run ends on a result panel or
    /// <paramref name="framesAfterInput"/> frames after the last stroke; with
    /// <paramref name="stopWhenSettled"/> also as soon as the level cannot change any more (no line
    /// was kept, or the level says it is stuck), which a naive stroke that loses mostly reaches
    /// within a few seconds.
    /// </summary>
    public LevelRun Play(int index, string expectedTemplate, LevelSolution? strokes, int frameOffset, int framesAfterInput,
        string? traceFile = null, bool stopWhenSettled = false)
    {
        using var watcher = new PanelWatcher(traceFile is null ? null : new StreamWriter(traceFile));
        using var session = CreateSession(Content, watcher);
        session.Engine.MakeCurrent();
        Preferences.Level = index;
        SeeEveryPiece(Content);
        var screen = HeadlessBackend.DefaultScreen;
        var start = GameSceneFrame + frameOffset;
        var input = strokes?.Keyframes(ToScreen).Select(k => k with { Frame = k.Frame + start }).ToList() ?? [];
        var lastInput = input.Count > 0 ? input[^1].Frame : start;
        using var backend = new HeadlessBackend(screen);
        var host = session.CreateHost(backend, new HostOptions
        {
            FixedFrameSeconds = FrameSeconds,
            MaxFrames = lastInput + framesAfterInput,
            PointerSource = new ScriptedPointer(input),
        });
        StuckWatch? stuck = null;
        var settled = false;
        host.AddFrameObserver(frame =>
        {
            if (watcher.Panel is not null)
                return false;
            if (!stopWhenSettled || frame <= lastInput + 1)
                return true;
            stuck ??= session.Engine.FindObjectOfType<StuckWatch>();
            settled = stuck is { restedSeconds: >= SettledSeconds } || NoLineKept(session.Engine);
            return !settled;
        });
        session.LoadFirstScene();
        host.Run();
        var errors = session.Engine.ComponentErrorCount;
        if (watcher.GameSceneFrame != GameSceneFrame)
            throw new InvalidDataException($"a launch reached the game scene on frame {watcher.GameSceneFrame}, not on frame {GameSceneFrame} as before; the splash must not depend on the level");
        if (watcher.LevelTemplate != expectedTemplate)
            throw new InvalidDataException($"the launch created level '{watcher.LevelTemplate}', not '{expectedTemplate}' at position {index + 1}; the level order must leave the list as it is");
        return new LevelRun(watcher.Panel, watcher.Panel is null ? -1 : watcher.PanelFrame - GameSceneFrame, errors, input, settled);
    }

    /// <summary>Stores every piece of every level as seen, so a run plays the level as a player
    /// who has dismissed its intro cards (a first play would spend its first press on one).</summary>
    internal static void SeeEveryPiece(GameContent content)
    {
        foreach (var level in content.Library?.Levels ?? [])
            PieceIntro.MarkSeen(level.Template);
    }

    /// <summary>World units to pixels of the headless screen.</summary>
    public Vector2 ToScreen(Vector2 world) => screenOrigin + world * pixelsPerUnit;

    /// <summary>After the strokes: the drawer still accepts a line and no drawn body exists, so
    /// nothing the battery did can still act.</summary>
    private static bool NoLineKept(Platform.Scenes.Engine engine) =>
        LineCreator.instance is { enable_to_drawing: true, is_drawing: false }
        && engine.FindObjectOfType<LineDraw>()?.GetComponent<Rigidbody2D>() is not { BodyType: RigidbodyType2D.Dynamic };

    /// <summary>A session of the shared content as the verifier runs it: saved state in memory,
    /// the trace to <paramref name="trace"/>.</summary>
    internal static GameSession CreateSession(GameContent content, TextWriter? trace) => GameSession.Create(new GameSessionOptions
    {
        Content = content,
        Directories = null,
        TraceWriter = trace,
    });
}
