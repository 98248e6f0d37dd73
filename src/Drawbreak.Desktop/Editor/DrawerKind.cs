namespace Drawbreak.Desktop.Editor;

/// <summary>How the player draws in a level: a freehand line anywhere, or a spline shape inside
/// the level's draw areas.</summary>
public enum DrawerKind
{
    Freehand,
    Spline,
}
