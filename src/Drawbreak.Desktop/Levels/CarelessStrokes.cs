using System.Globalization;
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The families of careless tries the level gate plays beside the naive battery, seeded by the
/// level's name like it:
/// <list type="bullet">
/// <item>"late press": a seeded sample of the naive battery pressed at 1, 2, 3 and 4 s of play;</item>
/// <item>"across areas": in a level with two draw areas or more, strokes from one area to another,
/// straight, high, low, dipping and arching, and through each target;</item>
/// <item>"tap alone", "tap before", "tap after": in a level with tap triggers, every trigger
/// tapped with no stroke, and a sample of the other families with every trigger tapped before the
/// stroke and after it;</item>
/// <item>"random": <see cref="RandomStrokes"/> strokes of 3 to 8 points anywhere in the drawable
/// field (in a level with draw areas, anywhere in them), pressed between 0.25 and 4 s, in a level
/// with tap triggers a third each with the taps before and after; more than
/// <see cref="RandomWinShare"/> of them may not win.</item>
/// </list>
/// </summary>
public static class CarelessStrokes
{
    public const string LatePress = "late press";
    public const string AcrossAreas = "across areas";
    public const string TapAlone = "tap alone";
    public const string TapBefore = "tap before";
    public const string TapAfter = "tap after";
    public const string Random = "random";

    /// <summary>Strokes of the random family per level.</summary>
    public const int RandomStrokes = 300;

    /// <summary>The share of the random family that may win.</summary>
    public const float RandomWinShare = 0.02f;

    /// <summary>Naive strokes that the late-press family presses again.</summary>
    public const int LateSample = 24;

    /// <summary>Strokes of the other families that the tap families play with the taps.</summary>
    public const int TapSample = 48;

    /// <summary>Frames between a tap and the stroke after it, or a stroke's release and the tap.</summary>
    public const int TapGapFrames = 12;

    /// <summary>Presses of the late-press family, in frames of play (1, 2, 3 and 4 s).</summary>
    private static readonly int[] LateFrames = [60, 120, 180, 240];

    /// <summary>Presses of the across-areas family, in frames of play (0.3 and 2 s).</summary>
    private static readonly int[] AcrossFrames = [18, 120];

    /// <summary>Taps alone, in frames of play.</summary>
    private static readonly int[] TapAloneFrames = [18, 60, 150];

    /// <summary>The random family's press window, in frames of play (0.25 to 4 s).</summary>
    private const int RandomFirstFrame = 15;
    private const int RandomLastFrame = 240;

    /// <summary>The random family's step from one point to the next, in world units.</summary>
    private const float RandomStepMin = 0.3f;
    private const float RandomStepMax = 2.5f;

    /// <summary>The families of <paramref name="layout"/>, beside its naive battery <paramref name="naive"/>.</summary>
    public static IReadOnlyList<StrokeFamily> For(LevelLayout layout, string levelName, IReadOnlyList<NaiveStroke> naive)
    {
        var random = new Random(NaiveStrokes.Seed(levelName) ^ 0x5bd1e995);
        var families = new List<StrokeFamily>();

        var late = new List<NaiveStroke>();
        foreach (var stroke in Sample(naive, LateSample, random))
        {
            foreach (var frame in LateFrames)
                late.Add(new($"{stroke.Name} at {Seconds(frame)}", Single(frame + random.Next(12), stroke.Input.Strokes[0].Points)));
        }
        if (late.Count > 0)
            families.Add(new(LatePress, late, 1));

        var across = new List<NaiveStroke>();
        if (layout.DrawAreas.Count >= 2)
        {
            foreach (var (name, points) in AcrossDrawAreas(layout))
            {
                foreach (var frame in AcrossFrames)
                    across.Add(new($"{name} at {Seconds(frame)}", Single(frame, points)));
            }
            families.Add(new(AcrossAreas, across, 1));
        }

        if (layout.Taps.Count > 0)
        {
            families.Add(new(TapAlone, [.. TapAloneFrames.Select(f => new NaiveStroke($"taps at {Seconds(f)}", Taps(layout.Taps, f)))], 1));
            var withTaps = Sample([.. naive, .. late, .. across], TapSample, random);
            families.Add(new(TapBefore, [.. withTaps.Select(s => new NaiveStroke($"taps, then {s.Name}", TapsBefore(layout.Taps, s.Input.Strokes[0])))], 1));
            families.Add(new(TapAfter, [.. withTaps.Select(s => new NaiveStroke($"{s.Name}, then taps", TapsAfter(layout.Taps, s.Input.Strokes[0])))], 1));
        }

        var randoms = new List<NaiveStroke>();
        for (var i = 0; i < RandomStrokes; i++)
        {
            var stroke = new SolutionStroke(random.Next(RandomFirstFrame, RandomLastFrame + 1), RandomPoints(layout, random));
            var taps = layout.Taps.Count == 0 ? 0 : random.Next(3);
            randoms.Add(taps switch
            {
                1 => new($"random {i + 1} after taps", TapsBefore(layout.Taps, stroke)),
                2 => new($"random {i + 1}, then taps", TapsAfter(layout.Taps, stroke)),
                _ => new($"random {i + 1}", LevelSolution.Of([stroke])),
            });
        }
        families.Add(new(Random, randoms, (int)MathF.Floor(RandomStrokes * RandomWinShare)));
        return families;
    }

    /// <summary>Three to eight points, each a seeded step from the last, all inside the field (or
    /// the draw areas, hopping between them now and then).</summary>
    private static Vector2[] RandomPoints(LevelLayout layout, Random random)
    {
        var count = random.Next(3, 9);
        var areas = layout.DrawAreas;
        var points = new Vector2[count];
        var area = areas.Count > 0 ? Inset(areas[random.Next(areas.Count)]) : Inset(layout.Field);
        var p = Inside(area, random);
        for (var k = 0; k < count; k++)
        {
            if (k > 0)
            {
                if (areas.Count > 1 && random.NextDouble() < 0.3)
                {
                    area = Inset(areas[random.Next(areas.Count)]);
                    p = Inside(area, random);
                }
                else
                {
                    var angle = (float)random.NextDouble() * MathF.Tau;
                    var step = RandomStepMin + (float)random.NextDouble() * (RandomStepMax - RandomStepMin);
                    p = Vector2.Clamp(p + step * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), area.Min, area.Max);
                }
            }
            points[k] = p;
        }
        return points;
    }

    /// <summary>Between every two draw areas: straight across at the middle, top and bottom,
    /// dipping below both, arching above both, and through each target.</summary>
    private static IEnumerable<(string, Vector2[])> AcrossDrawAreas(LevelLayout layout)
    {
        var areas = layout.DrawAreas;
        for (var a = 0; a < areas.Count; a++)
        {
            for (var b = 0; b < areas.Count; b++)
            {
                if (a == b)
                    continue;
                var (from, to) = (Inset(areas[a]), Inset(areas[b]));
                var name = $"areas {a + 1} to {b + 1}";
                yield return ($"{name} middle", [from.Center, to.Center]);
                if (a > b)
                    continue; // the other ways across are drawn in one direction only
                yield return ($"{name} top", [from.Center with { Y = from.Max.Y }, to.Center with { Y = to.Max.Y }]);
                yield return ($"{name} bottom", [from.Center with { Y = from.Min.Y }, to.Center with { Y = to.Min.Y }]);
                var between = (from.Center + to.Center) / 2;
                yield return ($"{name} dipping", [from.Center, between with { Y = MathF.Min(from.Min.Y, to.Min.Y) - 1f }, to.Center]);
                yield return ($"{name} arching", [from.Center, between with { Y = MathF.Max(from.Max.Y, to.Max.Y) + 1f }, to.Center]);
                for (var t = 0; t < layout.Targets.Count; t++)
                    yield return ($"{name} through target {t + 1}", [from.Center, layout.Targets[t], to.Center]);
            }
        }
    }

    private static LevelSolution Single(int frame, IReadOnlyList<Vector2> points) => LevelSolution.Of([new SolutionStroke(frame, points)]);

    /// <summary>Every tap trigger tapped, one after the other, from <paramref name="frame"/> on.</summary>
    private static LevelSolution Taps(IReadOnlyList<Vector2> taps, int frame) =>
        LevelSolution.Of([.. taps.Select((t, k) => new SolutionStroke(frame + k * TapGapFrames, [t]))]);

    private static LevelSolution TapsBefore(IReadOnlyList<Vector2> taps, SolutionStroke stroke)
    {
        var tapped = Taps(taps, Math.Max(1, stroke.Frame - taps.Count * TapGapFrames));
        return LevelSolution.Of([.. tapped.Strokes, stroke with { Frame = Math.Max(stroke.Frame, tapped.LastFrame + TapGapFrames) }]);
    }

    private static LevelSolution TapsAfter(IReadOnlyList<Vector2> taps, SolutionStroke stroke)
    {
        var drawn = LevelSolution.Of([stroke]);
        return LevelSolution.Of([stroke, .. Taps(taps, drawn.LastFrame + TapGapFrames).Strokes]);
    }

    /// <summary>A seeded sample of <paramref name="count"/> strokes, in the list's order.</summary>
    private static List<NaiveStroke> Sample(IReadOnlyList<NaiveStroke> strokes, int count, Random random)
    {
        if (strokes.Count <= count)
            return [.. strokes];
        var chosen = new SortedSet<int>();
        while (chosen.Count < count)
            chosen.Add(random.Next(strokes.Count));
        return [.. chosen.Select(k => strokes[k])];
    }

    private static Bounds2D Inset(Bounds2D box) => new(box.Min + new Vector2(0.05f), box.Max - new Vector2(0.05f));

    private static Vector2 Inside(Bounds2D box, Random random) =>
        box.Min + new Vector2((float)random.NextDouble(), (float)random.NextDouble()) * box.Size;

    private static string Seconds(int frame) => (frame * LevelPlayer.FrameSeconds).ToString("0.#", CultureInfo.InvariantCulture) + " s";
}
