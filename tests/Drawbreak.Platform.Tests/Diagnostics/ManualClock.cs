/*
 * Gives tests a frame number and time that change only when set.
 */
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Tests.Diagnostics;

internal sealed class ManualClock : IFrameClock
{
    public int Frame { get; set; } = 1;

    public double Time { get; set; }
}
