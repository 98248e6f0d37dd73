using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A rotation gear: the first finished spline shape (on the drawn-shape layer) that enters its
/// trigger area is hooked to the gear's own hinge joint as the connected body and made a child of
/// the gear, keeping its place; from then on it turns with the gear. Once hooked the trigger does
/// nothing more. A shape still being drawn, or any body on another layer, passes through.
/// </summary>
public sealed class CollisionTrigger : Component, ITriggerEnter2D, IContentChecked
{
    public bool isTriggered;
    public bool isRotationGear;

    private HingeJoint2D? hinge;

    protected override void Awake()
    {
        hinge = GetComponent<HingeJoint2D>();
        if (isRotationGear && hinge is null)
            Log.Error($"rotation gear '{Name}' has no HingeJoint2D on its object; it cannot hook a shape");
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!isRotationGear)
            yield break;
        if (GetComponent<HingeJoint2D>() is null)
            yield return ("", $"rotation gear '{Name}' has no HingeJoint2D on its object; add one (with its Rigidbody2D) to hook the drawn shape");
        if (!Array.Exists(GetComponents<Collider2D>(), c => c.IsTrigger))
            yield return ("", $"rotation gear '{Name}' has no trigger collider on its object; add one with IsTrigger for the area that hooks the shape");
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isTriggered || !isRotationGear || other.GameObject.Layer != PieceTuning.DrawnShapeLayer)
            return;
        var body = other.GameObject.GetComponent<Rigidbody2D>();
        if (body is null || hinge is null)
        {
            Log.Error($"rotation gear '{Name}' cannot hook '{other.GameObject.Name}': {(hinge is null ? "the gear has no hinge joint" : "the shape has no rigid body")}");
            return;
        }
        isTriggered = true;
        hinge.ConnectedBody = body;
        body.Transform.SetParent(Transform, worldPositionStays: true);
        Log.Info($"Gear {Name} hooked {other.GameObject.Name}");
    }
}
