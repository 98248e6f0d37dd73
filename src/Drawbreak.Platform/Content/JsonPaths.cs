/*
 * Grows JSON path strings one member or index at a time from Root, and words value kinds, for the
 * problem messages TreeBuilder reports.
 */
using System.Text.Json;

namespace Drawbreak.Platform.Content;

/// <summary>Building JSON paths (<c>$.objects[2].fields.speed</c>, <c>$['odd key']</c>) and naming
/// JSON value kinds in messages.</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    /// <summary>
    /// Backslashes are doubled before quotes are escaped; the other order would double the
    /// backslash just added. The name it's under $ gives $['it\'s'].
    /// </summary>
    public static string Member(string parent, string name) =>
        IsPlainName(name) ? parent + "." + name : parent + "['" + name.Replace("\\", "\\\\").Replace("'", "\\'") + "']";

    public static string Index(string parent, int index) => parent + "[" + index + "]";

    public static string KindName(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Decides between dot and bracket form. An empty name or one starting with a digit is not
    /// plain, so "" gives $[''].
    /// </summary>
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || !(char.IsAsciiLetter(name[0]) || name[0] == '_'))
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }
}
