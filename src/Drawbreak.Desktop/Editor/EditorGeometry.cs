using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Editor;

/// <summary>Where an object lies and how big it is, read from the objects the loader built.</summary>
public static class EditorGeometry
{
    /// <summary>Half the side of the box of an object with nothing to measure, in world units.</summary>
    public const float DefaultHalfSize = 0.5f;

    /// <summary>The object's box in its own frame: its box collider, else the union of its own
    /// and its children's sprites, else its circle collider, else <see cref="DefaultHalfSize"/>.</summary>
    public static (Vector2 Min, Vector2 Max) LocalBox(GameObject go)
    {
        if (go.GetComponent<BoxCollider2D>() is { } box)
            return (box.Offset - box.Size / 2f, box.Offset + box.Size / 2f);
        (Vector2 Min, Vector2 Max)? sprites = null;
        foreach (var renderer in go.GetComponentsInChildren<SpriteRenderer>())
        {
            if (renderer.Sprite is null)
                continue;
            var (min, max) = renderer.LocalBounds;
            var toRoot = renderer.Transform.LocalToWorld * go.Transform.WorldToLocal;
            foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            {
                var p = Vector3.Transform(new Vector3(corner, 0f), toRoot);
                var q = new Vector2(p.X, p.Y);
                sprites = sprites is { } s ? (Vector2.Min(s.Min, q), Vector2.Max(s.Max, q)) : (q, q);
            }
            // A target holds one look per skin, all at one place: the first one tells its size.
            if (go.GetComponent<Drawbreak.Game.Pieces.SmashSelector>() is not null)
                break;
        }
        if (sprites is { } found && found.Max.X > found.Min.X && found.Max.Y > found.Min.Y)
            return found;
        if (go.GetComponent<CircleCollider2D>() is { } circle)
            return (circle.Offset - new Vector2(circle.Radius), circle.Offset + new Vector2(circle.Radius));
        return (new Vector2(-DefaultHalfSize), new Vector2(DefaultHalfSize));
    }

    /// <summary><paramref name="world"/> in the object's own frame.</summary>
    public static Vector2 ToLocal(GameObject go, Vector2 world)
    {
        var p = go.Transform.InverseTransformPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The object's own point <paramref name="local"/> in the world.</summary>
    public static Vector2 ToWorld(GameObject go, Vector2 local)
    {
        var p = go.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }
}
