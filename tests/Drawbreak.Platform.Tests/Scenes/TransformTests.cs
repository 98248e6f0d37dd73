/*
 * Checks that position, rotation and scale combine through parents, that reparenting keeps either
 * world or local values, and that Euler angles convert to quaternions and back. Angles are in
 * degrees. No test runs a frame, so transforms must answer correctly straight after a change.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotating in floats leaves small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeThroughParents()
    {
        var engine = EngineFixture.Create();
        var parent = engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(2, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = engine.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1, 0, 0) grows to (2, 0, 0), turns
        // to (0, 2, 0) and moves to (2, 2, 0).
        Near(new Vector3(2, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // The setter works backwards through the parent: taking off (2, 0, 0) leaves (-2, 0, 0),
        // turning back by 90 degrees gives (0, 2, 0), and halving gives (0, 1, 0).
        child.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 0, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPoseOrLocalValues(bool worldPositionStays)
    {
        var engine = EngineFixture.Create();
        var parent = engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 5, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var go = engine.CreateObject("go");
        go.Transform.Position = new Vector3(1, 1, 0);

        go.Transform.SetParent(parent.Transform, worldPositionStays);

        // When the world pose stays, the local values absorb the parent's offset and angle; when
        // it does not, the local values stay and the object takes on the parent's 45 degrees.
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 0), go.Transform.Position);
            Assert.Equal(0f, go.Transform.EulerAngles.Z, 3);
        }
        else
        {
            Near(new Vector3(1, 1, 0), go.Transform.LocalPosition);
            Assert.Equal(45f, go.Transform.EulerAngles.Z, 3);
        }
        Assert.DoesNotContain(go, engine.Scenes.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 30)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Compares rotations and not angles, since different angle triples can mean one rotation.
        // A quaternion and its negative do too, hence the absolute value, which is 1 for a perfect
        // match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var engine = EngineFixture.Create();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b", a.Transform);
        // b is already a child of a, so accepting this would close a loop in which neither has a
        // root to compose world values from.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
