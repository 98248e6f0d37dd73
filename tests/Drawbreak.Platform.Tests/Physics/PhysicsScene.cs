/*
 * Gives the physics tests an engine and its PhysicsWorld, along with short builders for common
 * objects. The builders go through Object, which makes a bare object at a position, and the
 * dynamic ones add a body through Body and then a collider. Step runs whole engine frames, so
 * components and physics advance together as they would in the program. An instance owns its own
 * engine, which keeps scenes apart.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Physics;

/// <summary>A fresh engine with a physics world, stepped at a fixed 1/50 s, and builders for the
/// pieces the tests put in it.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 0.02f;

    /// <summary>
    /// Null settings or trace are handed on to the fixture as they are; a test passes a writer when
    /// it wants to read the engine's messages.
    /// </summary>
    public PhysicsScene(PhysicsSettings? settings = null, TextWriter? trace = null)
    {
        Engine = EngineFixture.Create(trace, physics: settings);
        // Fixed step and frame have the same length, so a count of frames can be read as a count
        // of physics steps.
        Engine.Time.FixedDeltaTime = Dt;
        World = PhysicsWorld.Of(Engine);
    }

    public Engine Engine { get; }

    public PhysicsWorld World { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(Dt);
    }

    public GameObject Object(string name, Vector2 position, float degrees = 0f, int layer = 0)
    {
        var go = Engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(position, 0f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        return go;
    }

    /// <summary>
    /// Static because the object gets no Rigidbody2D. Size is the full width and height, so a size
    /// of 1 reaches 0.5 from the centre.
    /// </summary>
    public BoxCollider2D StaticBox(string name, Vector2 center, Vector2 size, int layer = 0)
    {
        var box = Object(name, center, layer: layer).AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Adds a body to an existing object, for tests that need another body type or add their own
    /// collider.
    /// </summary>
    public Rigidbody2D Body(GameObject go, float mass = 1f, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody2D DynamicBox(string name, Vector2 center, Vector2 size, float mass = 1f, int layer = 0)
    {
        var go = Object(name, center, layer: layer);
        var rb = Body(go, mass);
        go.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    public Rigidbody2D DynamicCircle(string name, Vector2 center, float radius, float mass = 1f, int layer = 0)
    {
        var go = Object(name, center, layer: layer);
        var rb = Body(go, mass);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    /// <summary>A drawn stroke: a dynamic body whose edge chain runs through <paramref name="localPoints"/>.</summary>
    public Rigidbody2D Stroke(string name, Vector2 position, IReadOnlyList<Vector2> localPoints, float mass = 1f, float edgeRadius = 0.05f, int layer = 0)
    {
        var go = Object(name, position, layer: layer);
        var rb = Body(go, mass);
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.EdgeRadius = edgeRadius;
        edge.SetPoints(localPoints);
        return rb;
    }

    /// <summary>Points along a straight line from <paramref name="from"/> to <paramref name="to"/>, like a pointer drag.</summary>
    public static List<Vector2> Line(Vector2 from, Vector2 to, int points)
    {
        var list = new List<Vector2>(points);
        // Both ends are included, so 41 points over a length of 4 lie 0.1 apart. Needs at least
        // two points: with one, the fraction is 0/0 and the point is not a number.
        for (var i = 0; i < points; i++)
            list.Add(Vector2.Lerp(from, to, i / (float)(points - 1)));
        return list;
    }

    /// <summary>
    /// Drops Z.
    /// </summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
