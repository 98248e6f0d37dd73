using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Game.Tests.Drawing;

/// <summary>
/// A spline level being played: the play scene without its freehand drawer, a shape template
/// (a two-point spline, an edge collider, a kinematic body of mass 3, the drawn-body marker), a
/// draw area covering x −2…2, y −2…2 (more can be added), a hint and a spline drawer whose line of
/// sight is blocked by the terrain layer (10).
/// </summary>
internal sealed class SplineScene
{
    public const int TerrainLayer = 10;

    public SplineScene(bool useAfterLineDrawn = false, Action<SplineDrawer>? configure = null)
    {
        Play = new PlayScene(freehand: false);
        Play.Judge.useAfterLineDrawn = useAfterLineDrawn;
        Hint = Engine.CreateObject("Hint", Play.Judge.Transform);
        Play.Judge.hint = Hint;

        ShapeTemplate = Engine.CreateTemplateObject("SplineShape");
        var spline = ShapeTemplate.AddComponent<SplineShape>();
        spline.Points = [Vector3.Zero, new Vector3(0.1f, 0f, 0f)];
        var body = ShapeTemplate.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Mass = 3f;
        ShapeTemplate.AddComponent<EdgeCollider2D>().EdgeRadius = 0.05f;
        ShapeTemplate.AddComponent<LineDraw>();

        var areas = new List<Collider2D> { Area(new Vector2(-2, -2), new Vector2(2, 2)) };
        var drawerObject = Engine.CreateObject("SplineDrawer", Play.Judge.Transform);
        drawerObject.SetActive(false);
        Drawer = drawerObject.AddComponent<SplineDrawer>();
        Drawer.shapeTemplate = ShapeTemplate;
        Drawer.drawAreaColliders = [.. areas];
        Drawer.contactFilter = ContactFilter2D.ForLayers(LayerMask.FromLayer(TerrainLayer), useTriggers: false);
        Drawer.OnDrawnEvent.AddListener(() => DrawnEvents++);
        configure?.Invoke(Drawer);
        drawerObject.SetActive(true);
        Play.Game.Frames(1);
    }

    public PlayScene Play { get; }

    public Engine Engine => Play.Engine;

    public GameObject ShapeTemplate { get; }

    public GameObject Hint { get; }

    public SplineDrawer Drawer { get; }

    public int DrawnEvents { get; private set; }

    /// <summary>Live shapes other than the template.</summary>
    public SplineShape[] Shapes => Engine.FindObjectsOfType<SplineShape>();

    /// <summary>A trigger box from <paramref name="min"/> to <paramref name="max"/> on no layer in particular.</summary>
    public BoxCollider2D Area(Vector2 min, Vector2 max)
    {
        var go = Engine.CreateObject("DrawArea");
        go.Transform.Position = new Vector3((min + max) / 2f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = max - min;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A solid wall on the terrain layer.</summary>
    public BoxCollider2D Wall(Vector2 centre, Vector2 size)
    {
        var go = Engine.CreateObject("Wall");
        go.Layer = TerrainLayer;
        go.Transform.Position = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public void Frame(Vector2 world, bool down) => Play.Frame(world, down);

    public void Stroke(params Vector2[] points) => Play.Stroke(points);

    /// <summary>A press at the first point (which only creates the shape), then one frame at each
    /// point (the first of them anchors), then a release at the last.</summary>
    public void Draw(params Vector2[] points)
    {
        Frame(points[0], down: true);
        Stroke(points);
    }

    /// <summary>Just over the drawer's spacing (99 pixels): a row of samples this far apart gets
    /// one spline point a sample, each <see cref="SplineDrawer.PointSpacing"/> along the row.</summary>
    public const float OnePointAStep = 0.515625f;

    /// <summary>Points along x from (−1.5, y), <paramref name="step"/> apart.</summary>
    public static Vector2[] Row(int count, float step = OnePointAStep, float y = 0f) =>
        Enumerable.Range(0, count).Select(i => new Vector2(-1.5f + i * step, y)).ToArray();
}
