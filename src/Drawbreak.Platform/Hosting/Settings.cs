using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// What is environment rather than content (<c>settings.json</c>): the privacy-policy host, the
/// remote-configuration address, the offline switch, the window size, and the raw behaviour of
/// the stand-in SDKs under <c>ads</c>, <c>consent</c> and <c>analytics</c> (read by those
/// services). A missing file means defaults; anything wrong in the file is refused with
/// <see cref="JsonFileException"/>, including members this version does not know, so a typo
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

    /// <summary>What every settings error ends with.</summary>
    public const string FixHint = "Fix the setting, or remove the file to run with defaults.";

    private static readonly string[] KnownMembers =
        ["privacyPolicyHost", "remoteConfigUrl", "offline", "window", "ads", "consent", "analytics"];

    private static readonly string[] WindowMembers = ["width", "height", "msaa", "pacing", "reducedResolution"];

    /// <summary>Whether the window asks for 4× multisampling when the file does not say. Off: under
    /// software GL at 1080×1920 it costs about half the frame rate (bench/README.md), and the art is
    /// smooth-edged textures that gain little from it.</summary>
    public const bool DefaultWindowMsaa = false;

    /// <summary>Host name that the privacy-policy page is built on (<c>https://HOST/…</c>); null: none.</summary>
    public string? PrivacyPolicyHost { get; init; }

    /// <summary>Where remote configuration is fetched (<c>http://</c>, <c>https://</c> or
    /// <c>file://</c>); null: no remote configuration.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>Forces network reachability off.</summary>
    public bool Offline { get; init; }

    public WindowSize Window { get; init; } = DefaultWindow;

    /// <summary><c>window.msaa</c>: 4× multisample anti-aliasing of the window.</summary>
    public bool WindowMsaa { get; init; } = DefaultWindowMsaa;

    /// <summary><c>window.pacing</c>: frames paced to the display's refresh rate (the level's target
    /// frame rate is an upper bound); false runs frames as fast as they come, for measuring.</summary>
    public bool WindowPacing { get; init; } = true;

    /// <summary><c>window.reducedResolution</c>: a window larger than software GL fills at the
    /// display's pace draws the scene at fewer pixels and scales it up; null (absent) decides by
    /// the GL found, on where it is software, true and false force it either way.</summary>
    public bool? WindowReducedResolution { get; init; }

    /// <summary>Behaviour of the stand-in ad SDKs, as written; null when absent.</summary>
    public JsonElement? Ads { get; init; }

    /// <summary>Behaviour of the stand-in consent SDK, as written; null when absent.</summary>
    public JsonElement? Consent { get; init; }

    /// <summary>Behaviour of the stand-in analytics services, as written; null when absent.</summary>
    public JsonElement? Analytics { get; init; }

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults unless
    /// <paramref name="required"/> (a file named on the command line must be there).</summary>
    /// <exception cref="JsonFileException">The file cannot be read or holds something wrong, or
    /// is required and missing.</exception>
    public static Settings Load(string path, bool required = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = StrictJson.ReadText(path, path, FixHint);
        }
        catch (JsonFileException e) when (e.InnerException is FileNotFoundException or DirectoryNotFoundException)
        {
            if (required)
                throw new JsonFileException(path, JsonPath.Root, "there is no such file", "Give the path of an existing settings file, or leave out --settings to use the default one.", e);
            return new Settings();
        }

        return Parse(text, path);
    }

    /// <summary>Reads settings from text; <paramref name="path"/> only names the source in errors.</summary>
    /// <exception cref="JsonFileException">The text holds something wrong.</exception>
    public static Settings Parse(string text, string path)
    {
        var root = StrictJson.ParseRoot(text, path, JsonReadOptions.HandEdited, out var document, FixHint);
        using (document)
        {
            if (root.Kind != JsonValueKind.Object)
            {
                throw root.Fail($"the settings must be one JSON object, not {StrictJson.Describe(root.Element)}");
            }

            root.ExpectMembers(KnownMembers, "setting");
            string? privacyPolicyHost = null;
            string? remoteConfigUrl = null;
            var offline = false;
            var window = DefaultWindow;
            var msaa = DefaultWindowMsaa;
            var pacing = true;
            bool? reduced = null;
            JsonElement? ads = null, consent = null, analytics = null;
            foreach (var (name, value) in root.Members())
            {
                switch (name)
                {
                    case "privacyPolicyHost":
                        privacyPolicyHost = OptionalText(value);
                        if (privacyPolicyHost is not null && PrivacyPolicyPage(privacyPolicyHost) is null)
                        {
                            throw value.Fail(Uri.CheckHostName(privacyPolicyHost) == UriHostNameType.IPv6
                                ? $"\"{StrictJson.Excerpt(privacyPolicyHost)}\" is an IPv6 address; write it in brackets, such as [::1], without a zone (%eth0)"
                                : $"\"{StrictJson.Excerpt(privacyPolicyHost)}\" is not a host name; write only the host, such as example.com, without scheme or path");
                        }

                        break;
                    case "remoteConfigUrl":
                        remoteConfigUrl = OptionalText(value);
                        if (remoteConfigUrl is not null
                            && !(Uri.TryCreate(remoteConfigUrl, UriKind.Absolute, out var uri)
                                 && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile)))
                        {
                            throw value.Fail($"\"{DescribeAddress(remoteConfigUrl)}\" is not an http://, https:// or file:// address; remove the setting for no remote configuration");
                        }

                        break;
                    case "offline":
                        offline = value.AsBool();
                        break;
                    case "window":
                        (window, msaa, pacing, reduced) = ReadWindow(value);
                        break;
                    case "ads":
                        ads = value.ExpectObject().Element.Clone();
                        // Read once here so that a wrong ad setting fails at start-up with its path.
                        WithFixHint(() => Services.Ads.AdSettings.Read(ads, path));
                        break;
                    case "consent":
                        consent = value.ExpectObject().Element.Clone();
                        WithFixHint(() => Services.Consent.ConsentSettings.Read(consent, path));
                        break;
                    case "analytics":
                        analytics = value.ExpectObject().Element.Clone();
                        break;
                }
            }

            return new Settings
            {
                PrivacyPolicyHost = privacyPolicyHost,
                RemoteConfigUrl = remoteConfigUrl,
                Offline = offline,
                Window = window,
                WindowMsaa = msaa,
                WindowPacing = pacing,
                WindowReducedResolution = reduced,
                Ads = ads,
                Consent = consent,
                Analytics = analytics,
            };
        }
    }

    /// <summary>The privacy-policy page <c>https://HOST/policy.php</c> on <paramref name="host"/>,
    /// or null when the host is not one a browser can open: a DNS name, an IPv4 address, or an
    /// IPv6 address in brackets (<c>[::1]</c>, no zone), giving a page the web-page opener's
    /// policy accepts.</summary>
    public static Uri? PrivacyPolicyPage(string? host)
    {
        if (string.IsNullOrWhiteSpace(host) || host.Contains('%'))
            return null;
        var kind = Uri.CheckHostName(host);
        var bracketed = host.StartsWith('[') && host.EndsWith(']');
        var accepted = kind is UriHostNameType.Dns or UriHostNameType.IPv4 || (kind == UriHostNameType.IPv6 && bracketed);
        return accepted && Uri.TryCreate($"https://{host}/policy.php", UriKind.Absolute, out var page)
            && string.Equals(page.Authority, host, StringComparison.OrdinalIgnoreCase)
            && Services.WebAddressPolicy.Refusal(page) is null ? page : null;
    }

    /// <summary>An address as messages may show it: scheme, host, port and path, without user
    /// information, query or fragment, which can carry keys; a short excerpt when it does not parse.</summary>
    /// <remarks>Everything up to the last '@' counts as user information, whatever characters a
    /// password holds ('#', '?', '/'), so no part of one ever shows; an '@' later in the address
    /// only hides more than it must.</remarks>
    public static string DescribeAddress(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var schemeEnd = address.IndexOf("://", StringComparison.Ordinal);
        var scheme = schemeEnd < 0 ? "" : address[..(schemeEnd + 3)];
        var rest = schemeEnd < 0 ? address : address[(schemeEnd + 3)..];
        var at = rest.LastIndexOf('@');
        var hidUser = at >= 0;
        if (hidUser)
            rest = rest[(at + 1)..];
        // Cut at the query or fragment before parsing: not every scheme treats '?' as a query.
        var end = rest.IndexOfAny(['?', '#']);
        if (end >= 0)
            rest = rest[..end];
        if (Uri.TryCreate(scheme + rest, UriKind.Absolute, out var uri))
            return StrictJson.Excerpt(uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped));
        var shown = scheme + (hidUser ? "…@" : "") + rest;
        return StrictJson.Excerpt(end < 0 ? shown : shown + "…");
    }

    private static string? OptionalText(JsonCursor value) => value.Kind switch
    {
        JsonValueKind.Null => null,
        _ when value.AsString().Trim().Length > 0 => value.AsString(),
        _ => throw value.Fail("the text is empty; remove the setting instead"),
    };

    private static (WindowSize Size, bool Msaa, bool Pacing, bool? Reduced) ReadWindow(JsonCursor value)
    {
        value.ExpectMembers(WindowMembers, "setting", "an object like {\"width\": 540, \"height\": 960, \"msaa\": false, \"pacing\": true}");
        var size = DefaultWindow;
        var hasWidth = value.TryMember("width", out var width);
        var hasHeight = value.TryMember("height", out var height);
        if (hasWidth != hasHeight)
        {
            throw value.Fail("give both width and height");
        }

        if (hasWidth)
        {
            size = new WindowSize(Side(width), Side(height));
        }

        var msaa = value.TryMember("msaa", out var m) ? m.AsBool() : DefaultWindowMsaa;
        var pacing = !value.TryMember("pacing", out var p) || p.AsBool();
        bool? reduced = value.TryMember("reducedResolution", out var r) ? r.AsBool() : null;
        return (size, msaa, pacing, reduced);
    }

    private static int Side(JsonCursor value) =>
        (int)value.AsInteger(1, MaxWindowSide, $"a whole number of pixels from 1 to {MaxWindowSide}", allowFractionForm: false);

    /// <summary>Runs a section's own reader, giving its errors the settings file's hint.</summary>
    private static void WithFixHint(Action read)
    {
        try
        {
            read();
        }
        catch (JsonFileException e) when (e.Hint.Length == 0)
        {
            throw new JsonFileException(e.File, e.JsonPath, e.Reason, FixHint, e);
        }
    }
}
