using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests;

/// <summary>A test that needs a display: skipped, with the reason, when none is reachable
/// (run the tests under <c>xvfb-run -a -s "-screen 0 1080x1920x24"</c> to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem)
            Skip = problem;
    }
}
