namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>How a pitch slide moves over its time: evenly in semitones, or fast first and easing out.</summary>
public enum SlideCurve
{
    Linear,
    Fast,
}
