namespace Drawbreak.Platform.Json;

/// <summary>Builds the JSON paths that errors name: <c>$.objects[2].fields.speed</c>,
/// <c>$.layers.8</c>, and <c>$['odd key']</c> for a name that is not letters, digits and '_'.</summary>
public static class JsonPath
{
    public const string Root = "$";

    public static string Member(string parent, string name) =>
        IsPlainName(name) ? parent + "." + name : parent + "['" + name.Replace("\\", "\\\\").Replace("'", "\\'") + "']";

    public static string Index(string parent, int index) => parent + "[" + index + "]";

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0)
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }
}
