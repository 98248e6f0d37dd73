using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Drawbreak.Reliability;

/// <summary>
/// Hostile versions of a file: byte damage (truncation, flipped bits, bytes that are not UTF-8,
/// appended text) for any file, and for JSON a value replaced by a wrong type, a huge or
/// non-finite number, deep nesting, a huge text, a member removed or given twice, a name that
/// refers to nothing, or very many items. Each mutation says what it did.
/// </summary>
public sealed class Mutator(Random random)
{
    private static readonly string[] ByteKinds = ["truncate", "flip", "bad-utf8", "append"];
    private static readonly string[] JsonKinds =
        ["wrong-type", "huge", "nan", "deep", "long-text", "remove", "duplicate", "missing-ref", "many-items", "wrong-type", "huge", "remove"];

    /// <summary>Deep enough for the "deep" mutation.</summary>
    private static readonly JsonSerializerOptions Writing = new() { MaxDepth = 2000 };

    public Random Random { get; } = random;

    /// <summary>A damaged copy of <paramref name="bytes"/> and what was done.</summary>
    public (byte[] Bytes, string What) Bytes(byte[] bytes)
    {
        var kind = ByteKinds[Random.Next(ByteKinds.Length)];
        var result = kind switch
        {
            "truncate" => bytes[..Random.Next(Math.Max(1, bytes.Length))],
            "flip" => Flip(bytes),
            "bad-utf8" => Insert(bytes, [0xFF, 0xC3]),
            _ => [.. bytes, .. Encoding.UTF8.GetBytes(Random.Next(2) == 0 ? "garbage <x>" : "}{]")],
        };
        return (result, kind);
    }

    /// <summary>A structurally damaged copy of the JSON <paramref name="text"/>, or byte damage
    /// when it does not parse as plain JSON (comments).</summary>
    public (byte[] Bytes, string What) Json(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return Bytes(Encoding.UTF8.GetBytes(text));
        }
        if (root is null)
            return Bytes(Encoding.UTF8.GetBytes(text));
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var kind = JsonKinds[Random.Next(JsonKinds.Length)];
        var target = nodes[Random.Next(nodes.Count)];
        var path = target.GetPath();
        switch (kind)
        {
            case "duplicate":
                return (Encoding.UTF8.GetBytes(DuplicateFirstMember(root.ToJsonString(Writing))), "duplicate");
            case "remove" when target.Parent is JsonObject parent:
                parent.Remove(target.GetPropertyName());
                break;
            case "remove" when target.Parent is JsonArray array:
                array.Remove(target);
                break;
            case "many-items":
                var many = new JsonArray();
                for (var i = 0; i < 3000; i++)
                    many.Add(target.DeepClone());
                Replace(root, target, many, out root);
                break;
            default:
                Replace(root, target, Value(kind, target), out root);
                break;
        }
        return (Encoding.UTF8.GetBytes(root?.ToJsonString(Writing) ?? "null"), $"{kind} at {path}");
    }

    /// <summary>A damaged copy of SVG text: byte damage, a cut tag, huge sizes or text outside the root.</summary>
    public (byte[] Bytes, string What) Svg(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return Random.Next(5) switch
        {
            0 => (Encoding.UTF8.GetBytes(text.Replace("</svg>", "", StringComparison.Ordinal)), "svg-unclosed"),
            1 => (Encoding.UTF8.GetBytes(text.Replace("width=\"", "width=\"1e30", StringComparison.Ordinal)), "svg-huge-size"),
            2 => (Encoding.UTF8.GetBytes(text + "<svg><g>"), "svg-trailing-tag"),
            _ => Bytes(bytes),
        };
    }

    private JsonNode? Value(string kind, JsonNode target) => kind switch
    {
        "wrong-type" => Random.Next(6) switch
        {
            0 => JsonValue.Create("text"),
            1 => JsonValue.Create(7),
            2 => JsonValue.Create(true),
            3 => null,
            4 => new JsonArray(1, 2),
            _ => new JsonObject { ["x"] = 1 },
        },
        "huge" => JsonNode.Parse(new[] { "1e308", "-1e39", "3.5e38", "2147483648", "1e400", "-9223372036854775809", "1e-320" }[Random.Next(7)]),
        "nan" => JsonValue.Create(new[] { "NaN", "Infinity", "-Infinity" }[Random.Next(3)]),
        "deep" => Deep(target, 100 + Random.Next(1000)),
        "long-text" => JsonValue.Create(new string('W', 100_000 + Random.Next(300_000))),
        "missing-ref" => JsonValue.Create(target is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('#') ? "#nothing-here" : "nothing/here"),
        _ => null,
    };

    private static JsonNode Deep(JsonNode target, int depth)
    {
        JsonNode node = target.DeepClone();
        for (var i = 0; i < depth; i++)
            node = new JsonArray(node);
        return node;
    }

    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, value) in obj)
            {
                if (value is not null)
                    Collect(value, nodes);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
            {
                if (item is not null)
                    Collect(item, nodes);
            }
        }
    }

    private static void Replace(JsonNode root, JsonNode target, JsonNode? value, out JsonNode? newRoot)
    {
        newRoot = root;
        switch (target.Parent)
        {
            case JsonObject parent:
                parent[target.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[array.IndexOf(target)] = value;
                break;
            default:
                newRoot = value;
                break;
        }
    }

    /// <summary>The text with its first member written a second time (JSON nodes cannot hold one
    /// name twice, so this is done on the text).</summary>
    private static string DuplicateFirstMember(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            return json + json;
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var extra = $"{JsonSerializer.Serialize(member.Name)}:{member.Value.GetRawText()},";
            return "{" + extra + json[1..];
        }
        return json;
    }

    private byte[] Flip(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        for (var i = 0; i < 1 + Random.Next(8) && copy.Length > 0; i++)
            copy[Random.Next(copy.Length)] ^= (byte)(1 << Random.Next(8));
        return copy;
    }

    private byte[] Insert(byte[] bytes, byte[] extra)
    {
        var at = Random.Next(bytes.Length + 1);
        return [.. bytes[..at], .. extra, .. bytes[at..]];
    }

    public static string Describe(int value) => value.ToString(CultureInfo.InvariantCulture);
}
