namespace Drawbreak.Platform.Shapes;

/// <summary>How the curve leaves and enters a point of a <see cref="SplineShape"/>.</summary>
public enum ShapeTangentMode
{
    /// <summary>Straight segments meet at the point with a corner.</summary>
    Linear = 0,

    /// <summary>The curve passes through the point smoothly (Catmull-Rom tangent from its neighbours).</summary>
    Continuous = 1,
}
