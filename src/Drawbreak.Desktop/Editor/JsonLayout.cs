namespace Drawbreak.Desktop.Editor;

/// <summary>How a content file lays out its JSON: the indentation of one level, its line ends and
/// whether the text ends with one. Read from a file so that writing it back keeps its look.</summary>
/// <remarks>With <see cref="Compact"/>, arrays of numbers, strings and other plain values, and
/// arrays of such arrays (points), are written on one line, or filled into lines of at most
/// <see cref="LineWidth"/> characters when longer; an object of such values that fits on its line
/// is written there, other objects one member a line.</remarks>
public sealed record JsonLayout(string Indent, bool FinalNewline, string NewLine = "\n", bool Compact = false)
{
    /// <summary>The longest line a compact array fills, indentation included.</summary>
    public const int LineWidth = 100;

    /// <summary>The layout of the shipped content: one space a level, a newline at the end.</summary>
    public static JsonLayout Content { get; } = new(" ", true);

    /// <summary>The layout of <paramref name="text"/>: the leading white space of its first
    /// indented line (<see cref="Content"/>'s when it has none) and its last character.</summary>
    public static JsonLayout Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var indent = Content.Indent;
        foreach (var line in text.Split('\n'))
        {
            var width = 0;
            while (width < line.Length && line[width] is ' ' or '\t')
                width++;
            if (width > 0 && width < line.Length)
            {
                indent = line[..width];
                break;
            }
        }
        return new JsonLayout(indent.TrimEnd('\r'), text.EndsWith('\n'), text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n");
    }
}
