/*
 * Turns each entry into one string, such as "hit x=1,y=2", and keeps it in memory.
 */
namespace Drawbreak.Platform.Hosting;

// TEMPORARY placeholder until the storage branch lands.
public sealed class Trace
{
    /// <summary>
    /// Created once, so its users share one Lines list.
    /// </summary>
    public static Trace Disabled { get; } = new();
    public List<string> Lines { get; } = [];
    public void Write(string kind, params (string Key, object? Value)[] fields) =>
        Lines.Add(kind + " " + string.Join(",", fields.Select(f => $"{f.Key}={f.Value}")));
}
