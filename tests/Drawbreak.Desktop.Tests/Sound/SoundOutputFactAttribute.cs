using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Sound;

/// <summary>A test that plays the game into a PulseAudio null sink and records it: skipped, with the
/// reason, when there is no display or PulseAudio and its recorder are not installed
/// (<c>apt-get install pulseaudio pulseaudio-utils</c>).</summary>
public sealed class SoundOutputFactAttribute : FactAttribute
{
    public SoundOutputFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem)
            Skip = problem;
        else if (PulseServer.MissingTool() is { } tool)
            Skip = $"{tool} is not installed; install pulseaudio and pulseaudio-utils to hear the game in tests";
    }
}
