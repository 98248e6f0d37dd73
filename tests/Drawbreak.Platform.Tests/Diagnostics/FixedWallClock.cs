namespace Drawbreak.Platform.Tests.Diagnostics;

/// <summary>A wall clock that reads <see cref="Now"/>, for log lines with a known time stamp.</summary>
internal sealed class FixedWallClock : TimeProvider
{
    public const string Stamp = "2026-01-31T12:00:05.250Z ";

    public DateTimeOffset Now { get; set; } = new(2026, 1, 31, 12, 0, 5, 250, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
