using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>Keyframes of one property of one object: the player's own object, or the descendant at
/// <see cref="Path"/> (child names joined by '/').</summary>
[ContentRecord]
public sealed class AnimationTrack
{
    public string Path = "";

    public AnimatedProperty Property = AnimatedProperty.Position;

    /// <summary>In increasing time order.</summary>
    public List<AnimationKey> Keys = [];
}
