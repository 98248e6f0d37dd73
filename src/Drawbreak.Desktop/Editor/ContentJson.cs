using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// The content files as an editable tree that writes back exactly as read: members keep their
/// order, and every number and string keeps the text it was written with (0.35000000000000003
/// stays so, 6 stays an integer and 6.0 does not). Values the editor makes are written in the
/// files' own style: numbers with at most <see cref="Decimals"/> decimals, strings escaped only
/// where JSON requires it. Objects and arrays are laid out one member or item a line with
/// <see cref="JsonLayout.Indent"/> a level; in a <see cref="JsonLayout.Compact"/> layout arrays of
/// plain values and of points take one line (or a few filled lines) instead, and so does an object
/// of plain values that fits on its line. Layout never changes
/// the tree: a file written in either form reads back as the same values.
/// </summary>
public static class ContentJson
{
    /// <summary>Decimals a number made by the editor keeps (a tenth of a millimetre on a world of
    /// metres).</summary>
    public const int Decimals = 4;

    /// <summary>The tree of <paramref name="text"/>; throws <see cref="JsonException"/> on bad syntax.
    /// Check the file with the strict loader first: this reader only keeps what it reads.</summary>
    public static JsonObject Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 256 }) as JsonObject
        ?? throw new JsonException("the file is not a JSON object");

    /// <summary>The text of <paramref name="root"/> in <paramref name="layout"/>.</summary>
    public static string Write(JsonNode root, JsonLayout layout)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layout);
        var text = new StringBuilder();
        Write(text, root, 0, layout.Indent, layout.Compact);
        if (layout.FinalNewline)
            text.Append('\n');
        return layout.NewLine == "\n" ? text.ToString() : text.Replace("\n", layout.NewLine).ToString();
    }

    /// <summary>A number as the editor writes it: rounded to <see cref="Decimals"/>, no exponent,
    /// no "-0"; a whole number without a decimal point.</summary>
    public static JsonNode Number(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "content numbers are finite");
        var rounded = Math.Round(value, Decimals, MidpointRounding.AwayFromZero);
        var text = rounded.ToString("0.####", CultureInfo.InvariantCulture);
        return Leaf(text == "-0" ? "0" : text);
    }

    /// <summary>An integer value.</summary>
    public static JsonNode Integer(long value) => Leaf(value.ToString(CultureInfo.InvariantCulture));

    public static JsonNode String(string value) => Leaf(Quote(value));

    public static JsonNode Bool(bool value) => Leaf(value ? "true" : "false");

    /// <summary>[x, y] of two numbers.</summary>
    public static JsonArray Vector(double x, double y) => [Number(x), Number(y)];

    /// <summary>A value given as JSON text (what a field editor typed), kept as written.</summary>
    public static JsonNode? Raw(string json) => JsonNode.Parse(json);

    private static JsonNode Leaf(string json) => JsonNode.Parse(json)!;

    /// <summary>A string in JSON quotes with only the escapes JSON requires.</summary>
    public static string Quote(string value)
    {
        var text = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        return text.Append('"').ToString();
    }

    /// <summary>The string of a string node, else null.</summary>
    public static string? AsString(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>The number of a number node, else null.</summary>
    public static double? AsNumber(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number ? value.GetValue<double>() : null;

    private static void Write(StringBuilder text, JsonNode? node, int depth, string indent, bool compact)
    {
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    text.Append("{}");
                    break;
                }
                if (compact && Inline(obj) is { } line && Column(text) + line.Length + 1 <= JsonLayout.LineWidth)
                {
                    text.Append(line);
                    break;
                }
                text.Append("{\n");
                var first = true;
                foreach (var (key, value) in obj)
                {
                    if (!first)
                        text.Append(",\n");
                    first = false;
                    Indent(text, depth + 1, indent).Append(Quote(key)).Append(": ");
                    Write(text, value, depth + 1, indent, compact);
                }
                Indent(text.Append('\n'), depth, indent).Append('}');
                break;
            case JsonArray array:
                if (array.Count == 0)
                {
                    text.Append("[]");
                    break;
                }
                if (compact && Flat(array) is { } items)
                {
                    Fill(text, items, depth, indent);
                    break;
                }
                text.Append("[\n");
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                        text.Append(",\n");
                    Write(Indent(text, depth + 1, indent), array[i], depth + 1, indent, compact);
                }
                Indent(text.Append('\n'), depth, indent).Append(']');
                break;
            case JsonValue value:
                // Values read from a file, and those made here, carry their own JSON text.
                if (value.TryGetValue<JsonElement>(out var element))
                    text.Append(element.GetRawText());
                else
                    text.Append(value.ToJsonString());
                break;
        }
    }

    /// <summary>The items of <paramref name="array"/> each as one piece of text when they are all
    /// plain values, or all arrays of plain values ([x, y] points); else null.</summary>
    private static List<string>? Flat(JsonArray array)
    {
        var items = new List<string>(array.Count);
        foreach (var item in array)
        {
            switch (item)
            {
                case null or JsonValue:
                    items.Add(Plain(item));
                    break;
                case JsonArray inner when inner.Count > 0 && inner.All(v => v is null or JsonValue):
                    items.Add("[" + string.Join(", ", inner.Select(Plain)) + "]");
                    break;
                default:
                    return null;
            }
        }
        return items;
    }

    /// <summary>A small object on one line (<c>{ "a": 1, "b": [10] }</c>) when every member is a
    /// plain value, an array of them or an array of points; else null.</summary>
    private static string? Inline(JsonObject obj)
    {
        var members = new List<string>(obj.Count);
        foreach (var (key, value) in obj)
        {
            switch (value)
            {
                case null or JsonValue:
                    members.Add(Quote(key) + ": " + Plain(value));
                    break;
                case JsonArray array when Flat(array) is { } items:
                    members.Add(Quote(key) + ": [" + string.Join(", ", items) + "]");
                    break;
                default:
                    return null;
            }
        }
        return "{ " + string.Join(", ", members) + " }";
    }

    /// <summary>The column the text ends at: the length of its last line.</summary>
    private static int Column(StringBuilder text)
    {
        var lineStart = text.Length;
        while (lineStart > 0 && text[lineStart - 1] != '\n')
            lineStart--;
        return text.Length - lineStart;
    }

    private static string Plain(JsonNode? node)
    {
        var text = new StringBuilder();
        Write(text, node, 0, "", compact: true);
        return text.ToString();
    }

    /// <summary>Writes <paramref name="items"/> as an array on the line it starts on when it fits
    /// there, else filled into lines of at most <see cref="JsonLayout.LineWidth"/> characters.</summary>
    private static void Fill(StringBuilder text, List<string> items, int depth, string indent)
    {
        var column = Column(text);
        var oneLine = 2 + items.Sum(i => i.Length) + 2 * (items.Count - 1);
        if (column + oneLine + 1 <= JsonLayout.LineWidth)
        {
            text.Append('[').AppendJoin(", ", items).Append(']');
            return;
        }
        text.Append("[\n");
        var inner = indent.Length * (depth + 1);
        var width = inner;
        for (var i = 0; i < items.Count; i++)
        {
            var piece = items[i] + (i < items.Count - 1 ? "," : "");
            if (width > inner && width + 1 + piece.Length > JsonLayout.LineWidth)
            {
                text.Append('\n');
                width = inner;
            }
            if (width == inner)
            {
                Indent(text, depth + 1, indent);
            }
            else
            {
                text.Append(' ');
                width++;
            }
            text.Append(piece);
            width += piece.Length;
        }
        Indent(text.Append('\n'), depth, indent).Append(']');
    }

    private static StringBuilder Indent(StringBuilder text, int depth, string indent)
    {
        for (var i = 0; i < depth; i++)
            text.Append(indent);
        return text;
    }
}
