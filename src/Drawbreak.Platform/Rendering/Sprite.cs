using System.Numerics;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// A vector image and how it sits in the world: <see cref="PixelsPerUnit"/> SVG units make one
/// world unit, and <see cref="Pivot"/> (0..1 from the bottom-left) is the point placed at the
/// object's position. The world size is known without rasterising, from the SVG's own size.
/// Backends rasterise <see cref="SourcePath"/> at whatever pixel size they draw it.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string sourcePath, Vector2 sourceSize, float pixelsPerUnit, Vector2 pivot)
    {
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"sprite '{name}': pixels per unit must be above 0");
        if (!(sourceSize.X > 0f && sourceSize.Y > 0f))
            throw new ArgumentOutOfRangeException(nameof(sourceSize), sourceSize, $"sprite '{name}': the SVG must have a width and height above 0");
        if (pivot.X is < 0f or > 1f || pivot.Y is < 0f or > 1f)
            throw new ArgumentOutOfRangeException(nameof(pivot), pivot, $"sprite '{name}': pivot must be within 0..1 on both axes");
        Name = name;
        SourcePath = sourcePath;
        SourceSize = sourceSize;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
    }

    public string Name { get; }

    /// <summary>Full path of the SVG file.</summary>
    public string SourcePath { get; }

    /// <summary>The SVG's own size in its user units (its width and height, or its view box).</summary>
    public Vector2 SourceSize { get; }

    public float PixelsPerUnit { get; }

    /// <summary>0..1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => SourceSize / PixelsPerUnit;

    /// <summary>The sprite's rectangle in the object's local space (the pivot at the origin, y up).</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            var min = -Pivot * Size;
            return (min, min + Size);
        }
    }

    public override string ToString() => $"sprite:{Name}";
}
