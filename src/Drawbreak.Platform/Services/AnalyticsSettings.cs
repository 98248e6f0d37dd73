using System.Globalization;
using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>
/// The behaviour of the local analytics stand-ins, from the <c>analytics</c> section of
/// <c>settings.json</c>:
/// <list type="bullet">
/// <item><c>eventLogDependencies</c>: what the event-log service's dependency check reports:
///   <c>"available"</c> (default), <c>"unavailable"</c> (an unspecified reason), or one reason:
///   <c>"unavailableDisabled"</c>, <c>"unavailableInvalid"</c>, <c>"unavailableMissing"</c>,
///   <c>"unavailablePermission"</c>, <c>"unavailableUpdateRequired"</c>, <c>"unavailableUpdating"</c>,
///   <c>"unavailableOther"</c>.</item>
/// <item><c>remoteConfigTimeoutSeconds</c>: how long one remote-configuration fetch may take,
///   above 0 and at most <see cref="MaxTimeoutSeconds"/> (default 5).</item>
/// </list>
/// </summary>
public sealed class AnalyticsSettings
{
    public const double MaxTimeoutSeconds = 60;

    private static readonly string[] KnownKeys = ["eventLogDependencies", "remoteConfigTimeoutSeconds"];

    public DependencyStatus EventLogDependencies { get; init; } = DependencyStatus.Available;

    public TimeSpan RemoteConfigTimeout { get; init; } = RemoteConfigFetch.DefaultTimeout;

    /// <summary>Reads the section; every problem found is listed in <paramref name="problems"/>
    /// (as <c>analytics.key: reason</c>) and the default is kept for that key.</summary>
    public static AnalyticsSettings Read(JsonElement? section, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        problems = found;
        if (section is not { ValueKind: JsonValueKind.Object } root)
            return new AnalyticsSettings();
        var dependencies = DependencyStatus.Available;
        var timeout = RemoteConfigFetch.DefaultTimeout;
        foreach (var member in root.EnumerateObject())
        {
            var at = "analytics." + member.Name;
            switch (member.Name)
            {
                case "eventLogDependencies":
                    if (ReadStatus(member.Value) is { } status)
                        dependencies = status;
                    else
                        found.Add($"{at}: expected \"available\", \"unavailable\" or one of the unavailable reasons ({string.Join(", ", StatusNames())})");
                    break;
                case "remoteConfigTimeoutSeconds":
                    if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetDouble(out var seconds)
                        && seconds > 0 && seconds <= MaxTimeoutSeconds)
                        timeout = TimeSpan.FromSeconds(seconds);
                    else
                        found.Add($"{at}: expected a number of seconds above 0 and at most {MaxTimeoutSeconds.ToString(CultureInfo.InvariantCulture)}");
                    break;
                default:
                    found.Add($"{at}: unknown setting; the known analytics settings are {string.Join(", ", KnownKeys)}");
                    break;
            }
        }

        return new AnalyticsSettings { EventLogDependencies = dependencies, RemoteConfigTimeout = timeout };
    }

    private static DependencyStatus? ReadStatus(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
            return null;
        var text = value.GetString()!;
        if (text == "unavailable")
            return DependencyStatus.UnavailableOther;
        foreach (var status in Enum.GetValues<DependencyStatus>())
        {
            if (text == SettingName(status))
                return status;
        }

        return null;
    }

    private static IEnumerable<string> StatusNames() =>
        Enum.GetValues<DependencyStatus>().Where(s => s != DependencyStatus.Available).Select(SettingName);

    // DependencyStatus.UnavailableMissing is written "unavailableMissing".
    private static string SettingName(DependencyStatus status)
    {
        var name = status.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
