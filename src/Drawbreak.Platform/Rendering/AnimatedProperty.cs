namespace Drawbreak.Platform.Rendering;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position, from <see cref="AnimationKey.Value"/>.</summary>
    Position,

    /// <summary>Local scale, from <see cref="AnimationKey.Value"/>.</summary>
    Scale,

    /// <summary>Local angle about z in degrees, from <see cref="AnimationKey.Angle"/>.</summary>
    Rotation,

    /// <summary>The colour of the object's sprite renderer, image or text, from <see cref="AnimationKey.Color"/>.</summary>
    Color,

    /// <summary>The sprite of the object's sprite renderer or image, from <see cref="AnimationKey.Sprite"/>;
    /// it switches at each key and is never blended.</summary>
    Sprite,
}
