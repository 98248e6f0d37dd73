using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>Scrolls the texture of the <see cref="SpriteRenderer"/> on the same object (a tiled
/// conveyor belt, a moving backdrop) by <see cref="Speed"/> tiles per second of game time.</summary>
public sealed class MaterialScroll : Component
{
    /// <summary>Tiles per second on each axis.</summary>
    public Vector2 Speed = new(0.5f, 0f);

    private SpriteRenderer? target;

    protected internal override void Update()
    {
        target ??= GetComponent<SpriteRenderer>();
        if (target is null)
            return;
        var o = target.TextureOffset + Speed * Time.DeltaTime;
        target.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
