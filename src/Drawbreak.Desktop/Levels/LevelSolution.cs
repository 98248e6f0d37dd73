using System.Numerics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The reference solution a level file keeps beside its tree:
/// <c>"solution": {"strokes": [{"frame": 30, "points": [[x, y], ...]}]}</c>, points in world
/// units, frames counted from the game scene's first frame. Turned into pointer input the way a
/// finger would draw it: down on the stroke's frame at its first point, then along the stroke
/// at most <see cref="StepWorldUnits"/> × <see cref="Speed"/> a frame, up one frame after the
/// last point.
/// </summary>
public sealed class LevelSolution
{
    /// <summary>The farthest the scripted finger moves in one frame, in world units.</summary>
    public const float StepWorldUnits = 0.1f;

    private LevelSolution(IReadOnlyList<SolutionStroke> strokes, float speed = 1f)
    {
        Strokes = strokes;
        Speed = speed;
    }

    public IReadOnlyList<SolutionStroke> Strokes { get; }

    /// <summary>The drawing speed as a multiple of <see cref="StepWorldUnits"/> a frame.</summary>
    public float Speed { get; }

    /// <summary>Strokes made by a tool (the naive battery): one after the other, none empty.</summary>
    public static LevelSolution Of(IReadOnlyList<SolutionStroke> strokes)
    {
        if (strokes.Count == 0 || strokes.Any(s => s.Points.Count == 0 || s.Frame < 1))
            throw new ArgumentException("a stroke list needs at least one stroke, each with a point and a frame from 1", nameof(strokes));
        for (var i = 1; i < strokes.Count; i++)
        {
            if (strokes[i].Frame <= EndFrame(strokes[i - 1]))
                throw new ArgumentException($"stroke {i} starts before stroke {i - 1} ends", nameof(strokes));
        }
        return new LevelSolution(strokes);
    }

    /// <summary>Reads the "solution" member of <paramref name="level"/>; throws
    /// <see cref="FormatException"/> saying what is wrong and where.</summary>
    public static LevelSolution Of(LevelDefinition level)
    {
        if (!level.Members.TryGetValue(SolutionFormat.Member, out var json))
            throw new FormatException($"{level.File}: no \"solution\"; add {{\"strokes\": [{{\"frame\": 30, \"points\": [[x, y], ...]}}]}}");
        IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> strokes;
        try
        {
            strokes = SolutionFormat.Read(json, level.File);
        }
        catch (JsonFileException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
        var list = new List<SolutionStroke>();
        for (var i = 0; i < strokes.Count; i++)
        {
            var (frame, points) = strokes[i];
            if (list.Count > 0 && frame <= EndFrame(list[^1]))
                throw new FormatException($"{level.File}: $.solution.strokes[{i}] starts on frame {frame}, before the previous stroke ends (frame {EndFrame(list[^1])})");
            list.Add(new SolutionStroke(frame, points));
        }
        return new LevelSolution(list);
    }

    /// <summary>The same strokes on the same frames, every point moved by <paramref name="by"/>.</summary>
    public LevelSolution Moved(Vector2 by) =>
        new([.. Strokes.Select(s => s with { Points = [.. s.Points.Select(p => p + by)] })], Speed);

    /// <summary>The same strokes drawn <paramref name="speed"/> times as fast (a finger of another
    /// pace), each pressed on its own frame, or one frame after the previous stroke ends when a
    /// slower previous stroke would still be drawing then.</summary>
    public LevelSolution AtSpeed(float speed)
    {
        if (!(speed > 0f) || !float.IsFinite(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "a drawing speed is a positive multiple");
        var list = new List<SolutionStroke>();
        foreach (var stroke in Strokes)
        {
            var frame = list.Count == 0 ? stroke.Frame : Math.Max(stroke.Frame, EndFrame(list[^1], speed) + 1);
            list.Add(stroke with { Frame = frame });
        }
        return new LevelSolution(list, speed);
    }

    /// <summary>The frame on which the last stroke's pointer goes up.</summary>
    public int LastFrame => EndFrame(Strokes[^1], Speed);

    /// <summary>The pointer entries of every stroke, moved by <paramref name="nudge"/> (world units)
    /// and <paramref name="frameOffset"/> frames; <paramref name="toScreen"/> maps world to pixels.</summary>
    public IReadOnlyList<PointerKeyframe> Keyframes(Func<Vector2, Vector2> toScreen, Vector2 nudge = default, int frameOffset = 0)
    {
        var entries = new List<PointerKeyframe>();
        foreach (var stroke in Strokes)
        {
            var path = Path(stroke, Speed);
            var frame = stroke.Frame + frameOffset;
            foreach (var p in path)
                entries.Add(new PointerKeyframe(frame++, toScreen(p + nudge), true));
            entries.Add(new PointerKeyframe(frame, toScreen(path[^1] + nudge), false));
        }
        return entries;
    }

    private static int EndFrame(SolutionStroke stroke, float speed = 1f) => stroke.Frame + Path(stroke, speed).Count;

    private static List<Vector2> Path(SolutionStroke stroke, float speed)
    {
        var step = StepWorldUnits * speed;
        var path = new List<Vector2> { stroke.Points[0] };
        for (var i = 1; i < stroke.Points.Count; i++)
        {
            var a = stroke.Points[i - 1];
            var b = stroke.Points[i];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var s = 1; s <= steps; s++)
                path.Add(Vector2.Lerp(a, b, s / (float)steps));
        }
        return path;
    }
}
