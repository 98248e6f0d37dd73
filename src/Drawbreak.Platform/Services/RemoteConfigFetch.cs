using System.Net;
using System.Text;
using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>
/// Fetches remote configuration from an <c>http://</c>, <c>https://</c> or <c>file://</c> address:
/// one JSON object whose every member is a text (<c>{"Json_Value": "{\"Level\":[2,0,1]}"}</c>).
/// The body is data only: it is parsed as JSON and its texts are handed over as texts; nothing in
/// it is ever run, followed or loaded.
/// </summary>
/// <remarks>Never throws: no address, a failure, a timeout, a body larger than
/// <see cref="MaxBodyBytes"/>, or a body that is not such an object (an array, nested values,
/// numbers, a key given twice, invalid JSON) all give a <see cref="RemoteConfigResult.Failed"/>
/// with the reason.</remarks>
public static class RemoteConfigFetch
{
    /// <summary>Largest accepted body, in bytes.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Time a whole fetch may take (connect, answer and body), unless settings say otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Redirects followed on the way to the body (never from https to http).</summary>
    public const int MaxRedirects = 3;

    /// <summary>Longest key quoted in a log line; hostile keys are cut here.</summary>
    private const int MaxQuotedKey = 40;

    public static async Task<RemoteConfigResult> FetchAsync(string? address, TimeSpan timeout, CancellationToken cancellation = default)
    {
        if (string.IsNullOrWhiteSpace(address))
            return RemoteConfigResult.Failed("no remote configuration address is set (remoteConfigUrl in settings.json)");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return RemoteConfigResult.Failed("the remote configuration address is not an absolute address");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(timeout);
        try
        {
            var body = uri.Scheme switch
            {
                "http" or "https" => FetchHttpAsync(uri, limit.Token),
                "file" => ReadFileAsync(uri, limit.Token),
                _ => Task.FromResult(BodyOrFailure.Fail($"the address scheme '{uri.Scheme}' is not http, https or file")),
            };

            // WaitAsync bounds the fetch even where the underlying read ignores cancellation
            // (a named pipe in place of a file).
            var result = await body.WaitAsync(timeout, cancellation).ConfigureAwait(false);
            return result.Failure is { } failure ? RemoteConfigResult.Failed(failure) : Parse(result.Bytes!);
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            return RemoteConfigResult.Failed($"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            return RemoteConfigResult.Failed($"the fetch failed: {e.Message}");
        }
    }

    /// <summary>Reads a body: a JSON object of key → text, at most <see cref="MaxBodyBytes"/>.</summary>
    public static RemoteConfigResult Parse(ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyBytes)
            return RemoteConfigResult.Failed($"the body is larger than {MaxBodyBytes} bytes");
        // Checked up front: the parser leaves texts undecoded until read, and a text that is not
        // UTF-8 must refuse the whole body rather than fail when its value is read.
        if (!System.Text.Unicode.Utf8.IsValid(body))
            return RemoteConfigResult.Failed("the body is not UTF-8 text");
        JsonDocument document;
        try
        {
            // Depth 2 lets the error name a value nested one level; anything deeper is refused
            // while parsing, so a deeply nested body costs nothing.
            var bytes = body.ToArray();
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 2 });
        }
        catch (JsonException e)
        {
            return RemoteConfigResult.Failed($"the body is not valid JSON or nests values ({FirstLine(e.Message)})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return RemoteConfigResult.Failed($"the body is {Kind(root.ValueKind)}, not an object of key → text");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    return RemoteConfigResult.Failed($"the key \"{Quote(member.Name)}\" holds {Kind(member.Value.ValueKind)}, not a text");
                if (!values.TryAdd(member.Name, member.Value.GetString()!))
                    return RemoteConfigResult.Failed($"the key \"{Quote(member.Name)}\" is given twice");
            }

            return RemoteConfigResult.Success(values);
        }
    }

    /// <summary>The address as a log line may show it: scheme, host, port and path, without user
    /// information or query, which can carry keys.</summary>
    public static string Describe(string address) => Hosting.Settings.DescribeAddress(address);

    private static async Task<BodyOrFailure> FetchHttpAsync(Uri uri, CancellationToken cancellation)
    {
        using var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.All,
        };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            return BodyOrFailure.Fail($"the server answered {(int)response.StatusCode} {Diagnostics.OutsideText.Escape(response.ReasonPhrase, MaxQuotedKey)}");
        if (response.Content.Headers.ContentLength is > MaxBodyBytes)
            return BodyOrFailure.Fail($"the body is larger than {MaxBodyBytes} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        return await ReadLimitedAsync(stream, cancellation).ConfigureAwait(false);
    }

    private static async Task<BodyOrFailure> ReadFileAsync(Uri uri, CancellationToken cancellation)
    {
        var path = uri.LocalPath;
        if (!File.Exists(path))
            return BodyOrFailure.Fail($"there is no file {path}");
        FileStream stream;
        try
        {
            stream = Files.RegularFile.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return BodyOrFailure.Fail(e.Message);
        }
        await using var _ = stream;
        return await ReadLimitedAsync(stream, cancellation).ConfigureAwait(false);
    }

    /// <summary>Reads at most one byte past the limit, so a huge or endless body costs no more.</summary>
    private static async Task<BodyOrFailure> ReadLimitedAsync(Stream stream, CancellationToken cancellation)
    {
        var buffer = new byte[MaxBodyBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(total), cancellation).ConfigureAwait(false);
            if (read == 0)
                break;
            total += read;
        }

        return total > MaxBodyBytes
            ? BodyOrFailure.Fail($"the body is larger than {MaxBodyBytes} bytes")
            : new BodyOrFailure(buffer[..total], null);
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        _ => "null",
    };

    private static string Quote(string key)
    {
        var cut = key.Length > MaxQuotedKey ? key[..MaxQuotedKey] + "…" : key;
        var text = new StringBuilder(cut.Length);
        foreach (var c in cut)
            text.Append(char.IsControl(c) ? '?' : c);
        return text.ToString();
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return Diagnostics.OutsideText.Escape(end < 0 ? message : message[..end]);
    }

    private sealed record BodyOrFailure(byte[]? Bytes, string? Failure)
    {
        public static BodyOrFailure Fail(string reason) => new(null, reason);
    }
}
