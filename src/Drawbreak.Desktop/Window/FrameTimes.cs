using System.Diagnostics;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// Wall-clock costs of the window's frames: the whole frame (start to start), the physics steps
/// and the drawing (scene and buffer swap), summed per frame and averaged over windows of
/// <see cref="WindowSeconds"/>, for the frame-time overlay and the window benchmark. Keeps no list
/// of frames: adding a frame allocates nothing.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Length of the window the averages are taken over, in s.</summary>
    public const double WindowSeconds = 0.5;

    private long frameStart;
    private long physicsTicks;
    private long drawTicks;
    private long windowStart;
    private int windowFrames;
    private long windowPhysics;
    private long windowDraw;

    /// <summary>The last completed window's averages (0 before the first one completes).</summary>
    public FrameTimeSample Last { get; private set; }

    /// <summary>Bumped whenever <see cref="Last"/> changes.</summary>
    public int Version { get; private set; }

    /// <summary>Every frame since the first, for the benchmark.</summary>
    public int TotalFrames { get; private set; }

    public double TotalSeconds { get; private set; }

    public double TotalPhysicsSeconds { get; private set; }

    public double TotalDrawSeconds { get; private set; }

    /// <summary>The slowest frame since the first or since <see cref="RestartWorst"/>, in s.</summary>
    public double WorstFrameSeconds { get; private set; }

    /// <summary>Forgets the slowest frame so far, so that <see cref="WorstFrameSeconds"/> covers
    /// only the frames closed from now on.</summary>
    public void RestartWorst() => WorstFrameSeconds = 0;

    /// <summary>Called when a frame starts: closes the previous one.</summary>
    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (frameStart != 0)
        {
            var frame = Seconds(now - frameStart);
            TotalFrames++;
            TotalSeconds += frame;
            TotalPhysicsSeconds += Seconds(physicsTicks);
            TotalDrawSeconds += Seconds(drawTicks);
            WorstFrameSeconds = Math.Max(WorstFrameSeconds, frame);
            windowFrames++;
            windowPhysics += physicsTicks;
            windowDraw += drawTicks;
            var span = Seconds(now - windowStart);
            if (span >= WindowSeconds)
            {
                Last = new FrameTimeSample(windowFrames / span, span / windowFrames * 1000.0,
                    Seconds(windowPhysics) / windowFrames * 1000.0, Seconds(windowDraw) / windowFrames * 1000.0);
                Version++;
                windowStart = now;
                windowFrames = 0;
                windowPhysics = 0;
                windowDraw = 0;
            }
        }
        else
        {
            windowStart = now;
        }
        frameStart = now;
        physicsTicks = 0;
        drawTicks = 0;
    }

    public void AddPhysics(long ticks) => physicsTicks += ticks;

    public void AddDraw(long ticks) => drawTicks += ticks;

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
