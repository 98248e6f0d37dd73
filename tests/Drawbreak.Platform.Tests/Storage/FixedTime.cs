/*
 * Returns one given UTC instant, so time-stamped file names are predictable.
 */
namespace Drawbreak.Platform.Tests.Storage;

internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
