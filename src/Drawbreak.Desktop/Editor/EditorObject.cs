using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Editor;

/// <summary>One object placed in the level (a child of the level's root), as the editor shows
/// it: its node in the file and the object the loader built from it.</summary>
public sealed record EditorObject(int Index, JsonObject Node, GameObject Built)
{
    public string Name => Built.Name;

    /// <summary>The prefab it is a copy of, or null for a plain node.</summary>
    public string? Prefab => ContentJson.AsString(Node["prefab"]);

    /// <summary>The node's id, or null.</summary>
    public string? Id => ContentJson.AsString(Node["id"]);

    public Vector2 Position => new(Built.Transform.Position.X, Built.Transform.Position.Y);

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float Rotation => Built.Transform.EulerAngles.Z;

    public Vector2 Scale => new(Built.Transform.LossyScale.X, Built.Transform.LossyScale.Y);

    /// <summary>The box the object covers in its own frame (before rotation and scale): its box
    /// collider, else its sprites, else its circle collider, else half a unit each way.</summary>
    public (Vector2 Min, Vector2 Max) LocalBox => EditorGeometry.LocalBox(Built);

    /// <summary>Whether <paramref name="world"/> lies on the object's box.</summary>
    public bool Contains(Vector2 world)
    {
        var local = EditorGeometry.ToLocal(Built, world);
        var (min, max) = LocalBox;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
