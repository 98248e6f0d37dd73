namespace Drawbreak.Platform.Scenes;

/// <summary>
/// The engine's clocks, all in seconds. Game time is scaled by <see cref="TimeScale"/>; during a
/// fixed physics step <see cref="Time"/> and <see cref="DeltaTime"/> read the step's time and
/// length, as per-step code expects.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game clock accepts; a longer stall counts as this much.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;

    internal double FrameTime { get; set; }

    internal double FixedTimeValue { get; set; }

    internal float FrameDelta { get; set; }

    internal bool InFixedStep { get; set; }

    /// <summary>Game time at this frame (at the current step during a physics step).</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InFixedStep ? FixedTimeValue : FrameTime;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time as it would read without interruptions: scaled by
    /// <see cref="TimeScale"/>, but running on while an ad, a dialog or a panel stops the level.
    /// For the work around the level that interruptions must not stretch (ad pacing).</summary>
    public double UninterruptedTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float FixedTime => (float)FixedTimeValue;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the window host aims for; -1 leaves it to the display.
    /// Fixed-frame runs ignore it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 freezes physics steps and timed waits; 1 is real time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of 0 or more");
            timeScale = value;
        }
    }
}
