namespace Drawbreak.Platform.Scenes;

/// <summary>
/// A component whose field values must hold together (a duration above zero, a template that
/// carries the component the code needs). Loading asks it once every field of the tree is set,
/// and reports each problem at the JSON path of the named field, so that check-content lists it
/// and nothing half-built enters a scene.
/// </summary>
public interface IContentChecked
{
    /// <summary>The broken invariants: the field (as content spells it) and what to do.</summary>
    IEnumerable<(string Field, string Problem)> ContentProblems();
}
