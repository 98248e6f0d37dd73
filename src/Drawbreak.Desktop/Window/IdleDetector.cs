namespace Drawbreak.Desktop.Window;

/// <summary>
/// When a window may draw fewer frames: once <see cref="IdleAfterSeconds"/> have passed with no
/// input from the player and nothing in the physics world able to move, the scene is at rest
/// and frames are paced to <see cref="IdleHz"/>, enough for what still drifts or pulses at rest;
/// the first input, or anything starting to move, ends it on the next frame. A puzzle left on
/// screen then costs half the frames it would at the display's rate.
/// </summary>
internal sealed class IdleDetector
{
    /// <summary>Quiet time before the pace drops, in s.</summary>
    public const double IdleAfterSeconds = 5.0;

    /// <summary>The pace of a scene at rest, in frames per second.</summary>
    public const int IdleHz = 30;

    private double quietSince = double.NaN;

    public bool Idle { get; private set; }

    /// <summary>Takes one frame's news at <paramref name="now"/> (seconds on any steady clock):
    /// whether the player did anything since the last frame and whether the world is at rest.
    /// Returns true when <see cref="Idle"/> changed.</summary>
    public bool Update(double now, bool input, bool atRest)
    {
        if (double.IsNaN(quietSince) || input || !atRest)
            quietSince = now;
        var idle = now - quietSince >= IdleAfterSeconds;
        if (idle == Idle)
            return false;
        Idle = idle;
        return true;
    }
}
