using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Drawing;

/// <summary>
/// The freehand drawer of a level: a press outside the interface starts a copy of
/// <see cref="lineTemplate"/> that follows the pointer; a release outside the interface keeps a
/// line of at least three points as a dynamic body and switches the drawer off for the level, or
/// throws a shorter one away so the player may draw again. A release over the interface leaves
/// the stroke open. One live drawer; a second destroys its own object at the end of the frame.
/// </summary>
public sealed class LineCreator : Component, IContentChecked
{
    /// <summary>Collider points of a line of three accepted points: shorter lines are discarded.</summary>
    public const int MinimumColliderPoints = 6;

    public static LineCreator? instance
    {
        get => GameContext.Current.Instance<LineCreator>();
        set => GameContext.Current.SetInstance(value);
    }

    public GameObject? lineTemplate;

    /// <summary>Copied where a line that is thrown away ended (<see cref="StrokeRefusal"/>); optional.</summary>
    public GameObject? refusedMark;
    [NotContent] public Line? activeLine;
    public bool is_drawing;
    public bool enable_to_drawing = true;
    [NotContent] public bool callOnce;

    private bool duplicate;
    private Pointer? pointerService;
    private PhysicsWorld? world;
    private UIHitTest? hitTest;
    private CameraRegistry? cameras;
    // The diagnostics last written: each is written again only when it changes.
    private bool? reportedOverUI;
    private Collider2D? reportedHit;

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (lineTemplate is null)
            yield return (nameof(lineTemplate), "a drawer needs lineTemplate: the line prefab each stroke copies");
        else if (lineTemplate.GetComponent<Line>() is null)
            yield return (nameof(lineTemplate), $"the line template '{lineTemplate.Name}' has no Line component; give it one or point lineTemplate at the line prefab");
    }

    protected override void Awake()
    {
        if (Engine.Context.Instance<LineCreator>() is { IsAlive: true } first && first != this)
        {
            duplicate = true;
            Engine.Destroy(GameObject);
            return;
        }
        Engine.Context.SetInstance(this);
        pointerService = Engine.Services.TryGet<Pointer>();
        world = Engine.Services.TryGet<PhysicsWorld>();
        hitTest = UIHitTest.Of(Engine);
        cameras = CameraRegistry.Of(Engine);
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<LineCreator>() == this)
            Engine.Context.SetInstance<LineCreator>(null);
    }

    private Pointer? Pointer => pointerService;

    protected override void Update()
    {
        if (duplicate || Pointer is not { } pointer)
            return;
        var overUI = IsPointerOverUIObject();
        if (reportedOverUI != overUI)
        {
            reportedOverUI = overUI;
            Log.Diagnostic(overUI ? "Pointer Over UI : True" : "Pointer Over UI : False");
        }

        if (pointer.Held && !IsPointerOverUIObject() && enable_to_drawing && !callOnce && !Engine.Interruptions.Any)
        {
            Draw();
            callOnce = true;
        }

        if (pointer.ReleasedThisFrame && !hitTest!.IsPointerOverUI(pointer.Position) && is_drawing)
        {
            is_drawing = false;
            if (MinLineLengthCheck(MinimumColliderPoints))
            {
                enable_to_drawing = false;
                UpdateLineStatus();
                activeLine = null;
            }
            else
            {
                var points = activeLine.Exists() && activeLine!.mpoints is { } drawn ? drawn.Count : 0;
                StrokeRefusal.Show(this, "freehand", points <= 1 ? StrokeRefusal.Tap : StrokeRefusal.Short, points,
                    PointerWorldPosition(pointer), refusedMark);
                if (activeLine.Exists())
                    Engine.DestroyImmediate(activeLine!.GameObject);
                activeLine = null;
                ResetValues();
            }
        }

        if (activeLine.Exists())
            activeLine!.Updateline(PointerWorldPosition(pointer));
    }

    protected override void FixedUpdate()
    {
        if (duplicate || Pointer is not { Held: true } pointer || world is null)
        {
            reportedHit = null;
            return;
        }
        // A ray of zero direction asks what lies at its origin: a point test.
        var hit = world.OverlapPoint(PointerWorldPosition(pointer));
        if (hit is not null && hit != reportedHit)
            Log.Diagnostic($"raycast hit collider name: {hit.GameObject.Name}");
        reportedHit = hit;
    }

    /// <summary>Begins a stroke: a new copy of the line template, named "Line".</summary>
    public void Draw()
    {
        Log.Info("Draw call!!!!!!!!!!");
        is_drawing = true;
        if (!lineTemplate.Exists())
        {
            Log.Error($"drawer '{Name}' has no line template; set lineTemplate to the line prefab");
            return;
        }
        var copy = Engine.Instantiate(lineTemplate!);
        activeLine = copy.GetComponent<Line>();
        copy.Name = "Line";
        if (activeLine is null)
            Log.Error($"the line template '{lineTemplate!.Name}' has no Line component; the stroke draws nothing");
    }

    /// <summary>Accepts the current line: it becomes a dynamic body and the drawer switches off.</summary>
    public void UpdateLineStatus()
    {
        if (activeLine.Exists())
        {
            activeLine!.Release();
            if (activeLine.mpoints is { } points)
                LevelManager.Live?.AddInk(LevelInfo.Ink(points));
        }
        GameObject.SetActive(false);
    }

    /// <summary>Accepts the current line at once, whatever its length.</summary>
    [Action]
    public void DrawOnView()
    {
        enable_to_drawing = false;
        UpdateLineStatus();
        activeLine = null;
    }

    /// <summary>Back to ready: no line, not drawing, drawing permitted.</summary>
    public void ResetValues()
    {
        activeLine = null;
        is_drawing = false;
        callOnce = false;
        enable_to_drawing = true;
    }

    private bool IsPointerOverUIObject() =>
        Pointer is { } pointer && hitTest!.IsPointerOverUI(pointer.Position);

    private bool MinLineLengthCheck(int value) =>
        activeLine.Exists() && activeLine!.edgeCollider is { } collider && collider.Points.Count >= value;

    private Vector2 PointerWorldPosition(Pointer pointer)
    {
        var camera = cameras!.Main;
        return camera is null ? pointer.Position : camera.ScreenToWorldPoint(pointer.Position);
    }
}
