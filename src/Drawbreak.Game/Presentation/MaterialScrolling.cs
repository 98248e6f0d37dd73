using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Scrolls a tiled sprite's texture (moving backdrops). The step is per frame, not per second:
/// the scrolling speed follows the frame rate, as the art was tuned for it.
/// </summary>
public sealed class MaterialScrolling : Component
{
    /// <summary>The renderer whose texture offset scrolls; nothing happens while it is empty.</summary>
    public SpriteRenderer? material;

    /// <summary>Added to the texture offset every frame, in tiles (1 = one whole texture).</summary>
    public Vector2 scrollOffset;

    protected override void Update()
    {
        if (!material.Exists())
            return;
        material!.TextureOffset += scrollOffset;
    }
}
