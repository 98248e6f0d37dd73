namespace Drawbreak.Game.Drawing;

/// <summary>What every line of one running game shares (<see cref="Line.halfWidth"/>,
/// <see cref="Line.angle"/>), kept in its engine's context: games run side by side on other
/// threads (the level gate, the soak) each have their own.</summary>
internal sealed class LineState
{
    public float halfWidth;

    public float angle;
}
