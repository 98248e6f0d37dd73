namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>An echo: the signal comes back every <see cref="Time"/> seconds, each time
/// <see cref="Feedback"/> as loud, mixed in at <see cref="Mix"/>.</summary>
public sealed record DelayDefinition(double Time, double Feedback, double Mix);
