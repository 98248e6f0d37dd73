using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>A named animation: tracks of keyframes played over <see cref="EffectiveLength"/>
/// seconds, once or looping, with events at chosen times.</summary>
[ContentRecord]
public sealed class AnimationState
{
    public string Name = "";

    public bool Loop;

    /// <summary>Seconds; 0 or less takes the time of the last key or event.</summary>
    public float Length;

    public List<AnimationTrack> Tracks = [];

    public List<AnimationEventKey> Events = [];

    public float EffectiveLength
    {
        get
        {
            if (Length > 0f)
                return Length;
            var last = 0f;
            foreach (var t in Tracks)
            {
                foreach (var k in t.Keys)
                    last = MathF.Max(last, k.Time);
            }
            foreach (var e in Events)
                last = MathF.Max(last, e.Time);
            return last;
        }
    }
}
