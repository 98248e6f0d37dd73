/*
 * Builds content-free engines for the scene tests and records what an engine calls on a component.
 * Create goes through GameSession and hands back just the engine; WithScenes turns pairs of name
 * and build action into its scene source, and Frames drives it for a number of frames. Probe
 * writes each callback as a line of frame count, tag and moment, so tests can compare whole call
 * orders as lists of strings.
 */
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

/// <summary>Engines of games without content, built by <see cref="GameSession"/> as every game is:
/// a silent log (its trace in <c>trace</c> when given), scenes built in code, and faulty components
/// failing tests unless <c>rethrow</c> is false.</summary>
internal static class EngineFixture
{
    public static Engine Create(TextWriter? trace = null, PhysicsSettings? physics = null, bool rethrow = true,
        ISceneSource? scenes = null, IAudioOutput? audio = null) =>
        GameSession.Create(new GameSessionOptions
        {
            Content = GameContent.None,
            TraceWriter = trace,
            Physics = physics,
            Scenes = scenes,
            AudioOutput = audio is null ? null : _ => audio,
            RethrowComponentExceptions = rethrow,
        }).Engine;

    public static Engine WithScenes(params (string Name, Action<Engine> Build)[] scenes) =>
        Create(scenes: new CodeScenes(scenes));

    public static void Frames(this Engine engine, int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            engine.RunFrame(dt);
    }

    private sealed class CodeScenes((string Name, Action<Engine> Build)[] scenes) : ISceneSource
    {
        public IReadOnlyList<string> BuildList => scenes.Select(s => s.Name).ToArray();

        /// <summary>
        /// First throws when no entry has the scene's name, and takes the earlier entry when two
        /// share it.
        /// </summary>
        public void Populate(Engine engine, Scene scene) => scenes.First(s => s.Name == scene.Name).Build(engine);
    }
}

/// <summary>Writes every engine moment it receives to a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// A test can swap in its own list only after AddComponent, by which time Awake and OnEnable of
    /// an active object have gone to this first one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "p";

    /// <summary>
    /// The frame count is read at the moment of the call, so anything raised before the first
    /// RunFrame is marked 0, as in "0:p.OnDisable".
    /// </summary>
    private void Note(string moment) => Journal.Add($"{Time.FrameCount}:{Tag}.{moment}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note(hasFocus ? "FocusGained" : "FocusLost");
}
