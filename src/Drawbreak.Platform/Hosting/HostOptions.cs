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

    /// <summary>Feeds the keys instead of the backend (a replay).</summary>
    public IKeySource? KeySource { get; init; }

    /// <summary>Gives the focus changes instead of the backend (a replay).</summary>
    public IFocusSource? FocusSource { get; init; }

    /// <summary>Gives the window's view instead of the backend (a replay).</summary>
    public IViewSource? ViewSource { get; init; }

    /// <summary>Gives frame lengths (a recording's own time steps); where it has none, the fixed
    /// frame length or the measured one applies.</summary>
    public IFrameTimeSource? FrameTimes { get; init; }

    /// <summary>Records every frame's time step, pointer, keys, wheel and focus change as the game saw them.</summary>
    public ReplayRecorder? Recorder { get; init; }
}
