namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>The synthesiser's fixed numbers, with their units, in one place.</summary>
public static class SynthesisSettings
{
    /// <summary>Every clip is rendered at this rate (frames per second).</summary>
    public const int SampleRate = 44100;

    /// <summary>Shortest attack in seconds; a shorter one (or 0) would start with a click.</summary>
    public const double MinimumAttackSeconds = 0.001;

    /// <summary>Shortest release in seconds, for the same reason at the end of a note.</summary>
    public const double MinimumReleaseSeconds = 0.003;

    /// <summary>Fade applied to the last samples of a sound effect, in seconds.</summary>
    public const double EndFadeSeconds = 0.004;

    /// <summary>Longest clip a parameter file may describe, in seconds (guards against a typo that
    /// would render minutes of audio at load).</summary>
    public const double MaximumClipSeconds = 120;

    /// <summary>Corner of the DC-blocking filter run over every clip, in Hz.</summary>
    public const double DcBlockHz = 8;

    /// <summary>A delay's echoes are rendered until they fall below this fraction of the input.</summary>
    public const double EchoFloor = 0.01;

    /// <summary>Filter coefficients are recomputed every this many samples while a cutoff sweeps.</summary>
    public const int FilterUpdateInterval = 16;

    /// <summary>Concert pitch: the frequency of A4 in Hz.</summary>
    public const double A4Hz = 440;
}
