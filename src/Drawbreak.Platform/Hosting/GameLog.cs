/*
 * Collects log messages in one in-memory list, in call order, each prefixed with its level.
 */
namespace Drawbreak.Platform.Hosting;

// TEMPORARY placeholder until the storage branch lands.
public sealed class GameLog
{
    public Trace Trace { get; } = new();
    public List<string> Lines { get; } = [];
    public static GameLog Silent(Trace? trace = null) => new();
    public void Info(string text) => Lines.Add("info " + text);
    public void Error(string text) => Lines.Add("error " + text);
    /// <summary>
    /// The prefix differs from the method's name: Diagnostic("x") adds "debug x".
    /// </summary>
    public void Diagnostic(string text) => Lines.Add("debug " + text);
}
