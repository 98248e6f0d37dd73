using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// Direction indicators of a moving object: each frame it compares the object's local position
/// with the last frame's and shows <see cref="positiveActiveObjects"/> or
/// <see cref="negativeActiveObjects"/> by the sign of the movement along x (<see cref="checkX"/>) or
/// else y (<see cref="checkY"/>); a zero component counts as positive. Both sets are hidden on a
/// frame without movement.
/// </summary>
public sealed class SwitchingArrows : Component
{
    /// <summary>Squared local movement below which the object counts as standing still.</summary>
    public const float StillDistanceSquared = 1e-10f;

    [NotContent] public Vector2 moveDirection;
    public bool checkX;
    public bool checkY;
    public GameObject[] positiveActiveObjects = [];
    public GameObject[] negativeActiveObjects = [];
    [NotContent] public Transform? myTransform;
    [NotContent] public Vector2 lastPos;

    protected override void Awake() => myTransform = Transform;

    protected override void Update()
    {
        var p = myTransform!.LocalPosition;
        var here = new Vector2(p.X, p.Y);
        var d = here - lastPos;
        if (d.LengthSquared() < StillDistanceSquared)
        {
            SetAll(positiveActiveObjects, false);
            SetAll(negativeActiveObjects, false);
            lastPos = here;
            return;
        }
        d = d.Length() <= PieceTuning.ZeroDirectionLength ? Vector2.Zero : Vector2.Normalize(d);
        moveDirection = new Vector2(d.X >= 0f ? 1f : -1f, d.Y >= 0f ? 1f : -1f);
        lastPos = here;
        float sign;
        if (checkX)
            sign = moveDirection.X;
        else if (checkY)
            sign = moveDirection.Y;
        else
            return;
        if (sign > 0f)
        {
            SetAll(positiveActiveObjects, true);
            SetAll(negativeActiveObjects, false);
        }
        else
        {
            SetAll(positiveActiveObjects, false);
            SetAll(negativeActiveObjects, true);
        }
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o.Exists() && o.ActiveSelf != active)
                o.SetActive(active);
        }
    }
}
