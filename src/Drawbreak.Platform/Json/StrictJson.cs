using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Files;

namespace Drawbreak.Platform.Json;

/// <summary>
/// Parsing for the strict readers: syntax faults and members given twice become
/// <see cref="JsonFileException"/> naming the file and the path; the shared wording of what was
/// found and of unknown members lives here, so every reader says it the same way.
/// </summary>
public static class StrictJson
{
    /// <summary>The text of the file at <paramref name="path"/>, named <paramref name="file"/> in
    /// errors: at most <paramref name="maxBytes"/> bytes (default <see cref="JsonReadOptions.MaxBytes"/>)
    /// of UTF-8, a leading byte order mark dropped.</summary>
    /// <exception cref="JsonFileException">The file cannot be read (the cause is the inner
    /// exception), is too large, or is not UTF-8.</exception>
    public static string ReadText(string path, string file, string hint = "", int? maxBytes = null)
    {
        var limit = maxBytes ?? JsonReadOptions.Strict.MaxBytes;
        byte[] bytes;
        try
        {
            // A pipe, device or folder is refused before anything is read from it.
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > limit)
                throw TooLarge(file, limit, hint);
            bytes = RegularFile.ReadAtMost(stream, limit + 1L);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new JsonFileException(file, JsonPath.Root, $"cannot read the file ({ex.Message})", hint, ex);
        }
        if (bytes.Length > limit)
            throw TooLarge(file, limit, hint);
        return DecodeUtf8(bytes, file, hint);
    }

    /// <summary>UTF-8 <paramref name="bytes"/> as text, a leading byte order mark dropped; a
    /// byte that is not UTF-8 is an error naming its offset, never a replacement character.</summary>
    /// <exception cref="JsonFileException">The bytes are not UTF-8.</exception>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes, string file, string hint = "")
    {
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (System.Text.Unicode.Utf8.IsValid(bytes))
            return Utf8.GetString(bytes);
        var offset = FirstInvalidByte(bytes);
        throw new JsonFileException(file, JsonPath.Root,
            $"the file is not UTF-8 text (byte {offset + 1} is not part of a UTF-8 character); save it as UTF-8", hint);
    }

    /// <summary>At most <see cref="MaxExcerpt"/> characters of <paramref name="text"/>, control
    /// characters shown as '?', for quoting outside text in a message.</summary>
    public static string Excerpt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cut = text.Length > MaxExcerpt ? text[..MaxExcerpt] : text;
        var shown = new StringBuilder(cut.Length + 24);
        foreach (var c in cut)
            shown.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > MaxExcerpt)
            shown.Append("… (").Append(text.Length).Append(" characters)");
        return shown.ToString();
    }

    /// <summary>Longest piece of outside text a message quotes.</summary>
    public const int MaxExcerpt = 60;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static JsonFileException TooLarge(string file, int limit, string hint) =>
        new(file, JsonPath.Root, $"the file is larger than {limit} bytes, the most this reader accepts", hint);

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        var status = System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out var read, out _, replaceInvalidSequences: false);
        return status == System.Buffers.OperationStatus.Done ? bytes.Length : read;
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
        if (text.Length > options.MaxBytes)
            throw TooLarge(file, options.MaxBytes, hint);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions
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
        try
        {
            CheckSizes(document.RootElement, JsonPath.Root, options, file, hint);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>Refuses an object or array with more than <see cref="JsonReadOptions.MaxItems"/>
    /// entries and a text or member name longer than <see cref="JsonReadOptions.MaxTextLength"/>.</summary>
    private static void CheckSizes(JsonElement json, string path, JsonReadOptions options, string file, string hint)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                var members = 0;
                foreach (var property in json.EnumerateObject())
                {
                    if (++members > options.MaxItems)
                        throw new JsonFileException(file, path, $"the object has more than {options.MaxItems} members, the most accepted", hint);
                    if (property.Name.Length > options.MaxTextLength)
                        throw new JsonFileException(file, path, $"the member name '{Excerpt(property.Name)}' is longer than {options.MaxTextLength} characters, the most accepted", hint);
                    CheckSizes(property.Value, JsonPath.Member(path, property.Name), options, file, hint);
                }
                break;
            case JsonValueKind.Array:
                var count = json.GetArrayLength();
                if (count > options.MaxItems)
                    throw new JsonFileException(file, path, $"the array has {count} items, more than the {options.MaxItems} accepted", hint);
                var i = 0;
                foreach (var item in json.EnumerateArray())
                    CheckSizes(item, JsonPath.Index(path, i++), options, file, hint);
                break;
            case JsonValueKind.String:
                // The raw text bounds the decoded length from above, so only long ones are decoded.
                // Not quoted: the text may be a secret (an SDK key, an address with a password).
                if (json.GetRawText().Length - 2 > options.MaxTextLength && json.GetString()!.Length > options.MaxTextLength)
                    throw new JsonFileException(file, path, $"a text of {json.GetString()!.Length} characters is longer than {options.MaxTextLength} characters, the most accepted", hint);
                break;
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
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => Excerpt(json.GetRawText()),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>"unknown setting 'ofline'; did you mean 'offline'? (allowed: …)".</summary>
    public static string UnknownMember(string name, IReadOnlyCollection<string> known, string noun) =>
        $"unknown {noun} '{Excerpt(name)}'{Spelling.Hint(name, known)} (allowed: {string.Join(", ", known)})";
}
