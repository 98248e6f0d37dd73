namespace Drawbreak.Platform.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite once, at its own size times the object's scale.</summary>
    Simple,

    /// <summary>The sprite repeated over <see cref="SpriteRenderer.TiledSize"/> world units,
    /// shifted by <see cref="SpriteRenderer.TextureOffset"/> (in tiles).</summary>
    Tiled,
}
