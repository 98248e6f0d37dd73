/*
 * Runs position shakes frame by frame and checks the path they leave. The Shake helper steps the
 * engine until the completion callback has fired and returns the recorded positions, on which the
 * tests check bounds, length, end point and repeatability. Its random draws come from the engine's
 * tween generator, so a result depends on the seed and on the shakes run before it on that engine.
 * Two further tests start a shake themselves to cover an outside move and loops.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Platform.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// Not the origin, so a shake that ended at zero instead of returning to its start would be
    /// caught.
    /// </summary>
    private static readonly Vector3 Rest = new(0.25f, -0.5f, -10f);

    /// <summary>Shakes a camera-like object at <see cref="Rest"/> and returns its local position
    /// after every frame.</summary>
    private static List<Vector3> Shake(Engine engine, float duration, Vector3 strength, int vibrato, float randomness,
        bool snapping, bool fadeOut, ShakeRandomness mode, float dt = 1f / 60f)
    {
        var camera = engine.Thing("camera", Rest);
        var completed = false;
        // The flag is set inside a frame, and the position is recorded after that frame, so the
        // last entry of the path is where the finished shake left the object.
        camera.ShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut, mode)
            .OnComplete(() => completed = true);
        var path = new List<Vector3>();
        while (!completed)
        {
            engine.Frames(1, dt);
            path.Add(camera.LocalPosition);
            // Turns an endless loop into a failure; at 1/60 s a frame the limit is well over two
            // minutes of shaking.
            Assert.True(path.Count < 10_000, "the shake never ended");
        }
        return path;
    }

    /// <summary>
    /// The last row snaps and has whole-number strengths; the others stay unsnapped. Z strength is
    /// 0 except in the Harmonic row, so the test must not divide by it.
    /// </summary>
    public static TheoryData<float, Vector3, int, float, bool, bool, ShakeRandomness> Shakes() => new()
    {
        // The flow controller's camera shake.
        { 0.1f, new Vector3(0.3f, 0.3f, 0f), 8, 100f, false, true, ShakeRandomness.Full },
        { 1f, new Vector3(0.5f, 0.2f, 0f), 30, 90f, false, false, ShakeRandomness.Full },
        { 0.6f, new Vector3(1f, 1f, 0.5f), 20, 180f, false, true, ShakeRandomness.Harmonic },
        { 0.5f, new Vector3(3f, 3f, 0f), 12, 45f, true, false, ShakeRandomness.Full },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void AShakeStaysWithinItsStrengthAndEndsExactlyAtItsStart(float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut, ShakeRandomness mode)
    {
        var engine = EngineFixture.Create();
        var path = Shake(engine, duration, strength, vibrato, randomness, snapping, fadeOut, mode);

        Assert.Equal(Rest, path[^1]);
        // Whole frames needed at 60 per second: 6, 60, 36 and 30 for the four rows. The small
        // subtraction keeps a float product a hair above a whole number from being rounded up to
        // one frame more.
        Assert.Equal((int)Math.Ceiling(duration * 60f - 1e-3f), path.Count);
        // A shake that never moved would pass the bounds below, so one offset must exceed a fifth
        // of the X strength.
        Assert.Contains(path, p => Vector3.Distance(p, Rest) > 0.2f * strength.X);   // it did shake
        foreach (var p in path)
        {
            var d = p - Rest;
            if (snapping)
            {
                // Rounded offsets may leave the ellipse but never the rounded strength of an axis.
                Assert.Equal(Vector3.Round(d), d);
                // With strength 3 on both axes an offset of (2.55, 1.55) lies inside the ellipse
                // but rounds to (3, 2), where the ellipse sum is 1.44. Hence the check per axis.
                Assert.True(Vector3.Abs(d).X <= MathF.Round(strength.X) && Vector3.Abs(d).Y <= MathF.Round(strength.Y), $"offset {d}");
                continue;
            }
            // At most 1 inside the ellipse whose half axes are the X and Y strengths. Z is checked
            // on its own, because 0 / 0 would make the sum NaN and fail the comparison.
            var ellipse = d.X * d.X / (strength.X * strength.X) + d.Y * d.Y / (strength.Y * strength.Y);
            Assert.True(ellipse <= 1.0001f, $"offset {d} leaves the strength {strength}");
            Assert.InRange(MathF.Abs(d.Z), 0f, strength.Z + 1e-4f);
        }
    }

    [Fact]
    public void ShakesRepeatExactlyOnAFreshEngineAndDifferWithAnotherSeed()
    {
        List<Vector3> Run(ulong? seed)
        {
            // Each run has its own engine, so the generator starts over; a null seed leaves it as
            // the engine made it.
            var engine = EngineFixture.Create();
            if (seed is { } s)
                TweenEngine.Of(engine).Reseed(s);
            // Both shakes have equal settings and differ only in how far the generator has been
            // drawn on.
            var first = Shake(engine, 0.5f, new Vector3(0.3f), 20, 90f, false, true, ShakeRandomness.Full);
            var second = Shake(engine, 0.5f, new Vector3(0.3f), 20, 90f, false, true, ShakeRandomness.Full);
            Assert.NotEqual(first, second);   // one generator, drawn on
            return [.. first, .. second];
        }

        // Lists compare element by element, so every position of both shakes has to match exactly.
        Assert.Equal(Run(null), Run(null));
        Assert.Equal(Run(TweenEngine.DefaultSeed), Run(null));
        Assert.NotEqual(Run(12345), Run(null));
    }

    [Fact]
    public void AMoveDuringAShakeIsKeptAndTheShakeStillLeavesNoOffset()
    {
        var engine = EngineFixture.Create();
        var camera = engine.Thing("camera", Rest);
        camera.ShakePosition(0.5f, 0.3f, vibrato: 20);
        engine.Seconds(0.2, 1f / 60f);
        // The outside move comes 12 frames into a shake of 30. A shake that wrote its start plus
        // an offset would wipe it out.
        camera.LocalPosition += new Vector3(2f, 0f, 0f);
        engine.Seconds(0.3, 1f / 60f);
        Assert.False(camera.IsTweening());
        // A small tolerance, since adding and removing offsets in floats may not give back the
        // same bits.
        Assert.Equal(Rest + new Vector3(2f, 0f, 0f), camera.LocalPosition, new ToleranceComparer(1e-5f));
    }

    [Fact]
    public void AShakeWithLoopsEndsEveryLoopAtItsStart()
    {
        var engine = EngineFixture.Create();
        var camera = engine.Thing("camera", Rest);
        var atSteps = new List<Vector3>();
        // Incremental carries the change of one loop into the next; a shake ends where it began,
        // so nothing may build up. The position is read inside the callback and must already be
        // back at rest by then.
        camera.ShakePosition(0.2f, 0.5f).SetLoops(3, LoopType.Incremental).OnStepComplete(() => atSteps.Add(camera.LocalPosition));
        engine.Seconds(0.6);
        Assert.Equal(new[] { Rest, Rest, Rest }, atSteps);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must not differ in hash; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
