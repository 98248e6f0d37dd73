using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// Scrolls a tiled sprite's texture (moving backdrops) at a speed in tiles per second of game
/// time, so the pace is the same at any frame rate (the idle pace included) and stands still
/// with game time. The offset is kept within one tile, so a long session loses no precision.
/// </summary>
public sealed class MaterialScrolling : Component
{
    /// <summary>The renderer whose texture offset scrolls; nothing happens while it is empty.</summary>
    public SpriteRenderer? material;

    /// <summary>Added to the texture offset per second of game time, in tiles (1 = one whole texture).</summary>
    public Vector2 scrollOffset;

    protected override void Update()
    {
        if (!material.Exists())
            return;
        var o = material!.TextureOffset + scrollOffset * Time.DeltaTime;
        material.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
