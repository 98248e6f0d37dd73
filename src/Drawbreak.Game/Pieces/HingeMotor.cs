using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>Switches the motor of the hinge joint on its object from a tap or an event, so a
/// rotation gear can wait, holding what it hooked, until the player starts it.</summary>
public sealed class HingeMotor : Component
{
    private HingeJoint2D? hinge;

    protected override void Awake() => hinge = GetComponent<HingeJoint2D>();

    [Action]
    public void StartMotor() => SetMotor(true);

    [Action]
    public void StopMotor() => SetMotor(false);

    private void SetMotor(bool on)
    {
        if (hinge is null)
        {
            Log.Error($"hinge motor '{Name}' has no HingeJoint2D on its object");
            return;
        }
        hinge.UseMotor = on;
        Log.Info($"Hinge motor {(on ? "started" : "stopped")}: {Name}");
    }
}
