using System.Globalization;
using System.Text;

namespace Drawbreak.Platform.Diagnostics;

/// <summary>Text from outside (a server's reason phrase, a file's bytes) as a message may show it:
/// control characters written as <c>\xHH</c> (or <c>\uHHHH</c>), so none reaches a terminal or a
/// log file raw, where an escape sequence could rewrite what the player sees.</summary>
public static class OutsideText
{
    /// <summary><paramref name="text"/> with every control character escaped, line breaks and tabs
    /// too; at most <paramref name="maxChars"/> characters of it, the cut marked.</summary>
    public static string Escape(string? text, int maxChars = 200)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var cut = text.Length > maxChars;
        var shown = cut ? text[..maxChars] : text;
        if (!cut && !HasControl(shown, keepLineBreaks: false))
            return shown;
        var escaped = Append(new StringBuilder(shown.Length + 16), shown, keepLineBreaks: false);
        if (cut)
            escaped.Append('…');
        return escaped.ToString();
    }

    /// <summary>A log line with control characters escaped but its line breaks and tabs kept; the
    /// same string when it has none (the usual case costs a scan, no copy).</summary>
    public static string ForLog(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return HasControl(text, keepLineBreaks: true) ? Append(new StringBuilder(text.Length + 16), text, keepLineBreaks: true).ToString() : text;
    }

    private static bool HasControl(string text, bool keepLineBreaks)
    {
        foreach (var c in text)
        {
            if (IsEscaped(c, keepLineBreaks))
                return true;
        }
        return false;
    }

    private static bool IsEscaped(char c, bool keepLineBreaks) =>
        char.IsControl(c) && !(keepLineBreaks && c is '\n' or '\t' or '\r');

    private static StringBuilder Append(StringBuilder to, string text, bool keepLineBreaks)
    {
        foreach (var c in text)
        {
            if (!IsEscaped(c, keepLineBreaks))
                to.Append(c);
            else if (c <= '\xFF')
                to.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else
                to.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return to;
    }
}
