/*
 * Times one fixed step of the same tumbling bodies in two worlds, one built with direct engine
 * calls and one through the game's physics layer. Setup builds both for the current N from
 * TumblerScene's figures and warms them up in lockstep. Each benchmark then keeps stepping its own
 * world, so state carries over between invocations. The two builders must stay matched, or the
 * ratio compares different scenes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Drawbreak.Bench;

/// <summary>
/// One fixed physics step of the same tumbling scene, through the game's physics layer and
/// straight on the engine. The ratio is the layer's overhead per step: transform sync, gravity
/// scale, contact bookkeeping and event dispatch.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private World raw = null!;
    private PhysicsWorld layer = null!;

    [Params(50, 200, 1000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        raw = BuildRaw(N);
        layer = BuildLayer(N);
        // 300 steps of 0.02 s are 6 s of simulated time, in which the container turns 3 rad, so
        // the starting grid has fallen and is tumbling before timing begins.
        for (var i = 0; i < TumblerScene.WarmUpSteps; i++)
        {
            raw.Step(TumblerScene.Step);
            layer.Step(TumblerScene.Step);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawEngineStep() => raw.Step(TumblerScene.Step);

    [Benchmark]
    public void PhysicsLayerStep() => layer.Step(TumblerScene.Step);

    private static World BuildRaw(int n)
    {
        var world = new World(new AVector2(0f, -9.81f));
        var container = world.CreateBody(AVector2.Zero, 0f, BodyType.Kinematic);
        foreach (var (center, half) in TumblerScene.Walls(n))
        {
            // The engine takes full width and height, so the half-sizes are doubled; the offset is
            // in the container's frame, so the walls turn with it.
            var f = container.CreateRectangle(half.X * 2f, half.Y * 2f, 1f, new AVector2(center.X, center.Y));
            f.Friction = TumblerScene.Friction;
        }
        container.AngularVelocity = TumblerScene.TurnRate;
        for (var i = 0; i < n; i++)
        {
            var p = TumblerScene.BodyPosition(n, i);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            body.AngularDamping = TumblerScene.AngularDamping;
            // Even bodies are boxes 0.4 wide, odd ones discs of radius 0.2, so both are equally
            // wide; BuildLayer must split them by the same parity.
            var f = i % 2 == 0
                ? body.CreateRectangle(TumblerScene.BodySize, TumblerScene.BodySize, 1f, AVector2.Zero)
                : body.CreateCircle(TumblerScene.BodySize * 0.5f, 1f);
            f.Friction = TumblerScene.Friction;
        }
        return world;
    }

    private static PhysicsWorld BuildLayer(int n)
    {
        var engine = GameSession.Create(new GameSessionOptions { Content = GameContent.None }).Engine;
        var world = PhysicsWorld.Of(engine);
        var container = engine.CreateObject("container");
        var rb = container.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        // The layer takes degrees per second where the raw body takes radians: 0.5 rad/s becomes
        // about 28.6.
        rb.AngularVelocity = TumblerScene.TurnRate * 180f / MathF.PI;
        foreach (var (center, half) in TumblerScene.Walls(n))
        {
            var wall = container.AddComponent<BoxCollider2D>();
            wall.Size = half * 2f;
            wall.Offset = center;
        }
        for (var i = 0; i < n; i++)
        {
            var p = TumblerScene.BodyPosition(n, i);
            var go = engine.CreateObject(i % 2 == 0 ? "box" : "disc");
            go.Transform.Position = new Vector3(p, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            body.UseAutoMass = true;
            body.AngularDrag = TumblerScene.AngularDamping;
            if (i % 2 == 0)
                go.AddComponent<BoxCollider2D>().Size = new Vector2(TumblerScene.BodySize);
            else
                go.AddComponent<CircleCollider2D>().Radius = TumblerScene.BodySize * 0.5f;
        }
        return world;
    }
}
