namespace Drawbreak.Platform.Diagnostics;

/// <summary>A clock that reads frame 0, time 0 until its source is attached: the trace and the
/// log exist before the engine whose clock stamps them.</summary>
public sealed class DeferredClock : IFrameClock
{
    public IFrameClock? Source { get; set; }

    public int Frame => Source?.Frame ?? 0;

    public double Time => Source?.Time ?? 0;
}
