using System.Text.Json;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// What is environment rather than content (<c>settings.json</c>): the privacy-policy host, the
/// remote-configuration address, the offline switch, the window size, and the raw behaviour of
/// the stand-in SDKs under <c>ads</c>, <c>consent</c> and <c>analytics</c> (read by those
/// services). A missing file means defaults; anything wrong in the file is refused with
/// <see cref="SettingsException"/>, including members this version does not know, so a typo
/// never silently falls back to a default.
/// </summary>
/// <remarks>
/// The SDK sections can hold keys, so this type has no <c>ToString</c> that prints them; log
/// individual settings, never the whole object. Comments and trailing commas are allowed in
/// the file, since people edit it by hand.
/// </remarks>
public sealed class Settings
{
    /// <summary>The window size when the file gives none, in pixels.</summary>
    public static readonly WindowSize DefaultWindow = new(540, 960);

    /// <summary>Largest accepted window side, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private static readonly string[] KnownMembers =
        ["privacyPolicyHost", "remoteConfigUrl", "offline", "window", "ads", "consent", "analytics"];

    /// <summary>Host name that the privacy-policy page is built on (<c>https://HOST/…</c>); null: none.</summary>
    public string? PrivacyPolicyHost { get; init; }

    /// <summary>Where remote configuration is fetched (<c>http://</c>, <c>https://</c> or
    /// <c>file://</c>); null: no remote configuration.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>Forces network reachability off.</summary>
    public bool Offline { get; init; }

    public WindowSize Window { get; init; } = DefaultWindow;

    /// <summary>Behaviour of the stand-in ad SDKs, as written; null when absent.</summary>
    public JsonElement? Ads { get; init; }

    /// <summary>Behaviour of the stand-in consent SDK, as written; null when absent.</summary>
    public JsonElement? Consent { get; init; }

    /// <summary>Behaviour of the stand-in analytics services, as written; null when absent.</summary>
    public JsonElement? Analytics { get; init; }

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults.</summary>
    /// <exception cref="SettingsException">The file cannot be read or holds something wrong.</exception>
    public static Settings Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Settings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(path, $"cannot read the file ({e.Message})", e);
        }

        return Parse(text, path);
    }

    /// <summary>Reads settings from text; <paramref name="path"/> only names the source in errors.</summary>
    /// <exception cref="SettingsException">The text holds something wrong.</exception>
    public static Settings Parse(string text, string path)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SettingsException(path, $"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException(path, $"$: the settings must be one JSON object, not {Describe(root)}");
            }

            string? privacyPolicyHost = null;
            string? remoteConfigUrl = null;
            var offline = false;
            var window = DefaultWindow;
            JsonElement? ads = null, consent = null, analytics = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                var at = "$." + member.Name;
                if (!seen.Add(member.Name))
                {
                    throw new SettingsException(path, $"{at}: the setting appears twice");
                }

                var value = member.Value;
                switch (member.Name)
                {
                    case "privacyPolicyHost":
                        privacyPolicyHost = OptionalText(path, at, value);
                        if (privacyPolicyHost is not null && Uri.CheckHostName(privacyPolicyHost) is UriHostNameType.Unknown or UriHostNameType.Basic)
                        {
                            throw new SettingsException(path, $"{at}: \"{privacyPolicyHost}\" is not a host name; write only the host, such as example.com, without scheme or path");
                        }

                        break;
                    case "remoteConfigUrl":
                        remoteConfigUrl = OptionalText(path, at, value);
                        if (remoteConfigUrl is not null
                            && !(Uri.TryCreate(remoteConfigUrl, UriKind.Absolute, out var uri)
                                 && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile)))
                        {
                            throw new SettingsException(path, $"{at}: \"{remoteConfigUrl}\" is not an http://, https:// or file:// address; remove the setting for no remote configuration");
                        }

                        break;
                    case "offline":
                        offline = value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw new SettingsException(path, $"{at}: expected true or false, found {Describe(value)}"),
                        };
                        break;
                    case "window":
                        window = ReadWindow(path, at, value);
                        break;
                    case "ads":
                        ads = SdkSection(path, at, value);
                        Services.Ads.AdSettings.Read(ads, path);
                        break;
                    case "consent":
                        consent = SdkSection(path, at, value);
                        Services.Consent.ConsentSettings.Read(consent, path);
                        break;
                    case "analytics":
                        analytics = SdkSection(path, at, value);
                        break;
                    default:
                        throw new SettingsException(path, $"{at}: unknown setting; the known settings are {string.Join(", ", KnownMembers)}");
                }
            }

            return new Settings
            {
                PrivacyPolicyHost = privacyPolicyHost,
                RemoteConfigUrl = remoteConfigUrl,
                Offline = offline,
                Window = window,
                Ads = ads,
                Consent = consent,
                Analytics = analytics,
            };
        }
    }

    private static string? OptionalText(string path, string at, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String when value.GetString()!.Trim().Length > 0 => value.GetString(),
        JsonValueKind.String => throw new SettingsException(path, $"{at}: the text is empty; remove the setting instead"),
        _ => throw new SettingsException(path, $"{at}: expected a text, found {Describe(value)}"),
    };

    private static WindowSize ReadWindow(string path, string at, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new SettingsException(path, $"{at}: expected an object like {{\"width\": 540, \"height\": 960}}, found {Describe(value)}");
        }

        int? width = null, height = null;
        foreach (var member in value.EnumerateObject())
        {
            var memberAt = at + "." + member.Name;
            switch (member.Name)
            {
                case "width" when width is null:
                    width = Side(path, memberAt, member.Value);
                    break;
                case "height" when height is null:
                    height = Side(path, memberAt, member.Value);
                    break;
                case "width" or "height":
                    throw new SettingsException(path, $"{memberAt}: the setting appears twice");
                default:
                    throw new SettingsException(path, $"{memberAt}: unknown setting; a window has width and height");
            }
        }

        if (width is null || height is null)
        {
            throw new SettingsException(path, $"{at}: give both width and height");
        }

        return new WindowSize(width.Value, height.Value);
    }

    private static int Side(string path, string at, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var side) && side is >= 1 and <= MaxWindowSide)
        {
            return side;
        }

        throw new SettingsException(path, $"{at}: expected a whole number of pixels from 1 to {MaxWindowSide}, found {Describe(value)}");
    }

    private static JsonElement SdkSection(string path, string at, JsonElement value) =>
        value.ValueKind == JsonValueKind.Object
            ? value.Clone()
            : throw new SettingsException(path, $"{at}: expected an object, found {Describe(value)}");

    // Names the kind and, for scalars, the value; never an object's content, which may hold keys.
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };
}
