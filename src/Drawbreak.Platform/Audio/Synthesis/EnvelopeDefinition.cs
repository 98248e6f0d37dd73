namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>Amplitude over a note: rises to 1 in <see cref="Attack"/> seconds, falls to
/// <see cref="Sustain"/> in <see cref="Decay"/> seconds, holds while the gate is open, then falls to
/// 0 in <see cref="Release"/> seconds. A gate that closes early releases from where it is.</summary>
public sealed record EnvelopeDefinition(double Attack, double Decay, double Sustain, double Release)
{
    public static EnvelopeDefinition Default { get; } = new(0.005, 0.1, 0.7, 0.05);
}
