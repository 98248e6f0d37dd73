namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>
/// A piece of music that loops: <see cref="Bars"/> bars of <see cref="BeatsPerBar"/> beats at
/// <see cref="Tempo"/> beats per minute, each beat <see cref="StepsPerBeat"/> steps. The clip is
/// exactly the loop, rendered in its steady state (the tails of the previous pass, echoes included,
/// already ring into its start), so playing it over and over has no seam. A piece that does not
/// loop (a jingle) is one pass followed by its tails, ending in silence.
/// </summary>
public sealed record MusicDefinition(string Name, ulong Seed, double Tempo, int BeatsPerBar, int StepsPerBeat,
    int Bars, double Gain, IReadOnlyList<TrackDefinition> Tracks, bool Loop = true) : ClipDefinition(Name, Seed)
{
    public int TotalSteps => Bars * BeatsPerBar * StepsPerBeat;

    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    /// <summary>Loop length in whole frames at <see cref="SynthesisSettings.SampleRate"/>.</summary>
    public int LoopFrames => (int)Math.Round(TotalSteps * StepSeconds * SynthesisSettings.SampleRate);
}
