namespace Drawbreak.Game;

/// <summary>Names the game's assembly for the hosts that look up its components by name.</summary>
public static class GameAssembly
{
}
