/*
 * Turns a transform by tweens and reads its Euler angles back after stepping the engine. Absolute
 * targets must go the short way round, while relative and incremental turns must keep their full
 * angle. Angles are read from the transform and not from the tween, so a full turn can read as 0
 * or as nearly 360; FromZero folds such readings before they are compared.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Platform.Tests.Tweening;

public class RotationTweenTests
{
    /// <summary>Signed distance in degrees from <paramref name="angle"/> to 0, in (-180, 180].</summary>
    private static float FromZero(float angle)
    {
        // The remainder keeps the sign of the angle and lies strictly between -360 and 360, so one
        // correction below is enough: 350 becomes -10 and -350 becomes 10.
        var a = angle % 360f;
        if (a > 180f)
            a -= 360f;
        // The bound is inclusive here and exclusive above, so -180 and 180 both come out as 180.
        if (a <= -180f)
            a += 360f;
        return a;
    }

    [Theory]
    [InlineData("euler")]
    [InlineData("quaternion")]
    [InlineData("z")]
    [InlineData("local")]
    public void ARotationTakesTheShortestWay(string kind)
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        // From 350 to 10 the short way is 20 degrees up through 0; plain interpolation of the
        // numbers would go 340 degrees down through 180.
        t.EulerAngles = new Vector3(0f, 0f, 350f);
        // The same turn through four entry points; "local" is the default arm.
        var tween = kind switch
        {
            "euler" => t.RotateTo(new Vector3(0f, 0f, 10f), 1f),
            "quaternion" => t.RotateTo(Transform.FromEuler(new Vector3(0f, 0f, 10f)), 1f),
            "z" => t.RotateZTo(10f, 1f),
            _ => t.LocalRotateTo(new Vector3(0f, 0f, 10f), 1f),
        };
        tween.SetEase(Ease.Linear);

        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // Ten linear frames of 0.1 s cover 20 degrees at 2 each, so the readings run -8, -6,
            // -4, -2, 0 and on to 10.
            engine.Frames(1, 0.1f);
            seen.Add(FromZero(t.EulerAngles.Z));
        }

        // The long way would already read about -44 after the first frame.
        Assert.All(seen, a => Assert.InRange(a, -10.001f, 10.001f));
        Assert.Equal(0f, seen[4], 3);                 // halfway it passes through 0
        Assert.Equal(10f, seen[^1], 3);
    }

    [Fact]
    public void ARelativeTurnAboutZKeepsItsWholeTurns()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        // 720 is a multiple of 360, so a shortest-way rule applied to this turn would leave
        // nothing to do.
        t.RotateZTo(720f, 1f).SetRelative().SetEase(Ease.Linear);
        engine.Seconds(0.3);
        Assert.Equal(216f, t.EulerAngles.Z, 2);       // 30 % of two turns
        engine.Seconds(0.7);
        // After two turns the angle may read a hair below 360; folding makes that a hair below 0,
        // within the tolerance.
        Assert.Equal(0f, FromZero(t.EulerAngles.Z), 2);
    }

    [Fact]
    public void TurningAboutZKeepsATiltAboutY()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        // Only Z is given to the tween, so Y has to come through from the rotation the object
        // already has.
        t.EulerAngles = new Vector3(0f, 180f, 30f);   // a flipped sprite
        t.RotateZTo(90f, 0.5f);
        engine.Seconds(0.5);
        var euler = t.EulerAngles;
        Assert.Equal(180f, euler.Y, 2);
        Assert.Equal(90f, euler.Z, 2);
    }

    [Fact]
    public void IncrementalRotationLoopsKeepTurning()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        // Each loop adds its 90 degrees to the end of the one before: 3 × 90 = 270 after 1.5 s.
        // Repeating the same turn would end at 90.
        t.RotateTo(new Vector3(0f, 0f, 90f), 0.5f).SetLoops(3, LoopType.Incremental);
        engine.Seconds(1.5);
        Assert.Equal(270f, t.EulerAngles.Z, 2);
    }
}
