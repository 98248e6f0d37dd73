using System.Numerics;

namespace Drawbreak.Desktop.Levels;

/// <summary>One stroke of a level's reference solution: pressed on <see cref="Frame"/> (counted
/// from the game scene's first frame) and drawn through <see cref="Points"/> in world units.</summary>
public sealed record SolutionStroke(int Frame, IReadOnlyList<Vector2> Points);
