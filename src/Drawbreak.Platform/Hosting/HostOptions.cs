using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Hosting;

/// <summary>How the host runs frames.</summary>
public sealed class HostOptions
{
    /// <summary>Default frame length of fixed-frame runs (headless or replay), in seconds.</summary>
    public const float DefaultFixedFrameSeconds = 1f / 60f;

    /// <summary>Every frame has this length (deterministic runs); null measures real frames.</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Feeds the pointer instead of the backend (a replay, a test script).</summary>
    public IPointerSource? PointerSource { get; init; }

    /// <summary>Records the pointer as the game saw it.</summary>
    public ReplayRecorder? Recorder { get; init; }
}
