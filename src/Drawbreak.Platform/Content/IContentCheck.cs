namespace Drawbreak.Platform.Content;

/// <summary>
/// A component whose fields must agree with each other or with the other components of its
/// object. The content loader asks it once its template is complete (every field set, every
/// reference resolved), so what would otherwise only fail in play is a content problem first.
/// </summary>
public interface IContentCheck
{
    /// <summary>Calls <paramref name="problem"/> once for each thing wrong, saying what is wrong
    /// and what to do. Must not change the component.</summary>
    void CheckContent(Action<string> problem);
}
