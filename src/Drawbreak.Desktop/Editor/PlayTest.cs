using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Levels;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// The edited level played as the game plays it: the game scene loaded on content holding the
/// level as edited (and listing it in the game's levels when it is new), the stored progress
/// pointing at it. Nothing of it reaches the editor's file; what the designer draws is recorded
/// (<see cref="SolutionRecorder"/>), and starts again when the level does (Retry).
/// </summary>
public sealed class PlayTest : IDisposable
{
    private readonly PanelWatcher watcher = new(null);
    private readonly GameSession session;
    private readonly GameHost host;
    private readonly SolutionRecorder recorder = new();
    private readonly UIHitTest hitTest;
    private Scene scene;
    private int sceneFrame;

    /// <param name="frameSeconds">A fixed frame length (tests); null measures frames as a window does.</param>
    public PlayTest(LevelEditor editor, IFrameBackend backend, IPointerSource? pointer = null, float? frameSeconds = null)
    {
        var (content, index) = ContentFor(editor);
        Level = editor.Document.Name;
        session = GameSession.Create(new GameSessionOptions { Content = content, TraceWriter = watcher });
        session.Engine.MakeCurrent();
        Preferences.Level = index;
        host = session.CreateHost(backend, new HostOptions { PointerSource = pointer, FixedFrameSeconds = frameSeconds });
        hitTest = UIHitTest.Of(session.Engine);
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        scene = session.Engine.Scenes.ActiveScene;
    }

    public string Level { get; }

    public Engine Engine => session.Engine;

    /// <summary>"complete" or "fail" once the level ended since it (re)started, else null.</summary>
    public string? Panel => watcher.Panel;

    public bool Won => watcher.Panel == "complete";

    /// <summary>The strokes drawn since the level last started.</summary>
    public IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> Recorded => recorder.Strokes;

    /// <summary>One frame of the game, its pointer recorded.</summary>
    public void Step()
    {
        session.Engine.MakeCurrent();
        host.StepFrame();
        var frame = session.Engine.Time.FrameCount;
        if (session.Engine.Scenes.ActiveScene != scene)
        {
            // Retry and the next level load the scene again: a solution counts from that load.
            scene = session.Engine.Scenes.ActiveScene;
            sceneFrame = frame;
            recorder.Clear();
            watcher.Restart();
            return;
        }
        if (Won && !recorder.Drawing)
            return;
        var pointer = host.Pointer;
        var camera = Camera.MainOf(session.Engine);
        if (camera is null)
            return;
        var world = camera.ScreenToWorldPoint(pointer.Position, Screen.Of(session.Engine).Size);
        if (pointer.PressedThisFrame && !hitTest.IsPointerOverUI(pointer.Position))
            recorder.Press(frame - sceneFrame, world);
        else if (pointer.Held)
            recorder.Hold(world);
        else if (pointer.ReleasedThisFrame)
            recorder.Release(world);
    }

    /// <summary>The content a play-test plays: the editor's, with the game scene's level list
    /// holding the level (added at its end when it is new), and the level's place in that list.</summary>
    public static (GameContent Content, int Index) ContentFor(LevelEditor editor)
    {
        ArgumentNullException.ThrowIfNull(editor);
        return ContentFor(editor.EditorContent.Base, editor.Document.Name, editor.Document.File, editor.Document.Text);
    }

    /// <summary><paramref name="content"/> with level <paramref name="name"/> read from
    /// <paramref name="text"/> as its <paramref name="file"/>, and its place in the game scene's
    /// list of levels (added at the end when the list does not hold it): what the game and the
    /// gate play it from.</summary>
    public static (GameContent Content, int Index) ContentFor(GameContent content, string name, string file, string text)
    {
        ArgumentNullException.ThrowIfNull(content);
        const string sceneFile = "scenes/" + SplashLoading.GameSceneName + ".json";
        var sceneText = File.ReadAllText(Path.Combine(content.Assets.ContentRoot, sceneFile), Encoding.UTF8);
        var tree = ContentJson.Parse(sceneText);
        var levels = (tree["objects"] as JsonArray)?.OfType<JsonObject>()
            .SelectMany(o => (o["components"] as JsonArray)?.OfType<JsonObject>() ?? [])
            .FirstOrDefault(c => ContentJson.AsString(c["type"]) == nameof(GameManager))?["fields"]?["Levels"] as JsonArray
            ?? throw new InvalidDataException($"{sceneFile} has no GameManager with a Levels list");
        var reference = "level:" + name;
        var index = levels.Select(ContentJson.AsString).ToList().IndexOf(reference);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal) { [file] = text };
        if (index < 0)
        {
            levels.Add(ContentJson.String(reference));
            index = levels.Count - 1;
            texts[sceneFile] = ContentJson.Write(tree, JsonLayout.Of(sceneText));
        }
        return (content.WithFiles(texts, Launch.ComponentAssemblies.All), index);
    }

    public void Dispose() => session.Dispose();
}
