using System.Globalization;

namespace Drawbreak.Bench;

/// <summary>Bytes allocated per idle and per busy frame of one level, read from the GC's
/// per-thread allocation counter: the quick form of <see cref="IdleFrameBenchmark"/> and <see cref="BusyFrameBenchmark"/>.</summary>
public static class FrameBytesReport
{
    public const int IdleFrames = 600;

    public static void Print(TextWriter output, int levelIndex)
    {
        double idle, busy;
        using (var frames = new LevelFrames(levelIndex, busy: false))
        {
            frames.Frames(LevelFrames.WarmUpFrames + LevelFrames.BusyFrames);
            idle = frames.BytesPerFrame(IdleFrames);
        }
        using (var frames = new LevelFrames(levelIndex, busy: true))
        {
            frames.Frames(LevelFrames.WarmUpFrames);
            busy = frames.BytesPerFrame(LevelFrames.BusyFrames);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {levelIndex + 1}: idle {idle:0.#} B/frame over {IdleFrames} frames, busy {busy:0.#} B/frame over {LevelFrames.BusyFrames} frames (stroke and fall)"));
    }
}
