using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Drawing;

/// <summary>
/// What a drawer does when it throws a stroke away, so the player sees that it was refused and
/// why it vanished: a short-lived mark where the stroke ended and the refusal sound, and always a
/// trace line <c>{"kind":"stroke","refused":"short","drawer":"spline","points":3,"x":..,"y":..}</c>.
/// A tap (a press that drew nothing) is only traced: it is often meant for a piece, not a line.
/// </summary>
public static class StrokeRefusal
{
    /// <summary>Too few points to become a body.</summary>
    public const string Short = "short";

    /// <summary>Too few points, and the stroke's end was held back (out of sight of the last
    /// point, or outside every draw area).</summary>
    public const string Blocked = "blocked";

    /// <summary>A press and release that drew nothing.</summary>
    public const string Tap = "tap";

    public static void Show(Component drawer, string drawerKind, string reason, int points, Vector2 at, GameObject? mark)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        var engine = drawer.Engine;
        engine.Trace.Write("stroke", ("refused", reason), ("drawer", drawerKind), ("points", points),
            ("x", Math.Round(at.X, 3)), ("y", Math.Round(at.Y, 3)));
        if (reason == Tap)
            return;
        if (mark.Exists())
            engine.Instantiate(mark!, new Vector3(at, 0f), Quaternion.Identity);
        Audio.Live?.PlayRefuse();
    }
}
