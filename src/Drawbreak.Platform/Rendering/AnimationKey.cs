using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>One keyframe: a time in seconds from the start of the state and the value the track's
/// property has then. Only the member that the track's property reads matters.</summary>
[ContentRecord]
public sealed class AnimationKey
{
    public float Time;

    /// <summary>Position or scale.</summary>
    public Vector3 Value;

    /// <summary>Rotation in degrees.</summary>
    public float Angle;

    public Color Color = Color.White;

    public Sprite? Sprite;
}
