using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// Turns its object by <see cref="rotationSpeed"/> (Euler degrees about its own axes) every frame
/// while <see cref="isRotating"/>: an amount per frame, not per second, so the turn follows the
/// frame rate. <see cref="StartRotating"/> and <see cref="StopRotating"/> are actions for taps and
/// events.
/// </summary>
public sealed class UpdateRotate : Component
{
    public bool isRotating;
    public Vector3 rotationSpeed;
    [NotContent] public Transform? myTransform;

    protected override void Awake() => myTransform = Transform;

    protected override void Update()
    {
        if (isRotating)
            myTransform!.Rotate(rotationSpeed);
    }

    [Action]
    public void StartRotating()
    {
        isRotating = true;
        Log.Info($"Rotation started: {Name}");
    }

    [Action]
    public void StopRotating()
    {
        isRotating = false;
        Log.Info($"Rotation stopped: {Name}");
    }
}
