using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// Draws a sprite at the object's pose. Lower <see cref="SortingOrder"/> draws first; equal orders
/// draw in creation order. The backend reads these fields each frame; nothing here draws.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;

    /// <summary>Multiplies the sprite's colours, alpha included.</summary>
    public Color Color = Color.White;

    public int SortingOrder;

    public bool FlipX;

    public bool FlipY;

    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;

    /// <summary>World size covered in <see cref="SpriteDrawMode.Tiled"/> mode (before the object's scale).</summary>
    public Vector2 TiledSize = new(1f, 1f);

    /// <summary>Offset of the tiled texture, in tiles (1 = one whole sprite); only the fraction matters.</summary>
    public Vector2 TextureOffset;

    /// <summary>The drawn rectangle in the object's local space (pivot at the origin, y up).</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            if (Sprite is null)
                return (Vector2.Zero, Vector2.Zero);
            if (DrawMode == SpriteDrawMode.Simple)
                return Sprite.LocalBounds;
            var min = -Sprite.Pivot * TiledSize;
            return (min, min + TiledSize);
        }
    }
}
