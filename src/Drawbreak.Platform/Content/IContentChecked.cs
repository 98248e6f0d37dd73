namespace Drawbreak.Platform.Content;

/// <summary>
/// A component whose fields hold invariants that single values cannot show (a number that must be
/// above 0, two points that must differ, a sibling component it needs). The content loader calls
/// <see cref="CheckContent"/> on every template component once all fields and references are set,
/// and reports each fault with the file and the JSON path of the component, so a broken level is
/// refused by <c>check-content</c> rather than misbehaving in play.
/// </summary>
public interface IContentChecked
{
    /// <summary>Adds one entry per broken invariant; adds nothing when the component is sound.</summary>
    void CheckContent(List<ContentFault> faults);
}
