namespace Drawbreak.Desktop.Editor;

/// <summary>
/// Fitting the editor's texts into their boxes by the width the font really draws them at (given
/// as <c>measure</c>, in pixels), never by a count of characters: a label is cut where it would
/// run into the value beside it, prose is wrapped at spaces (a word longer than the box is cut
/// into pieces that fit), and a table keeps its columns by giving every character the advance of
/// the widest one.
/// </summary>
public static class EditorText
{
    /// <summary>What ends a text cut short; the editor's font draws it.</summary>
    public const string Cut = "..";

    /// <summary><paramref name="text"/> as is when it fits in <paramref name="width"/>, else its
    /// longest start that fits followed by <see cref="Cut"/> (only <see cref="Cut"/>, or nothing, in
    /// a box too narrow for more).</summary>
    public static string Fit(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (measure(text) <= width)
            return text;
        // The widths of a text's starts grow with their length: the longest that fits is found by halving.
        int low = 0, high = text.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (measure(text[..mid] + Cut) <= width)
                low = mid;
            else
                high = mid - 1;
        }
        if (low > 0)
            return text[..low] + Cut;
        return measure(Cut) <= width ? Cut : "";
    }

    /// <summary><paramref name="text"/> in lines that each fit in <paramref name="width"/>: its own
    /// line breaks kept, lines broken at spaces, a word wider than the box cut where it must.</summary>
    public static IReadOnlyList<string> Wrap(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var joined = line.Length == 0 ? word : line + " " + word;
                if (measure(joined) <= width)
                {
                    line = joined;
                    continue;
                }
                if (line.Length > 0)
                    lines.Add(line);
                line = word;
                // A word wider than the box on its own is cut into pieces that fit (at least one character each).
                while (line.Length > 1 && measure(line) > width)
                {
                    var n = 1;
                    while (n < line.Length - 1 && measure(line[..(n + 1)]) <= width)
                        n++;
                    lines.Add(line[..n]);
                    line = line[n..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The advance that keeps the columns of <paramref name="lines"/> (a table laid out in
    /// characters) apart: the width of the widest character in them, plus one pixel between glyphs.</summary>
    public static float ColumnAdvance(IEnumerable<string> lines, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(measure);
        var widest = 0f;
        foreach (var c in lines.SelectMany(l => l).Distinct())
        {
            if (c != ' ')
                widest = MathF.Max(widest, measure(c.ToString()));
        }
        return widest + 1f;
    }
}
