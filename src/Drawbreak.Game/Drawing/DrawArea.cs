using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Game.Drawing;

/// <summary>
/// Shows a draw area as the player reads it: the closed spline shape on its object (a soft tint
/// with a dashed edge) is laid along the edges of its box collider when the object wakes, so
/// what is shown is exactly where drawing is allowed.
/// </summary>
public sealed class DrawArea : Component
{
    protected override void Awake()
    {
        if (GetComponent<BoxCollider2D>() is not { } box || GetComponent<SplineShape>() is not { } shape)
            return;
        var half = box.Size * 0.5f;
        var o = box.Offset;
        shape.IsOpenEnded = false;
        shape.Points = [Corner(o, -half.X, -half.Y), Corner(o, half.X, -half.Y), Corner(o, half.X, half.Y), Corner(o, -half.X, half.Y)];
        shape.TangentModes = [];
        shape.Refresh();
    }

    private static Vector3 Corner(Vector2 offset, float x, float y) => new(offset.X + x, offset.Y + y, 0f);
}
