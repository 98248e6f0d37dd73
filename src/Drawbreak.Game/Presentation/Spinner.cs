using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Presentation;

/// <summary>Turns its object about z at a steady rate (decorations, the demo scene).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second of game time; negative turns clockwise.</summary>
    public float degreesPerSecond = 90f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
}
