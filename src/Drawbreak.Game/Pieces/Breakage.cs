using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>The steps targets and figures share when they break, and the directions every piece
/// pushes along.</summary>
internal static class Breakage
{
    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/> in x and y
    /// (the offset normalised in 3D), or zero when the two are
    /// <see cref="PieceTuning.ZeroDirectionLength"/> or less apart.</summary>
    public static Vector2 Direction(Vector3 from, Vector3 to)
    {
        var offset = to - from;
        var length = offset.Length();
        if (length <= PieceTuning.ZeroDirectionLength)
            return Vector2.Zero;
        var d = offset / length;
        return new Vector2(d.X, d.Y);
    }

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>, or zero when
    /// the two are <see cref="PieceTuning.ZeroDirectionLength"/> or less apart.</summary>
    public static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var offset = to - from;
        var length = offset.Length();
        return length <= PieceTuning.ZeroDirectionLength ? Vector2.Zero : offset / length;
    }

    /// <summary>Switches off the own sprite and every collider on the object itself (children
    /// keep theirs).</summary>
    public static void HideSelf(GameObject go)
    {
        foreach (var sprite in go.GetComponents<Drawbreak.Platform.Rendering.SpriteRenderer>())
            sprite.Enabled = false;
        foreach (var collider in go.GetComponents<Collider2D>())
            collider.Enabled = false;
    }

    /// <summary>Activates every fragment and blows it away from <paramref name="centre"/>.</summary>
    public static void BlowFragments(Rigidbody2D[] pieces, Vector3 centre, float force)
    {
        foreach (var piece in pieces)
        {
            if (!piece.Exists())
                continue;
            piece.GameObject.SetActive(true);
            var d = Direction(centre, piece.Transform.Position);
            piece.AddForce(d * force, ForceMode2D.Impulse);
        }
    }

    public static void MakeTriggers(Rigidbody2D[] pieces)
    {
        foreach (var piece in pieces)
        {
            if (!piece.Exists())
                continue;
            foreach (var collider in piece.GetComponents<Collider2D>())
                collider.IsTrigger = true;
        }
    }

    public static void SwitchOff(Rigidbody2D[] pieces)
    {
        foreach (var piece in pieces)
        {
            if (piece.Exists())
                piece.GameObject.SetActive(false);
        }
    }
}
