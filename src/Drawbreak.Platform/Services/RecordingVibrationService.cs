using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services;

/// <summary>
/// Vibration where there is no motor (the desktop: raylib offers no gamepad rumble): each request
/// becomes a trace line <c>{"kind":"vibrate","ms":150}</c> and an ordinary log line. A duration
/// outside 1..<see cref="MaximumMilliseconds"/> is a caller's bug and throws.
/// </summary>
public sealed class RecordingVibrationService(GameLog log, Trace trace) : IVibrationService
{
    /// <summary>Longest single vibration accepted, in milliseconds.</summary>
    public const int MaximumMilliseconds = 5000;

    public int Count { get; private set; }

    public void Vibrate(int milliseconds)
    {
        if (milliseconds is < 1 or > MaximumMilliseconds)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds,
                $"a vibration lasts 1 to {MaximumMilliseconds} ms");
        Count++;
        trace.Write("vibrate", ("ms", milliseconds));
        log.Info($"vibrate {milliseconds} ms");
    }
}
