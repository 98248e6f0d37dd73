using System.Text.Json;

namespace Drawbreak.Platform.Json;

/// <summary>
/// Parsing for the strict readers: syntax faults and members given twice become
/// <see cref="JsonFileException"/> naming the file and the path; the shared wording of what was
/// found and of unknown members lives here, so every reader says it the same way.
/// </summary>
public static class StrictJson
{
    /// <summary>The text of the file at <paramref name="path"/>, named <paramref name="file"/> in errors.</summary>
    /// <exception cref="JsonFileException">The file cannot be read (the cause is the inner exception).</exception>
    public static string ReadText(string path, string file, string hint = "")
    {
        try
        {
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new JsonFileException(file, JsonPath.Root, $"cannot read the file ({ex.Message})", hint, ex);
        }
    }

    /// <summary>Parses <paramref name="text"/> and refuses any member given twice. The caller
    /// disposes the document.</summary>
    /// <exception cref="JsonFileException">Not valid JSON under <paramref name="options"/>, or a
    /// member given twice.</exception>
    public static JsonDocument Parse(string text, string file, JsonReadOptions options, string hint = "")
    {
        var document = ParseSyntax(text, file, options, hint);
        try
        {
            FindDuplicates(document.RootElement, JsonPath.Root, (path, reason) => throw new JsonFileException(file, path, reason, hint));
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>The root of <paramref name="text"/> as a cursor for the typed reads; the caller
    /// disposes <paramref name="document"/>.</summary>
    public static JsonCursor ParseRoot(string text, string file, JsonReadOptions options, out JsonDocument document, string hint = "")
    {
        document = Parse(text, file, options, hint);
        return new JsonCursor(file, JsonPath.Root, document.RootElement, hint);
    }

    /// <summary>Parses syntax only: members given twice are kept, for a caller that reports every
    /// one of them with <see cref="FindDuplicates"/> rather than stopping at the first.</summary>
    public static JsonDocument ParseSyntax(string text, string file, JsonReadOptions options, string hint = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = options.AllowTrailingCommas,
                CommentHandling = options.AllowComments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
                MaxDepth = options.MaxDepth,
                AllowDuplicateProperties = true,
            });
        }
        catch (JsonException ex)
        {
            throw new JsonFileException(file, JsonPath.Root, SyntaxReason(ex), hint, ex);
        }
    }

    /// <summary>Calls <paramref name="report"/> (path, reason) for every member given a second
    /// time in its object, in document order.</summary>
    public static void FindDuplicates(JsonElement json, string path, Action<string, string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (json.ValueKind == JsonValueKind.Object)
        {
            HashSet<string>? names = null;
            foreach (var property in json.EnumerateObject())
            {
                names ??= new HashSet<string>(StringComparer.Ordinal);
                var memberPath = JsonPath.Member(path, property.Name);
                if (!names.Add(property.Name))
                    report(memberPath, $"'{property.Name}' is given twice in this object; keep one");
                FindDuplicates(property.Value, memberPath, report);
            }
        }
        else if (json.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in json.EnumerateArray())
                FindDuplicates(item, JsonPath.Index(path, i++), report);
        }
    }

    /// <summary>"not valid JSON at line 3, byte 7: …" with the parser's own words, without its
    /// position suffix.</summary>
    public static string SyntaxReason(JsonException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
            message = message[..cut].TrimEnd();
        var at = ex.LineNumber is { } line ? $" at line {line + 1}, byte {ex.BytePositionInLine + 1}" : "";
        return $"not valid JSON{at}: {message}";
    }

    /// <summary>What was found, for "expected …, found …": the kind of a string, object or array
    /// (never its content, which may be a key), the value of a number, true, false or null.</summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>"unknown setting 'ofline'; did you mean 'offline'? (allowed: …)".</summary>
    public static string UnknownMember(string name, IReadOnlyCollection<string> known, string noun) =>
        $"unknown {noun} '{name}'{Spelling.Hint(name, known)} (allowed: {string.Join(", ", known)})";
}
