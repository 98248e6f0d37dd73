namespace Drawbreak.Platform.Content;

/// <summary>
/// A component whose fields must meet rules that their types alone cannot say (a template that
/// must carry certain parts, a path of at least two points). Content loading asks each such
/// component of every prefab, level and scene once its fields are set, and reports each rule it
/// breaks as a problem of its file at the component's place, so a broken level fails
/// <c>check-content</c> instead of misbehaving in play. The check only reads; it runs on templates,
/// which are never called.
/// </summary>
public interface ICheckedComponent
{
    void CheckContent(ComponentCheck check);
}
