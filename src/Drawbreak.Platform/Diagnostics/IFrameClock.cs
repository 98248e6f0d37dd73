namespace Drawbreak.Platform.Diagnostics;

/// <summary>
/// The frame counter and game time that stamp every trace line. Game time is scaled time in
/// seconds; it never reads the wall clock, so two runs of the same input stamp the same values.
/// </summary>
public interface IFrameClock
{
    int Frame { get; }

    double Time { get; }
}
