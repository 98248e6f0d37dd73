/*
 * Runs particle bursts on a test engine and checks that they repeat for a given seed, follow
 * gravity, run out, and can remove their own object. Run builds a system inside a construction
 * scope, so that its fields are set before it wakes, then records the particles after each frame.
 * The other tests drive the engine themselves, because they need to look at the burst before the
 * first frame or to change it while it lives.
 */
using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static List<Particle[]> Run(int seed, int frames = 30, bool randomRotation = true)
    {
        var engine = EngineFixture.Create();
        ParticleSystem ps;
        // Fields are set before Awake, as content sets them.
        using (engine.BeginConstruction())
        {
            var go = engine.CreateObject("Burst");
            go.Transform.Position = new Vector3(1f, 2f, 0f);
            ps = go.AddComponent<ParticleSystem>();
            ps.Seed = seed;
            ps.RandomRotation = randomRotation;
            // Spin has to be zero as well, or particles that start upright would turn as they age.
            ps.MaxSpin = randomRotation ? ps.MaxSpin : 0f;
        }
        var snapshots = new List<Particle[]>();
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(1f / 60f);
            // The particles are copied, because the system goes on changing its own collection in
            // later frames.
            snapshots.Add([.. ps.Particles]);
        }
        return snapshots;
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesBitForBit()
    {
        var a = Run(7);
        var b = Run(7);
        Assert.Equal(a.Count, b.Count);
        for (var i = 0; i < a.Count; i++)
            Assert.Equal(a[i], b[i]);
        // Guards against a seed that is ignored, which would pass the comparisons above.
        Assert.NotEqual(a[5], Run(8)[5]);
    }

    [Fact]
    public void WithoutRandomRotationEveryParticleStaysUprightAndTheRestIsUnchanged()
    {
        var upright = Run(7, 5, randomRotation: false)[4];
        var turned = Run(7, 5)[4];
        Assert.All(upright, p => Assert.Equal(0f, p.Rotation));
        Assert.Contains(turned, p => p.Rotation != 0f);
        // Positions must match exactly, so turning rotation off must not shift the random numbers
        // that the other values are made from.
        Assert.Equal(turned.Select(p => p.Position), upright.Select(p => p.Position));
    }

    [Fact]
    public void BurstSpreadsFallsAndDiesWithinItsLifetime()
    {
        var engine = EngineFixture.Create();
        ParticleSystem ps;
        using (engine.BeginConstruction())
        {
            ps = engine.CreateObject("Burst").AddComponent<ParticleSystem>();
            // Without drag only gravity changes the velocity, so the mean vertical speed falls by
            // Gravity * 0.1 in a frame of 0.1 s.
            ps.Drag = 0f;
            ps.SpeedMin = ps.SpeedMax = 3f;
        }
        // The burst is already there when the construction scope ends, before any frame has run.
        Assert.Equal(ps.Count, ps.Particles.Count);
        Assert.All(ps.Particles, p => Assert.Equal(3f, p.Velocity.Length(), 3));
        var before = ps.Particles.Average(p => p.Velocity.Y);
        engine.RunFrame(0.1f);
        Assert.Equal(before - ps.Gravity * 0.1f, ps.Particles.Average(p => p.Velocity.Y), 3);
        // Colour and size run from start to end over each particle's life.
        var first = ps.Particles[0];
        Assert.Equal(Color.Lerp(ps.StartColor, ps.EndColor, first.Life01), ps.ColorOf(first));
        Assert.True(ps.SizeOf(first) < ps.StartSize);
        // With the frame above this makes 1.1 s in all, by which time the whole burst must have
        // died.
        for (var i = 0; i < 10; i++)
            engine.RunFrame(0.1f);
        Assert.Empty(ps.Particles);
    }

    [Fact]
    public void EmitAddsOnDemandAndDestroyWhenDoneRemovesTheObject()
    {
        var engine = EngineFixture.Create();
        var go = engine.CreateObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.DestroyWhenDone = true;
        ps.StartColor = Color.Parse("#FF5A5F");
        ps.Emit(5);
        // The system woke when it was added and made its own burst, so the five come on top of
        // Count.
        Assert.Equal(ps.Count + 5, ps.Particles.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
        // The limit of 20 frames, 2 s, lets the test fail instead of looping for ever if the
        // object is not removed.
        for (var i = 0; i < 20 && go.IsAlive; i++)
            engine.RunFrame(0.1f);
        Assert.False(go.IsAlive);
    }
}
