/*
 * Runs the level editor's window: the constructor opens it and builds the first view, Run loops
 * over Frame until it is closed, and Dispose frees what was loaded. A frame first collects a
 * finished gate run, then either hands over to PlayFrame while a play-test is on, or reads keys,
 * reads the pointer and draws, so an edit shows in the frame that made it. What a press or key
 * means depends on shared mode fields (drag, brush, picking, editingKey), which Press and
 * HandleKeys test in a fixed order. Most edits run through Try, which turns a refusal into a
 * status message; the editor's Changed event then rebuilds the drawn session, and caches keyed on
 * editor.Version refill themselves.
 */
using System.Numerics;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Drawbreak.Desktop.Editor.Window;

/// <summary>
/// The editor in a window: the palette of prefabs (their sprites as icons) on the left, the level
/// in the middle, the inspector on the right (the selected object's fields, or the level's
/// settings when nothing is selected), a tool bar and a status line; F1 shows the shortcuts. The
/// level is drawn by the game's own renderer from the objects the loader built from the edited
/// file, so what is seen is what the game will load. Every edit goes through
/// <see cref="LevelEditor"/>; a refused one shows the loader's message in the status line.
/// </summary>
public sealed class EditorWindow : IDisposable
{
    public const string Title = "Drawbreak Editor";

    /// <summary>Pixels a press must travel before it drags rather than clicks.</summary>
    private const float DragThreshold = 3f;

    /// <summary>Handle radius, in pixels.</summary>
    private const float HandleRadius = 7f;

    /// <summary>Pixels the rotation handle sits above an object's box.</summary>
    private const float RotateHandleLift = 24f;

    /// <summary>
    /// Pixels; also the size the gate's table starts from before DrawVerify shrinks it.
    /// </summary>
    private const int FontSize = 14;

    /// <summary>The least size a wide table is shrunk to before its lines are cut.</summary>
    private const int SmallFontSize = 10;

    private static readonly RColor Panel = new(43, 45, 66, 255);
    private static readonly RColor PanelLight = new(63, 66, 92, 255);
    private static readonly RColor Text = new(237, 242, 244, 255);
    private static readonly RColor Accent = new(255, 209, 102, 255);
    private static readonly RColor Error = new(239, 71, 111, 255);
    private static readonly RColor Selected = new(6, 214, 160, 255);

    private readonly LevelEditor editor;
    private readonly TextWriter log;
    private readonly SceneRenderer renderer;
    private readonly FramePacer pacer;
    private readonly TextureCache icons = new();
    private readonly EditorViewport viewport;
    private readonly IReadOnlyList<(string Prefab, Sprite? Icon)> palette;
    /// <summary>
    /// The session the level is drawn from. RebuildView replaces it whole on editor.Changed, so a
    /// reference to one of its objects must not be kept across an edit.
    /// </summary>
    private GameSession? view;
    /// <summary>
    /// The level's root in the view; ApplyPreview matches its last children to editor.Objects by
    /// index.
    /// </summary>
    private GameObject? viewRoot;
    /// <summary>
    /// Holds a loaded texture only while targetSize is not zero.
    /// </summary>
    private RenderTexture2D target;
    /// <summary>
    /// Size of the loaded target in whole pixels. Zero means none has been loaded, which DrawView
    /// and Dispose check before they unload.
    /// </summary>
    private Vector2 targetSize;
    /// <summary>
    /// The prefab the next press in the level places, or null when presses select.
    /// </summary>
    private string? brush;
    private Drag drag;
    /// <summary>
    /// Where the left press went down, in window pixels; during a pan it is instead the pointer's
    /// place in the previous frame.
    /// </summary>
    private Vector2 pressAt;
    /// <summary>
    /// World point of the press. It stays fixed during a drag, so dragWorld minus this is the whole
    /// distance moved, not one frame's share.
    /// </summary>
    private Vector2 pressWorld;
    private Vector2 dragWorld;
    /// <summary>
    /// Set once the pointer has gone past DragThreshold. Until then previews show nothing and a
    /// release makes no edit.
    /// </summary>
    private bool dragging;
    /// <summary>
    /// Key of the inspector row being typed into. While it is not null, HandleKeys sends the
    /// keyboard to EditText and no shortcut works.
    /// </summary>
    private string? editingKey;
    private string editBuffer = "";
    /// <summary>
    /// Receives the typed text on Enter; meaningful only while editingKey is set.
    /// </summary>
    private Action<string>? commitEdit;
    /// <summary>
    /// The reference field waiting for a click in the level. Press consumes it before the brush and
    /// before selection.
    /// </summary>
    private (int Index, string Component, string Field)? picking;
    private string status = "";
    private bool statusIsError;
    private bool help;
    /// <summary>
    /// Set by the first close request met with unsaved edits, cleared by a successful save.
    /// </summary>
    private bool closeWarned;
    /// <summary>
    /// Lets the next save overwrite. It is set only when a save fails with an IOException whose
    /// message contains "changed on disk", so rewording that message would break the second-save
    /// rule; other caught failures clear it.
    /// </summary>
    private bool overwriteArmed;
    /// <summary>
    /// The editor.Version that hintPoints was read at.
    /// </summary>
    private int hintVersion = -1;
    private IReadOnlyList<Vector2> hintPoints = [];
    /// <summary>
    /// Version and selection the cached rows were made for; a difference in either makes
    /// InspectorRows build them again.
    /// </summary>
    private (int Version, string Selection) rowsKey = (-1, "");
    private List<(string Key, string Label, string Value, Action? Click)> rows = [];
    /// <summary>
    /// Pixels scrolled down. The wheel handler keeps it from going below zero.
    /// </summary>
    private float paletteScroll;
    private float inspectorScroll;
    /// <summary>
    /// Not null while a play-test runs, which is what makes Frame skip the editor's own input and
    /// drawing.
    /// </summary>
    private PlayTest? play;
    private EditorPlayBackend? playBackend;
    /// <summary>
    /// The gate run in the background, or null. The window's loop starts it and polls it, so its
    /// result reaches the screen without blocking a frame.
    /// </summary>
    private Task<(IReadOnlyList<string> Lines, bool Passed)>? verifying;
    /// <summary>
    /// Lines of the overlay, shown while not null. They are the gate's result or a save's problems;
    /// overlayIsTable tells how to lay them out.
    /// </summary>
    private IReadOnlyList<string>? verifyLines;
    private string overlayTitle = "";
    // A table keeps its columns (the gate's); prose is wrapped (a save's problems).
    private bool overlayIsTable;
    private float overlayScroll;
    private bool disposed;

    /// <summary>
    /// What the held button is doing. Pan comes from the right or middle button, the others from
    /// the left one.
    /// </summary>
    private enum Drag { None, Move, Resize, Rotate, Pan }

    /// <summary>
    /// The order matters: the display check and window flags come before InitWindow, and the
    /// monitor query, the renderer and the first view come after it.
    /// </summary>
    public EditorWindow(LevelEditor editor, TextWriter log, int width, int height)
    {
        this.editor = editor;
        this.log = log;
        // Checked before raylib is asked for a window, so a display problem ends in an exception
        // that carries its reason.
        if (DisplayCheck.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game's window by default: no multisampling, which software GL pays for on every pixel.
        Raylib.SetConfigFlags(Settings.DefaultWindowMsaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        // InitWindow does not throw on failure, so the result has to be asked for.
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (no OpenGL?)");
        // raylib closes the window on Esc by default; here Esc backs out of modes instead.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Paced as the game's window is, by sleeping: raylib's own frame cap spins out its waits.
        Raylib.SetTargetFPS(0);
        pacer = new FramePacer(paced: true, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        renderer = new SceneRenderer(editor.Content.Assets.Fonts);
        viewport = new EditorViewport(GameCamera.HalfHeight(editor.EditorContent.Base), HeadlessBackend.DefaultScreen);
        palette = EditorPalette.Entries(editor.EditorContent.Base.Library!);
        // The event only covers later edits, so the first view is built by the direct call below.
        editor.Changed += RebuildView;
        RebuildView();
        Say($"{editor.Document.File}: {editor.Objects.Count} objects. F1 shows the shortcuts.");
    }

    /// <summary>Asked once a frame: true ends the run at once, whatever is unsaved (a stop from
    /// outside, whose caller keeps the edits).</summary>
    public Func<bool> StopRequested { get; init; } = () => false;

    /// <summary>Runs until the window is closed (a second close discards unsaved edits) or
    /// <see cref="StopRequested"/>.</summary>
    public void Run()
    {
        // Said once the level is on the screen: the first frame draws every visible icon for the
        // first time, which on a busy machine takes a while.
        var shown = false;
        while (!StopRequested())
        {
            if (Raylib.WindowShouldClose())
            {
                // With unsaved edits the first close request only warns and the loop goes on; the
                // second finds closeWarned set and leaves. Without unsaved edits the first one
                // leaves.
                if (!editor.Dirty || closeWarned)
                    break;
                closeWarned = true;
                Say("unsaved edits: Save (Ctrl+S) first, or close again to leave them", error: true);
            }
            Frame();
            if (!shown)
            {
                shown = true;
                log.WriteLine($"editor: editing {editor.Document.File}");
            }
        }
        // Reached both by closing the window and by StopRequested, so a stop from outside with
        // unsaved edits is logged as such too.
        log.WriteLine(editor.Dirty ? $"editor: closed with unsaved edits to {editor.Document.File}" : $"editor: closed {editor.Document.File}");
    }

    /// <summary>
    /// One pass of the loop. Drawing order is stacking order: the level first, then the panels,
    /// then help or the overlay on top.
    /// </summary>
    private void Frame()
    {
        pacer.WaitForNextFrame();
        // Worked out from the window's size in each frame, so a resize moves the drawing and the
        // hit areas together.
        var layout = EditorLayout.Of(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // Comes before the play-test branch, so a gate that finishes during play is still
        // collected. Its status text shows at once, its overlay after play ends, because PlayFrame
        // does not draw overlays.
        PollVerify();
        if (play is not null)
        {
            // PlayFrame does its own BeginDrawing and EndDrawing, so the rest of this method must
            // not run as well.
            PlayFrame(layout);
            return;
        }
        // If a key or click here starts a play-test, this frame is still drawn as the editor and
        // the play-test takes over in the next one.
        HandleKeys();
        HandlePointer(layout);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Panel);
        DrawView(layout);
        DrawPalette(layout);
        DrawInspector(layout);
        DrawToolbar(layout);
        DrawStatus(layout);
        // Help hides the overlay when both are open; Esc closes the two together.
        if (help)
            DrawHelp(layout);
        else if (verifyLines is not null)
            DrawVerify(layout);
        Raylib.EndDrawing();
    }

    // ---- Play-test ----

    private void StartPlay(EditorLayout layout)
    {
        // The backend is made first because PlayTest needs it. If content cannot be loaded, play
        // is still null, so the catch disposes the backend and the editor carries on; other kinds
        // of exception pass through.
        try
        {
            playBackend = new EditorPlayBackend(renderer) { Area = layout.PlayArea(HeadlessBackend.DefaultScreen) };
            play = new PlayTest(editor, playBackend);
            help = false;
            // Closes the help and the overlay, which would otherwise be back on the screen when
            // play ends.
            verifyLines = null;
            log.WriteLine($"editor: play-test {editor.Document.File}");
            Say("play-test: draw to play; Esc (or F5) returns to the editor");
        }
        catch (Exception ex) when (ex is Platform.Content.ContentException or InvalidDataException or IOException)
        {
            playBackend?.Dispose();
            playBackend = null;
            Say($"play-test not started: {ex.Message}", error: true);
        }
    }

    /// <summary>
    /// A play-test's frame: stop keys first, then one step of the game, then drawing. HandleKeys
    /// and HandlePointer do not run, so the panels drawn around the game do not react, apart from
    /// the Play button.
    /// </summary>
    private void PlayFrame(EditorLayout layout)
    {
        var mouse = Raylib.GetMousePosition();
        // F5 and the Play button end the play-test that they also start.
        var stop = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.F5)
            || (Raylib.IsMouseButtonPressed(MouseButton.Left) && layout.Tool("Play").Contains(mouse));
        if (stop)
        {
            StopPlay();
            return;
        }
        // Set again in each frame so that the game's area follows a resized window.
        playBackend!.Area = layout.PlayArea(HeadlessBackend.DefaultScreen);
        play!.Step();
        // Said in each frame while the state lasts, so the message stays in the status line.
        if (play.Won)
            Say($"won with {play.Recorded.Count} stroke(s): Esc returns and keeps them as the level's solution", error: false);
        else if (play.Panel == "fail")
            Say("lost: Retry in the game, or Esc to return to the editor", error: true);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Panel);
        var view = layout.View;
        Raylib.DrawRectangle((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height, new RColor(20, 22, 36, 255));
        playBackend.Draw();
        DrawPalette(layout);
        DrawInspector(layout);
        DrawToolbar(layout);
        DrawStatus(layout);
        Raylib.EndDrawing();
    }

    /// <summary>Back to the editor as it was; a won play-test's strokes become the level's
    /// solution (one undoable edit, the hint following its first stroke).</summary>
    private void StopPlay()
    {
        // Both results are read before Dispose, because play is dropped below and SetSolution
        // needs the strokes afterwards.
        var won = play!.Won;
        var strokes = play.Recorded;
        play.Dispose();
        play = null;
        playBackend?.Dispose();
        playBackend = null;
        // Makes the editor view's engine the current one again, as RebuildView left it, before
        // SetSolution runs or the next frame draws.
        view!.Engine.MakeCurrent();
        log.WriteLine($"editor: play-test ended ({(won ? "won" : "not won")})");
        // A win without strokes has nothing to store and is reported like a lost play-test. A
        // refused solution is reported by Try.
        if (won && strokes.Count > 0)
            Try("record the solution", () => editor.SetSolution(strokes));
        else
            Say("play-test ended; nothing recorded (only a won play-test records a solution)");
    }

    // ---- Verify ----

    private void StartVerify()
    {
        // One run at a time: the field holds a single task, and a second one would replace it
        // before PollVerify had read its result.
        if (verifying is not null)
        {
            Say("the gate is running already");
            return;
        }
        try
        {
            // Content, index and name are taken here, in the window's loop, and the task gets
            // these instead of the editor. A failure to build the content is caught below; a
            // failure inside the run is met in PollVerify.
            var (content, index) = PlayTest.ContentFor(editor);
            var name = editor.Document.Name;
            verifying = Task.Run(() => EditorVerify.Run(content, index, name));
            log.WriteLine($"editor: verify {editor.Document.File}");
            Say($"running the level gate on {name} (phases, nudges, naive strokes, idle)...");
        }
        catch (Exception ex) when (ex is Platform.Content.ContentException or InvalidDataException or IOException)
        {
            Say($"not verified: {ex.Message}", error: true);
        }
    }

    private void PollVerify()
    {
        // Also returns when no run was started. Past this point the task is complete, so reading
        // Result cannot wait.
        if (verifying is not { IsCompleted: true } task)
            return;
        // Cleared before the outcome is looked at, so a new run can be started whether this one
        // passed, failed or broke.
        verifying = null;
        if (task.IsFaulted)
        {
            // A task wraps its exception in an AggregateException; the inner one has the useful
            // message.
            var reason = task.Exception?.InnerException?.Message ?? "unknown fault";
            ShowOverlay("LEVEL GATE (verify-levels)", ["the gate could not run:", reason], table: false);
            Say($"not verified: {reason}", error: true);
            log.WriteLine($"editor: verify failed to run: {reason}");
            return;
        }
        var (lines, passed) = task.Result;
        ShowOverlay("LEVEL GATE (verify-levels)", lines, table: true);
        foreach (var line in lines)
            log.WriteLine($"editor: {line}");
        // The last line serves as the summary in the status line, so the gate must return at least
        // one line.
        Say(lines[^1], error: !passed);
    }

    /// <summary>
    /// Opens the overlay at its top. A new text replaces the one shown, and Esc or the start of a
    /// play-test closes it.
    /// </summary>
    private void ShowOverlay(string title, IReadOnlyList<string> lines, bool table)
    {
        overlayTitle = title;
        verifyLines = lines;
        overlayIsTable = table;
        overlayScroll = 0f;
    }

    /// <summary>The gate's table or a save's problems over the window: the table at the font size
    /// that fits its widest line (down to <see cref="SmallFontSize"/>, then cut), prose wrapped;
    /// the wheel scrolls what does not fit in the height.</summary>
    private void DrawVerify(EditorLayout layout)
    {
        var w = layout.Window.X - 20;
        var x = 10f;
        // Text width, with 12 pixels of margin on both sides.
        var inner = w - 24;
        var size = FontSize;
        List<string> lines;
        float advance = 0f;
        if (overlayIsTable)
        {
            lines = [.. verifyLines!];
            // Width given to one character column. The lambda reads the variable size, so after a
            // size change the advance has to be measured again, as the loop below does.
            advance = EditorText.ColumnAdvance(lines, t => Raylib.MeasureText(t, size));
            // At least 1, for a table whose lines are all empty.
            var longest = Math.Max(1, lines.Max(l => l.Length));
            // Shrinks one point at a time until the widest line fits. In a 1000 pixel window inner
            // is 956: 120 characters with an advance of 9 need 1080, so the size drops; with an
            // advance of 7 they need 840 and the loop ends.
            while (size > SmallFontSize && longest * advance > inner)
            {
                size--;
                advance = EditorText.ColumnAdvance(lines, t => Raylib.MeasureText(t, size));
            }
        }
        else
        {
            lines = [.. verifyLines!.SelectMany(l => EditorText.Wrap(l, inner, t => Raylib.MeasureText(t, size)))];
        }
        var step = size + 8;
        // As high as the lines need plus 50 for heading and margins, but no higher than the window
        // less 20.
        var h = MathF.Min(layout.Window.Y - 20, lines.Count * step + 50);
        var y = (layout.Window.Y - h) / 2;
        // How far the text can scroll. 40 lines of 22 pixels in a 600 pixel high window give h =
        // 580 and room = 880 - 536 = 344; 10 lines give h = 270 and a negative difference, so 0.
        var room = MathF.Max(0f, lines.Count * step - (h - 44));
        // Moves three lines per wheel notch. The clamp runs in each frame, so a scroll too large
        // for a window that has grown is pulled back.
        overlayScroll = Math.Clamp(overlayScroll - Raylib.GetMouseWheelMove() * step * 3, 0f, room);
        Raylib.DrawRectangle((int)x, (int)y, (int)w, (int)h, new RColor(20, 22, 36, 235));
        var heading = room > 0 ? $"{overlayTitle}  (wheel scrolls; Esc closes)" : $"{overlayTitle}  (Esc closes)";
        Raylib.DrawText(EditorText.Fit(heading, inner, t => Raylib.MeasureText(t, FontSize)), (int)x + 12, (int)y + 10, FontSize, Accent);
        // Clips below the heading, so scrolled lines cannot run over it.
        Raylib.BeginScissorMode((int)x, (int)y + 32, (int)w, (int)(h - 36));
        for (var k = 0; k < lines.Count; k++)
        {
            var top = y + 34 + k * step - overlayScroll;
            if (top + step < y + 32 || top > y + h)
                continue;
            var line = lines[k];
            if (!overlayIsTable)
            {
                Raylib.DrawText(line, (int)x + 12, (int)top, size, Text);
                continue;
            }
            // The table is laid out in columns of characters: each one gets the same advance.
            for (var c = 0; c < line.Length && (c + 1) * advance <= inner; c++)
            {
                // A space draws nothing but still takes its column, which keeps the columns
                // aligned in a proportional font. Characters past the edge are cut: with inner 956
                // and an advance of 8, 119 fit.
                if (line[c] != ' ')
                    Raylib.DrawText(line[c].ToString(), (int)(x + 12 + c * advance), (int)top, size, Text);
            }
        }
        Raylib.EndScissorMode();
    }

    // ---- The level's view ----

    private void RebuildView()
    {
        // The session is thrown away and rebuilt rather than patched, so the view holds nothing
        // from before the edit.
        view?.Dispose();
        view = GameSession.Create(new GameSessionOptions { Content = editor.Content });
        var engine = view.Engine;
        // Made current before the camera and the level are created in it.
        engine.MakeCurrent();
        var camera = engine.CreateObject("EditorCamera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var component = camera.AddComponent<Camera>();
        // DrawView finds this camera again through Camera.MainOf, which needs it marked as main.
        component.IsMain = true;
        component.BackgroundColor = GameCamera.Background(editor.EditorContent.Base);
        viewRoot = engine.Instantiate(editor.Level.Template);
    }

    /// <summary>
    /// Draws the level into a texture as large as the view area and copies that to the window, then
    /// draws outlines, hint and handles over it in window pixels, so their thickness does not
    /// change with the zoom.
    /// </summary>
    private void DrawView(EditorLayout layout)
    {
        var rect = layout.View;
        // Whole pixels and at least 1 by 1, because a very small window could leave the view no
        // room and a texture needs a size.
        var size = new Vector2(MathF.Max(1, MathF.Floor(rect.Width)), MathF.Max(1, MathF.Floor(rect.Height)));
        // The texture is loaded again only when the size changes, and the old one is unloaded
        // first so that resizing does not pile up textures.
        if (size != targetSize)
        {
            if (targetSize != Vector2.Zero)
                Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
            targetSize = size;
        }
        var engine = view!.Engine;
        var camera = Camera.MainOf(engine)!;
        // Zoom and pan live in the viewport and are copied to the camera in each frame, so a
        // rebuilt view keeps them.
        camera.OrthographicSize = viewport.HalfHeight(rect);
        camera.Transform.LocalPosition = new Vector3(viewport.Center, -10f);
        Screen.Of(engine).Resize(size.X, size.Y);
        // Must come before the draw call for the objects to follow the pointer in this frame.
        ApplyPreview();
        Raylib.BeginTextureMode(target);
        renderer.Draw(engine, size);
        Raylib.EndTextureMode();
        // The negative height flips the picture: OpenGL stores a render texture bottom row first.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, size.X, -size.Y), new Vector2(rect.X, rect.Y), RColor.White);

        // Keeps outlines, handles and labels from running over the panels.
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        // The part of the world the player sees on the reference screen.
        var half = viewport.GameHalfSize;
        // A rectangle centred on the world's origin, independent of pan and zoom.
        Outline([-half, new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y)], rect, new RColor(43, 45, 66, 160), 2f);
        DrawHint(rect);
        // Handles show only for a single selected object, matching Press, which tests for them
        // only then.
        foreach (var i in editor.Selection)
            DrawSelection(i, rect, editor.Selection.Count == 1);
        if (brush is not null && rect.Contains(Raylib.GetMousePosition()))
            Label($"place {brush}", Raylib.GetMousePosition() + new Vector2(12, 12), Accent);
        Raylib.EndScissorMode();
    }

    /// <summary>The reference solution's first stroke, dotted, as the hint shows it.</summary>
    private void DrawHint(Rect rect)
    {
        // The points are fetched once per version. Their screen positions are worked out in each
        // frame, as pan and zoom change without a new version.
        if (hintVersion != editor.Version)
        {
            hintPoints = editor.Solution is { Count: > 0 } solution ? solution[0].Points : [];
            hintVersion = editor.Version;
        }
        var points = hintPoints;
        for (var k = 0; k < points.Count; k++)
        {
            var p = viewport.WorldToScreen(points[k], rect);
            Raylib.DrawCircleV(p, 4f, new RColor(255, 255, 255, 220));
            if (k > 0)
                Raylib.DrawLineEx(viewport.WorldToScreen(points[k - 1], rect), p, 1.5f, new RColor(255, 255, 255, 140));
        }
    }

    private void DrawSelection(int index, Rect rect, bool handles)
    {
        var o = editor.Objects[index];
        var (min, max) = o.LocalBox;
        // Goes round the box from its lower left corner, so index 2 is the upper right one, where
        // the resize handle sits, and 2 to 3 is the top edge that the rotation handle hangs from.
        var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) }
            .Select(c => PreviewWorld(o, c)).ToArray();
        Outline(corners, rect, Selected, 2f);
        if (!handles)
            return;
        Raylib.DrawCircleV(viewport.WorldToScreen(corners[2], rect), HandleRadius, Accent);
        var top = RotateHandle(o, rect);
        Raylib.DrawLineV(viewport.WorldToScreen((corners[2] + corners[3]) / 2f, rect), top, Accent);
        Raylib.DrawCircleLinesV(top, HandleRadius, Accent);
    }

    /// <summary>A corner of the object's box in the world, as the drag in progress would leave it.</summary>
    private Vector2 PreviewWorld(EditorObject o, Vector2 local)
    {
        // An object outside the drag, or a press that has not yet become a drag, is shown as
        // built.
        if (!dragging || !editor.Selection.Contains(o.Index))
            return EditorGeometry.ToWorld(o.Built, local);
        var center = o.Position;
        var (min, max) = o.LocalBox;
        var scale = o.Scale;
        switch (drag)
        {
            case Drag.Move:
                return EditorGeometry.ToWorld(o.Built, local) + MoveDelta();
            case Drag.Resize:
            {
                var size = ResizeTo(o);
                // The box's present size in world units. Dividing by it turns the wanted size into
                // a stretch factor, and the 1e-3 floor below avoids dividing by zero for a flat
                // box.
                var natural = (max - min) * Vector2.Abs(scale);
                // For a box from -0.5 to 0.5 with scale (2, 1) and a wanted size of (4, 1),
                // natural is (2, 1) and the corner (0.5, 0.5) goes to (2, 0.5), half the wanted
                // size.
                var stretched = (local - (min + max) / 2f) * size / Vector2.Max(natural, new Vector2(1e-3f)) * Vector2.Abs(scale);
                return center + Rotate(stretched, o.Rotation);
            }
            case Drag.Rotate:
                // Scale first, then the new angle, about the object's position: local (1, 0) with
                // scale 2 turned by 90 degrees ends 2 units above it.
                return center + Rotate((local) * scale, RotateTo(o));
            default:
                return EditorGeometry.ToWorld(o.Built, local);
        }
    }

    /// <summary>
    /// Finds the handle's place in window pixels. It goes through PreviewWorld, so the handle turns
    /// with the object during a drag, and Press uses the same method to test for a hit.
    /// </summary>
    private Vector2 RotateHandle(EditorObject o, Rect rect)
    {
        var (min, max) = o.LocalBox;
        var topMiddle = viewport.WorldToScreen(PreviewWorld(o, new Vector2((min.X + max.X) / 2f, max.Y)), rect);
        var middle = viewport.WorldToScreen(PreviewWorld(o, (min + max) / 2f), rect);
        var up = topMiddle - middle;
        // Direction from the box's middle to its top on the screen, where y grows downwards. A box
        // without height gives no direction, so straight up is used. With the top at (100, 50) and
        // the middle at (100, 80) the handle lands at (100, 26).
        up = up.LengthSquared() < 1e-6f ? new Vector2(0, -1) : Vector2.Normalize(up);
        return topMiddle + up * RotateHandleLift;
    }

    /// <summary>
    /// The distance the selection moves. Only the first selected object is snapped and the others
    /// take the same delta, so the group keeps its shape: if it stands at 1.2, is dragged by 0.4
    /// and 1.6 snaps to 1.5, everything moves by 0.3.
    /// </summary>
    private Vector2 MoveDelta()
    {
        var delta = dragWorld - pressWorld;
        if (editor.Selection.Count == 0)
            return delta;
        var first = editor.Objects[editor.Selection[0]];
        return editor.Snapped(first.Position + delta) - first.Position;
    }

    private Vector2 ResizeTo(EditorObject o)
    {
        // Turns the pointer back by the object's rotation, so width and height can be read along
        // the box's own axes.
        var local = Rotate(dragWorld - o.Position, -o.Rotation);
        var (min, max) = o.LocalBox;
        var center = Rotate((min + max) / 2f * o.Scale, 0f);
        // The handle is a corner and the size is measured about the centre, so the distance is
        // doubled: a pointer 1.5 and 0.5 from the centre gives 3 by 1. The floor of 0.05 stops the
        // box from collapsing.
        return Vector2.Max(Vector2.Abs(local - center) * 2f, new Vector2(0.05f));
    }

    private float RotateTo(EditorObject o)
    {
        var d = dragWorld - o.Position;
        // The handle sits above the object, so 90 degrees are taken off: a pointer straight above
        // gives 0, one to the right gives -90.
        var degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        // Snapping goes to the nearest 15 degrees: 37 becomes 30, 40 becomes 45.
        return editor.Snap ? MathF.Round(degrees / 15f) * 15f : degrees;
    }

    /// <summary>The view's objects follow a move in progress before it is committed.</summary>
    private void ApplyPreview()
    {
        if (viewRoot is null)
            return;
        // The root can have other children before the level's objects. With 12 children and 10
        // objects the offset is 2, so object 0 is child 2; this relies on the objects being the
        // last children, in index order.
        var offset = viewRoot.Transform.ChildCount - editor.Objects.Count;
        foreach (var o in editor.Objects)
        {
            var shown = viewRoot.Transform.GetChild(offset + o.Index);
            // Starts from the built position in each frame, so the preview does not add up and a
            // drag that ends without an edit leaves nothing behind. Resizing and rotating preview
            // only in the selection outline.
            var at = o.Built.Transform.LocalPosition;
            if (dragging && drag == Drag.Move && editor.Selection.Contains(o.Index))
                at += new Vector3(MoveDelta(), 0f);
            shown.LocalPosition = at;
        }
    }

    /// <summary>
    /// Counter-clockwise for positive degrees with y up: (1, 0) by 90 gives (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void Outline(Vector2[] world, Rect rect, RColor color, float thickness)
    {
        // The remainder joins the last corner back to the first, which closes the shape.
        for (var k = 0; k < world.Length; k++)
            Raylib.DrawLineEx(viewport.WorldToScreen(world[k], rect), viewport.WorldToScreen(world[(k + 1) % world.Length], rect), thickness, color);
    }

    // ---- Pointer ----

    private void HandlePointer(EditorLayout layout)
    {
        var mouse = Raylib.GetMousePosition();
        var wheel = Raylib.GetMouseWheelMove();
        // Over the gate's table or a save's problems the wheel scrolls them (DrawVerify).
        if (wheel != 0f && verifyLines is null && !help)
        {
            // The zoom is a power, so notches multiply: two give 1.15 x 1.15 = 1.3225, and turning
            // back by two undoes it.
            if (layout.View.Contains(mouse))
                viewport.ZoomAt(MathF.Pow(1.15f, wheel), mouse, layout.View);
            else if (layout.Palette.Contains(mouse))
                paletteScroll = MathF.Max(0, paletteScroll - wheel * EditorLayout.PaletteRowHeight);
            else if (layout.Inspector.Contains(mouse))
                inspectorScroll = MathF.Max(0, inspectorScroll - wheel * EditorLayout.InspectorRowHeight * 3);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle))
        {
            // A pan has to start over the level but may then leave it, as the branch below checks
            // only the buttons.
            if (layout.View.Contains(mouse))
            {
                drag = Drag.Pan;
                pressAt = mouse;
            }
        }
        if (drag == Drag.Pan)
        {
            if (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle))
            {
                // The centre moves against the pointer so that the level seems to be held by it.
                // At 50 pixels per unit, 100 pixels to the right lower Center.X by 2; the -1 is
                // there because screen y grows downwards.
                viewport.Center -= (mouse - pressAt) * new Vector2(1, -1) / viewport.PixelsPerUnit(layout.View);
                pressAt = mouse;
            }
            else
            {
                drag = Drag.None;
            }
            // While panning, the left button is not looked at.
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            Press(layout, mouse);
        else if (drag != Drag.None && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            // Updated from the first held frame on, so the drag already has its full distance when
            // the threshold is passed.
            dragWorld = viewport.ScreenToWorld(mouse, layout.View);
            // Once set it stays set, so going back close to the starting point does not turn a
            // drag into a click.
            dragging |= Vector2.Distance(mouse, pressAt) > DragThreshold;
        }
        else if (drag != Drag.None)
        {
            Release();
        }
    }

    /// <summary>
    /// Decides what a left press means. The first match wins: tool bar, palette, inspector, then in
    /// the level a pending reference, the brush, the selected object's handles, and last the object
    /// under the pointer.
    /// </summary>
    private void Press(EditorLayout layout, Vector2 mouse)
    {
        for (var t = 0; t < EditorLayout.Tools.Length; t++)
        {
            if (layout.Tool(t).Contains(mouse))
            {
                Tool(EditorLayout.Tools[t]);
                return;
            }
        }
        if (layout.Palette.Contains(mouse))
        {
            for (var row = 0; row < palette.Count; row++)
            {
                if (layout.PaletteRow(row, paletteScroll).Contains(mouse))
                {
                    // Pressing the chosen entry again puts the brush away.
                    brush = brush == palette[row].Prefab ? null : palette[row].Prefab;
                    Say(brush is null ? "" : $"click in the level to place {brush} (Esc: cancel)");
                }
            }
            return;
        }
        if (layout.Inspector.Contains(mouse))
        {
            InspectorClick(layout, mouse);
            return;
        }
        if (!layout.View.Contains(mouse))
            return;
        var world = viewport.ScreenToWorld(mouse, layout.View);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (picking is { } pick)
        {
            // A press on empty ground passes on HitTest's null. Picking ends after this one press,
            // also when the edit is refused, since Try returns normally then.
            Try($"set {pick.Component}.{pick.Field}", () => editor.PickReference(pick.Index, pick.Component, pick.Field, editor.HitTest(world)));
            picking = null;
            return;
        }
        if (brush is { } prefab)
        {
            Try($"place {prefab}", () => editor.Place(prefab, world));
            // With Shift held the brush stays, so several copies can be placed in a row.
            if (!shift)
                brush = null;
            return;
        }
        pressAt = mouse;
        // Both points start equal, so the drag measures zero until the pointer moves.
        pressWorld = dragWorld = world;
        dragging = false;
        // The handles come before the hit test because they reach beyond the box, where a press
        // would otherwise pick another object or clear the selection. They accept 3 pixels more
        // than their radius.
        if (editor.Selection.Count == 1)
        {
            var o = editor.Objects[editor.Selection[0]];
            var (_, max) = o.LocalBox;
            if (Vector2.Distance(mouse, viewport.WorldToScreen(EditorGeometry.ToWorld(o.Built, max), layout.View)) <= HandleRadius + 3)
            {
                drag = Drag.Resize;
                return;
            }
            if (Vector2.Distance(mouse, RotateHandle(o, layout.View)) <= HandleRadius + 3)
            {
                drag = Drag.Rotate;
                return;
            }
        }
        if (editor.HitTest(world) is { } hit)
        {
            // A plain press on an object already selected leaves the selection alone, so a group
            // can be dragged by any of its members.
            if (shift || !editor.Selection.Contains(hit))
                editor.Select(hit, add: shift);
            // Asked after Select has run, because only an object that is selected now may be
            // moved.
            drag = editor.Selection.Contains(hit) ? Drag.Move : Drag.None;
        }
        else
        {
            editor.ClearSelection();
            drag = Drag.None;
        }
        // Typed text that was not yet set with Enter is dropped here.
        editingKey = null;
    }

    /// <summary>
    /// Ends a left drag by making the one edit it stands for. All the pointer movement before this
    /// only changed previews, so the whole drag is a single undo step.
    /// </summary>
    private void Release()
    {
        var was = drag;
        drag = Drag.None;
        // A press that never became a drag changes nothing here; Press has already done the
        // selecting.
        if (!dragging || editor.Selection.Count == 0)
        {
            dragging = false;
            return;
        }
        var o = editor.Objects[editor.Selection[0]];
        // Must be worked out before Snap is switched off below, since the snapping is done inside
        // it.
        var delta = MoveDelta();
        var size = ResizeTo(o);
        var angle = RotateTo(o);
        dragging = false;
        switch (was)
        {
            case Drag.Move:
                // A copy, so the edit does not work on the live selection.
                var selected = editor.Selection.ToList();
                var snap = editor.Snap;
                // The preview already snapped the first object; the others keep their offsets to it.
                editor.Snap = false;
                try
                {
                    Try("move", () => editor.Move(selected, delta));
                }
                finally
                {
                    // In a finally block, so the user's setting comes back even if something other
                    // than a refusal is thrown.
                    editor.Snap = snap;
                }
                break;
            case Drag.Resize:
                Try($"resize {o.Name}", () => editor.Resize(o.Index, size));
                break;
            case Drag.Rotate:
                Try($"rotate {o.Name}", () => editor.Rotate(o.Index, angle));
                break;
        }
    }

    // ---- Keys ----

    private void HandleKeys()
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Comes first so that letters, Delete or Esc typed into a field do not also trigger
        // shortcuts.
        if (editingKey is not null)
        {
            EditText(ctrl);
            return;
        }
        // One chain, so one shortcut per frame. Redo is tested before undo because Ctrl+Shift+Z
        // would also satisfy the undo test.
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
            help = !help;
        else if (Raylib.IsKeyPressed(KeyboardKey.F5))
            Tool("Play");
        else if (Raylib.IsKeyPressed(KeyboardKey.F6))
            Tool("Verify");
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            // Esc backs out one layer per press: help and overlay first, then a pending pick or
            // brush, then the selection.
            if (help || verifyLines is not null)
            {
                help = false;
                verifyLines = null;
            }
            else if (picking is not null || brush is not null)
            {
                picking = null;
                brush = null;
                Say("");
            }
            else
                editor.ClearSelection();
        }
        else if (ctrl && Raylib.IsKeyPressed(KeyboardKey.S))
            Tool("Save");
        else if (ctrl && (Raylib.IsKeyPressed(KeyboardKey.Y) || (shift && Raylib.IsKeyPressed(KeyboardKey.Z))))
            Tool("Redo");
        else if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z))
            Tool("Undo");
        else if (ctrl && Raylib.IsKeyPressed(KeyboardKey.D))
            Tool("Copy");
        else if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
            Tool("Delete");
        else if (Raylib.IsKeyPressed(KeyboardKey.G))
            Tool("Snap");
        else if (Raylib.IsKeyPressed(KeyboardKey.Home))
            viewport.Reset();
        else if (Raylib.IsKeyPressed(KeyboardKey.R) && editor.Selection.Count == 1)
        {
            var o = editor.Objects[editor.Selection[0]];
            Try($"rotate {o.Name}", () => editor.Rotate(o.Index, o.Rotation + (shift ? -15f : 15f)));
        }
        else
        {
            // The step is the grid size whether or not snapping is on.
            var step = editor.Grid;
            // Up adds to y, as in the world. IsKeyPressed fires once per press, so holding an
            // arrow moves one step only.
            var nudge = Raylib.IsKeyPressed(KeyboardKey.Left) ? new Vector2(-step, 0) : Raylib.IsKeyPressed(KeyboardKey.Right) ? new Vector2(step, 0)
                : Raylib.IsKeyPressed(KeyboardKey.Up) ? new Vector2(0, step) : Raylib.IsKeyPressed(KeyboardKey.Down) ? new Vector2(0, -step) : Vector2.Zero;
            if (nudge != Vector2.Zero && editor.Selection.Count > 0)
            {
                var selected = editor.Selection.ToList();
                Try("nudge", () => editor.Move(selected, nudge));
            }
        }
    }

    private void EditText(bool ctrl)
    {
        // raylib queues typed characters and returns 0 when the queue is empty, so quick typing
        // within one frame is not lost.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Control codes are left out. ConvertFromUtf32 is needed because a code point above
            // 0xFFFF takes two chars.
            if (c >= 32)
                editBuffer += char.ConvertFromUtf32(c);
        }
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && editBuffer.Length > 0)
            editBuffer = editBuffer[..^1];
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.U))
            editBuffer = "";
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            editingKey = null;
            Say("");
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            // The field is closed before the commit runs, so a refused value does not stay open
            // for typing; the status line then shows the reason.
            var commit = commitEdit;
            var text = editBuffer;
            editingKey = null;
            commit?.Invoke(text);
        }
    }

    /// <summary>
    /// Starts typing into a row. The key must be the row's own key, as DrawInspector compares the
    /// two to find where to show the buffer.
    /// </summary>
    private void BeginEdit(string key, string value, Action<string> commit)
    {
        editingKey = key;
        editBuffer = value;
        commitEdit = commit;
        Say("type the value, Enter to set it, Esc to leave it");
    }

    // ---- Tools ----

    private void Tool(string name)
    {
        // Shared by the tool bar and the shortcuts, so both do exactly the same. A name without a
        // case does nothing.
        switch (name)
        {
            case "Save":
                try
                {
                    // Saving returns normally even if the content check then finds problems: the
                    // file is written, and SaveProblems says what is wrong with it.
                    var path = editor.Save(overwrite: overwriteArmed);
                    overwriteArmed = false;
                    closeWarned = false;
                    log.WriteLine($"editor: saved {editor.Document.File}");
                    if (editor.TableUpdated)
                        log.WriteLine($"editor: level table updated: {Levels.LevelTable.ReadmeFile}");
                    foreach (var problem in editor.SaveProblems)
                        log.WriteLine($"editor: check-content: {problem}");
                    if (editor.SaveProblems.Count == 0)
                    {
                        Say($"saved {path}");
                    }
                    else
                    {
                        ShowOverlay($"SAVED, BUT CHECK-CONTENT REFUSES {editor.Document.File}: {editor.SaveProblems.Count} PROBLEM(S)", editor.SaveProblems, table: false);
                        Say($"saved {path}, but check-content refuses it: {editor.SaveProblems.Count} problem(s), listed above", error: true);
                    }
                }
                catch (Exception ex) when (ex is EditRefusedException or IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    // A file changed by someone else is overwritten only by a second save.
                    overwriteArmed = ex is IOException && ex.Message.Contains("changed on disk", StringComparison.Ordinal);
                    Say($"not saved: {ex.Message}", error: true);
                    log.WriteLine($"editor: not saved: {ex.Message}");
                }
                break;
            case "Undo":
                // The name is read before Undo runs, because afterwards UndoName would name a
                // different step. No name means there is nothing to undo; Redo works alike.
                Say(editor.UndoName is { } u && editor.Undo() ? $"undid {u}" : "nothing to undo");
                break;
            case "Redo":
                Say(editor.RedoName is { } r && editor.Redo() ? $"redid {r}" : "nothing to redo");
                break;
            case "Snap":
                editor.Snap = !editor.Snap;
                Say(editor.Snap ? $"snapping to a grid of {editor.Grid} units" : "snapping off");
                break;
            case "Copy":
                Try("duplicate", () => editor.Duplicate());
                break;
            case "Delete":
                Try("delete", editor.Delete);
                break;
            case "Play":
                // Shortcuts have no layout at hand, so it is worked out from the window here.
                StartPlay(EditorLayout.Of(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
                break;
            case "Verify":
                StartVerify();
                break;
            case "Help":
                help = !help;
                break;
        }
    }

    /// <summary>
    /// Runs one edit and reports how it went in the status line and the log. Only
    /// EditRefusedException counts as a refusal; anything else goes on to the caller.
    /// </summary>
    private void Try(string what, Action edit)
    {
        try
        {
            edit();
            // The editor's own name for the step is preferred, and what is used only when there is
            // no step to undo.
            Say(editor.UndoName is { } done ? done : what);
            log.WriteLine($"editor: {editor.UndoName ?? what}");
        }
        catch (EditRefusedException ex)
        {
            Say($"{what} refused: {ex.Message}", error: true);
            log.WriteLine($"editor: {what} refused: {ex.Message}");
        }
    }

    /// <summary>
    /// Replaces the status line; leaving out the flag also clears an earlier error's colour.
    /// </summary>
    private void Say(string text, bool error = false)
    {
        status = text;
        statusIsError = error;
    }

    // ---- Panels ----

    private void DrawToolbar(EditorLayout layout)
    {
        var bar = layout.Toolbar;
        Raylib.DrawRectangle((int)bar.X, (int)bar.Y, (int)bar.Width, (int)bar.Height, Panel);
        for (var t = 0; t < EditorLayout.Tools.Length; t++)
        {
            var name = EditorLayout.Tools[t];
            var label = name == "Snap" ? (editor.Snap ? "Snap on" : "Snap off") : name == "Save" && editor.Dirty ? "Save*" : name;
            Button(layout.Tool(t), label, name == "Snap" && editor.Snap);
        }
        var title = $"{editor.Document.Name}: {editor.Title}";
        // Just right of the last button, taking its width from the first. The title is left out
        // when fewer than about 40 pixels remain.
        var x = layout.Tool(EditorLayout.Tools.Length - 1).X + layout.Tool(0).Width + 12;
        if (x + 40 < bar.Width)
            Raylib.DrawText(Fit(title, bar.Width - x - 6), (int)x, (int)(bar.Y + 10), FontSize, Text);
    }

    private void DrawStatus(EditorLayout layout)
    {
        var bar = layout.Status;
        Raylib.DrawRectangle((int)bar.X, (int)bar.Y, (int)bar.Width, (int)bar.Height, statusIsError ? Error : PanelLight);
        // Line breaks become spaces because the bar has room for one line.
        Raylib.DrawText(Fit(status.Replace('\n', ' '), bar.Width - 12), (int)bar.X + 6, (int)bar.Y + 5, FontSize, Text);
    }

    private void DrawPalette(EditorLayout layout)
    {
        var rect = layout.Palette;
        Raylib.DrawRectangle((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, Panel);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        icons.BeginFrame();
        for (var row = 0; row < palette.Count; row++)
        {
            var r = layout.PaletteRow(row, paletteScroll);
            // Rows fully outside the panel are skipped, so their icons are not fetched.
            if (r.Y + r.Height < rect.Y || r.Y > rect.Y + rect.Height)
                continue;
            var (prefab, icon) = palette[row];
            Raylib.DrawRectangleRec(ToRaylib(r), brush == prefab ? Selected : PanelLight);
            var side = r.Height - 6;
            if (icon is not null)
            {
                // Fits the icon into a square and keeps its proportions: 64 by 32 in a side of 40
                // becomes 40 by 20, moved down by 10 to sit in the middle. The floor avoids
                // dividing by a zero height.
                var aspect = icon.Size.X / MathF.Max(icon.Size.Y, 1e-3f);
                var (w, h) = aspect >= 1 ? (side, side / aspect) : (side * aspect, side);
                var texture = icons.Get(icon, w, h);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                    new Rectangle(r.X + 3 + (side - w) / 2, r.Y + 3 + (side - h) / 2, w, h), Vector2.Zero, 0f, RColor.White);
            }
            Raylib.DrawText(Fit(EditorPalette.Label(prefab), r.Width - side - 12), (int)(r.X + side + 8), (int)(r.Y + r.Height / 2 - 7), FontSize, Text);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>The inspector's rows: (key, label, value, what a click does), made again only when
    /// the level or the selection changed.</summary>
    private List<(string Key, string Label, string Value, Action? Click)> InspectorRows()
    {
        // The selection is joined into text such as "3,7", so comparing keys compares its contents
        // and order.
        var key = (editor.Version, string.Join(",", editor.Selection));
        if (key != rowsKey)
        {
            rows = MakeInspectorRows();
            rowsKey = key;
        }
        return rows;
    }

    /// <summary>
    /// Builds the rows together with what a click on them does. The actions hold values read now,
    /// such as the present field text, so they are right only until the next version or selection.
    /// </summary>
    private List<(string Key, string Label, string Value, Action? Click)> MakeInspectorRows()
    {
        var rows = new List<(string, string, string, Action?)>();
        if (editor.Selection.Count > 1)
        {
            rows.Add(("", $"{editor.Selection.Count} objects selected", "", null));
            return rows;
        }
        // -1 stands for the level itself and is passed on in that sense to FieldsOf, SetFieldText
        // and PickReference.
        var index = editor.Selection.Count == 1 ? editor.Selection[0] : -1;
        if (index >= 0)
        {
            var o = editor.Objects[index];
            // A row with a key is one that can be typed into; rows with an empty key are never
            // highlighted as being edited.
            rows.Add(("name", "name", o.Name, () => BeginEdit("name", o.Name, text => Try("rename", () => editor.Rename(index, text)))));
            rows.Add(("", "prefab", o.Prefab ?? "(none)", null));
            rows.Add(("", "position", $"{o.Position.X:0.###}, {o.Position.Y:0.###}", null));
            rows.Add(("", "rotation", $"{o.Rotation:0.#}", null));
            rows.Add(("", "size", $"{editor.SizeOf(index).X:0.###}, {editor.SizeOf(index).Y:0.###}", null));
        }
        else
        {
            rows.Add(("", "LEVEL SETTINGS", "", null));
            rows.Add(("title", "title", editor.Title, () => BeginEdit("title", editor.Title, text => Try("title", () => editor.SetTitle(text)))));
            rows.Add(("note", "note", editor.Note, () => BeginEdit("note", editor.Note, text => Try("note", () => editor.SetNote(text)))));
            rows.Add(("", "theme", editor.Theme, () =>
            {
                var themes = editor.Themes;
                // Takes the next theme and wraps round: of three, index 2 goes to 0. A theme not
                // in the list has index -1 and so goes to the first.
                var next = themes[(themes.ToList().IndexOf(editor.Theme) + 1) % themes.Count];
                Try("theme", () => editor.SetTheme(next));
            }));
            rows.Add(("", "drawer", editor.Drawer == DrawerKind.Spline ? "spline (draw areas)" : "freehand", () =>
                Try("drawer", () => editor.SetDrawer(editor.Drawer == DrawerKind.Spline ? DrawerKind.Freehand : DrawerKind.Spline))));
            rows.Add(("", "solution", editor.Solution.Count == 0 ? "none" : $"{editor.Solution.Count} stroke(s)", null));
        }
        string? component = null;
        foreach (var field in editor.FieldsOf(index))
        {
            // A heading is added whenever the component differs from the previous field's, so the
            // fields must arrive grouped by component.
            if (field.Component != component)
            {
                component = field.Component;
                rows.Add(("", field.Component.ToUpperInvariant(), "", null));
            }
            // Serves as the row's key and as the name of the edit in messages.
            var key = $"{field.Component}.{field.Name}";
            // The field's kind decides the click: a bool flips, an enum steps to its next option,
            // a reference waits for a click in the level, and anything else is typed as text.
            Action click = field.Kind switch
            {
                FieldKind.Bool => () => Try(key, () => editor.SetFieldText(index, field.Component, field.Name, field.Value == "true" ? "false" : "true")),
                FieldKind.Enum => () =>
                {
                    var next = field.Options[(field.Options.ToList().IndexOf(field.Value) + 1) % field.Options.Count];
                    Try(key, () => editor.SetFieldText(index, field.Component, field.Name, next));
                },
                FieldKind.Reference or FieldKind.ReferenceList => () =>
                {
                    picking = (index, field.Component, field.Name);
                    Say(field.Kind == FieldKind.Reference
                        ? $"click the object for {key} (empty ground clears it, Esc cancels)"
                        : $"click an object to add it to {key} or take it out (Esc cancels)");
                },
                _ => () => BeginEdit(key, field.Value, text => Try(key, () => editor.SetFieldText(index, field.Component, field.Name, text))),
            };
            rows.Add((key, field.Name + (field.SetInFile ? " *" : ""), field.Value, click));
        }
        return rows;
    }

    private void DrawInspector(EditorLayout layout)
    {
        var rect = layout.Inspector;
        Raylib.DrawRectangle((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, Panel);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        var rows = InspectorRows();
        var labelWidth = rect.Width * 0.45f;
        for (var k = 0; k < rows.Count; k++)
        {
            var y = rect.Y + 4 + k * EditorLayout.InspectorRowHeight - inspectorScroll;
            if (y + EditorLayout.InspectorRowHeight < rect.Y || y > rect.Y + rect.Height)
                continue;
            var (key, label, value, click) = rows[k];
            var editing = key.Length > 0 && key == editingKey;
            if (editing)
                Raylib.DrawRectangle((int)rect.X, (int)y - 2, (int)rect.Width, (int)EditorLayout.InspectorRowHeight, PanelLight);
            // A row with neither value nor action is drawn as a heading.
            var heading = value.Length == 0 && click is null;
            Raylib.DrawText(Fit(label, labelWidth - 10), (int)rect.X + 6, (int)y, FontSize, heading ? Accent : Text);
            // The cursor blinks twice as fast as seconds pass: at 1.3 s the count is 2, even, so
            // it shows; at 1.6 s it is 3 and hidden.
            var shown = editing ? editBuffer + (((int)(Raylib.GetTime() * 2) % 2 == 0) ? "|" : "") : value;
            Raylib.DrawText(Fit(shown, rect.Width - labelWidth - 10), (int)(rect.X + labelWidth + 4), (int)y, FontSize, editing ? Accent : Selected);
        }
        Raylib.EndScissorMode();
    }

    private void InspectorClick(EditorLayout layout, Vector2 mouse)
    {
        // Reverses DrawInspector's placing of rows, including the 2 pixels a highlight starts
        // above its text. With rows 20 high, no scroll and the pointer 45 below the top, 43 / 20
        // gives row 2. Floor makes a point above the first row -1 instead of 0.
        var row = (int)MathF.Floor((mouse.Y - layout.Inspector.Y - 4 + inspectorScroll + 2) / EditorLayout.InspectorRowHeight);
        var rows = InspectorRows();
        if (row >= 0 && row < rows.Count && rows[row].Click is { } click)
        {
            // Cleared before the click, because the click may itself begin an edit and set the
            // key.
            editingKey = null;
            click();
        }
    }

    private void DrawHelp(EditorLayout layout)
    {
        (string Keys, string Action)[] lines =
        [
            ("SHORTCUTS", ""),
            ("palette entry, then the level", "place a prefab (Shift: keep placing)"),
            ("click / Shift+click", "select / add to the selection"),
            ("drag an object", "move (on the grid when snapping)"),
            ("drag the corner handle", "resize"),
            ("drag the round handle", "rotate"),
            ("arrows", "nudge by one grid step"),
            ("R / Shift+R", "rotate by 15 degrees"),
            ("Ctrl+D", "duplicate"),
            ("Delete", "delete"),
            ("Ctrl+Z / Ctrl+Y", "undo / redo (also Ctrl+Shift+Z)"),
            ("G", "snapping on / off"),
            ("Ctrl+S", "save (checked by the loader first)"),
            ("wheel / right drag / Home", "zoom / pan / the whole view"),
            ("click a field", "edit it (Enter sets, Esc leaves)"),
            ("F5 / Play", "play-test; a won play records the solution"),
            ("F6 / Verify", "the level gate of verify-levels on this level"),
            ("F1 / Esc", "this help"),
        ];
        var w = MathF.Min(layout.Window.X - 20, 660);
        var h = MathF.Min(layout.Window.Y - 20, lines.Length * 22 + 20);
        var x = (layout.Window.X - w) / 2;
        var y = (layout.Window.Y - h) / 2;
        // The keys take 42 percent of the width and the descriptions the rest, both cut to their
        // column.
        var column = w * 0.42f;
        Raylib.DrawRectangle((int)x, (int)y, (int)w, (int)h, new RColor(20, 22, 36, 235));
        for (var k = 0; k < lines.Length; k++)
        {
            var row = (int)y + 10 + k * 22;
            Raylib.DrawText(Fit(lines[k].Keys, column - 8), (int)x + 12, row, FontSize, k == 0 ? Accent : Selected);
            Raylib.DrawText(Fit(lines[k].Action, w - column - 24), (int)(x + 12 + column), row, FontSize, Text);
        }
    }

    private static void Button(Rect r, string label, bool on)
    {
        Raylib.DrawRectangleRec(ToRaylib(r), on ? Selected : PanelLight);
        // Cut before it is measured, so the text that is really drawn is the one centred.
        label = Fit(label, r.Width - 4);
        var width = Raylib.MeasureText(label, FontSize);
        Raylib.DrawText(label, (int)(r.X + (r.Width - width) / 2), (int)(r.Y + (r.Height - FontSize) / 2), FontSize, Text);
    }

    private static void Label(string text, Vector2 at, RColor color)
    {
        var width = Raylib.MeasureText(text, FontSize);
        Raylib.DrawRectangle((int)at.X - 3, (int)at.Y - 2, width + 6, FontSize + 4, new RColor(20, 22, 36, 200));
        Raylib.DrawText(text, (int)at.X, (int)at.Y, FontSize, color);
    }

    /// <summary><paramref name="text"/> cut to <paramref name="width"/> pixels of the editor's font.</summary>
    private static string Fit(string text, float width) => EditorText.Fit(text, width, t => Raylib.MeasureText(t, FontSize));

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Without this, an edit made after closing would still call RebuildView on a window that
        // is gone.
        editor.Changed -= RebuildView;
        // The backend was given the renderer, so it goes before the renderer does.
        play?.Dispose();
        playBackend?.Dispose();
        view?.Dispose();
        if (targetSize != Vector2.Zero)
            Raylib.UnloadRenderTexture(target);
        icons.Dispose();
        renderer.Dispose();
        // Last, because unloading textures needs the OpenGL context that closes with the window.
        Raylib.CloseWindow();
    }
}
