/*
 * Checks that the physics gives identical results for identical input. RunScene builds a crowded
 * scene from scratch, steps it and folds the final poses into one 64-bit hash, and the test
 * compares the hashes of separate runs. Nothing is carried from one run to the next, so a
 * difference has to come from the simulation itself.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class DeterminismTests
{
    private static ulong RunScene(int steps)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", new Vector2(0f, -1f), new Vector2(30f, 1f));
        scene.StaticBox("left", new Vector2(-15f, 5f), new Vector2(1f, 12f));
        scene.StaticBox("right", new Vector2(15f, 5f), new Vector2(1f, 12f));
        var bodies = new List<Rigidbody2D>();
        // Positions and stroke shapes come from the index alone, with no random source, so two
        // runs start alike.
        for (var i = 0; i < 20; i++)
        {
            var points = Enumerable.Range(0, 8).Select(k => new Vector2(k * 0.2f, MathF.Sin(k + i) * 0.3f)).ToList();
            bodies.Add(scene.Stroke($"stroke{i}", new Vector2(-12f + i * 1.2f, 4f + (i % 3)), points));
            bodies.Add(scene.DynamicBox($"box{i}", new Vector2(-12f + i * 1.2f, 7f), new Vector2(0.4f, 0.3f)));
            if (i % 2 == 0)
                bodies.Add(scene.DynamicCircle($"ball{i}", new Vector2(-11.5f + i * 1.2f, 9f), 0.2f));
        }
        var plank = scene.DynamicBox("plank", new Vector2(2f, 3f), new Vector2(4f, 0.2f));
        plank.GameObject.AddComponent<HingeJoint2D>();
        bodies.Add(plank);
        var gear = scene.Object("gear", new Vector2(-6f, 1f));
        var gearBody = scene.Body(gear, type: RigidbodyType2D.Kinematic);
        gearBody.AngularVelocity = 45f;
        gear.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.3f);
        bodies.Add(gearBody);

        scene.Step(steps);

        // FNV-1a with its 64-bit offset basis and prime, fed 32 bits at a time. Order matters, so
        // the bodies are hashed in the order they were added.
        var hash = 14695981039346656037UL;
        void Mix(float f)
        {
            // Hashes the raw bits, so a difference in the last binary place already changes the
            // result.
            hash ^= (uint)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            Mix(t.Position.X);
            Mix(t.Position.Y);
            Mix(t.Rotation.Z);
            Mix(t.Rotation.W);
        }
        return hash;
    }

    [Fact]
    public void TheSameSceneSteppedTwiceGivesTheSamePosesBitForBit()
    {
        var first = RunScene(600);
        var second = RunScene(600);

        Assert.Equal(first, second);
        // Guards against a hash that ignores motion: one step fewer must give another value.
        Assert.NotEqual(RunScene(599), first);
    }
}
