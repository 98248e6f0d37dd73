namespace Drawbreak.Game.Flow;

/// <summary>The level order: entry i is the position, in the game scene's editor list of level
/// templates, of the template played as level i. JSON form: {"Level": [0, 1, 2, …]}.</summary>
public sealed class LevelData
{
    public List<int>? Level;
}
