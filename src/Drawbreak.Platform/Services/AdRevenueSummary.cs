/*
 * Tallies paid ad impressions and revenue from recorded analytics calls and prints them as a
 * table. FromDirectory reads the recorded calls of two services and hands them to FromCalls, which
 * does the counting and is the only place that builds a summary. The event log is walked first:
 * mediation events go straight into rows, while network events only raise a running count and sum.
 * The remote-config calls then fill the network rows and are subtracted from that count and sum,
 * so what remains becomes one combined row. Input that cannot be used is reported as a problem
 * text instead of stopping the run.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>
/// What the recorded revenue reports say about ads: paid impressions and revenue per ad SDK and
/// format. Mediation impressions come from the event log's <c>ad_impression</c> events of the
/// mediation platform, which name their format. Network impressions are labelled as the network
/// reports them to remote-config analytics (the format of the network's last show), and the
/// network impressions that never reach remote-config analytics (the app-open ad and the big
/// banner) form the row <c>app-open/big banner</c>.
/// </summary>
public sealed class AdRevenueSummary
{
    public const string MediationPlatform = "AppLovin";
    public const string NetworkPlatform = "AdMob";
    /// <summary>
    /// Compared with the provider field of remote-config calls, while NetworkPlatform is compared
    /// with ad_platform in the event log. Both matches are case-sensitive, so the two spellings are
    /// not interchangeable.
    /// </summary>
    public const string NetworkProvider = "Admob";
    public const string OtherNetworkFormats = "app-open/big banner";

    private AdRevenueSummary(IReadOnlyList<AdRevenueRow> rows, IReadOnlyList<string> problems)
    {
        Rows = rows;
        Problems = problems;
    }

    /// <summary>Rows with impressions, mediation first, then by format.</summary>
    public IReadOnlyList<AdRevenueRow> Rows { get; }

    /// <summary>
    /// Read problems come first, then those found while counting; FormatTable prints each as a note
    /// under the table.
    /// </summary>
    public IReadOnlyList<string> Problems { get; }

    public int Impressions => Rows.Sum(r => r.Impressions);

    public double Revenue => Rows.Sum(r => r.Revenue);

    public static AdRevenueSummary FromDirectory(string analyticsDir)
    {
        var problems = new List<string>();
        var eventLog = AnalyticsFileReader.ReadService(analyticsDir, LocalEventLogAnalytics.ServiceName, problems);
        var remoteConfig = AnalyticsFileReader.ReadService(analyticsDir, LocalRemoteConfigAnalytics.ServiceName, problems);
        return FromCalls(eventLog, remoteConfig, problems);
    }

    public static AdRevenueSummary FromCalls(IEnumerable<RecordedCall> eventLog, IEnumerable<RecordedCall> remoteConfig,
        IEnumerable<string>? readProblems = null)
    {
        ArgumentNullException.ThrowIfNull(eventLog);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        // Copied into a new list, so notes added here do not show up in the caller's collection.
        var problems = new List<string>(readProblems ?? []);
        var rows = new SortedDictionary<(string Sdk, string Format), (int Count, double Revenue)>();
        void Add(string sdk, string format, int count, double revenue)
        {
            // A key not seen before yields (0, 0), so the first impression needs no special case.
            var old = rows.GetValueOrDefault((sdk, format));
            rows[(sdk, format)] = (old.Count + count, old.Revenue + revenue);
        }

        var unreadable = 0;
        int networkCount = 0;
        double networkRevenue = 0;
        foreach (var call in eventLog)
        {
            if (call.Call != "event" || Text(call.Values, "name") != "ad_impression")
                continue;
            var parameters = Parameters(call.Values);
            // A missing parameter comes back as a default JsonElement of kind Undefined, which
            // fails the pattern just as a wrongly typed one does.
            if (parameters.GetValueOrDefault("ad_platform") is not JsonElement { ValueKind: JsonValueKind.String } platform
                || parameters.GetValueOrDefault("value") is not JsonElement { ValueKind: JsonValueKind.Number } value)
            {
                unreadable++;
                continue;
            }

            if (platform.GetString() == MediationPlatform)
            {
                // A mediation event without a format still counts, under "?", because its revenue
                // is known.
                var format = parameters.GetValueOrDefault("ad_format") is JsonElement { ValueKind: JsonValueKind.String } f ? f.GetString()! : "?";
                Add("MediationAdSdk", format, 1, value.GetDouble());
            }
            else if (platform.GetString() == NetworkPlatform)
            {
                networkCount++;
                networkRevenue += value.GetDouble();
            }
        }

        foreach (var call in remoteConfig)
        {
            if (call.Call != "adRevenue" || Text(call.Values, "provider") != NetworkProvider)
                continue;
            if (Text(call.Values, "adType") is not { } type || !call.Values.TryGetProperty("revenue", out var revenue)
                || revenue.ValueKind != JsonValueKind.Number)
            {
                // A call skipped here is not subtracted below, so its impression in the event log
                // stays in the remainder.
                unreadable++;
                continue;
            }

            Add("NetworkAdSdk", type, 1, revenue.GetDouble());
            networkCount--;
            networkRevenue -= revenue.GetDouble();
        }

        // With 5 network events worth 0.010 in the log and 3 remote-config calls worth 0.006, the
        // remainder is 2 impressions and 0.004. Max keeps floating-point residue from the
        // subtractions from showing as negative revenue.
        if (networkCount > 0)
            Add("NetworkAdSdk", OtherNetworkFormats, networkCount, Math.Max(0, networkRevenue));
        else if (networkCount < 0)
            problems.Add($"{-networkCount} network revenue reports have no impression in the event log (a file was rotated away or cut); the app-open and big-banner row is left out");
        if (unreadable > 0)
            problems.Add($"{unreadable} ad revenue reports without a platform, a format or a value; left out");
        // Ordinal comparison keeps the row order independent of the machine's culture.
        var list = rows.OrderBy(r => r.Key.Sdk == "MediationAdSdk" ? 0 : 1).ThenBy(r => r.Key.Format, StringComparer.Ordinal)
            .Select(r => new AdRevenueRow(r.Key.Sdk, r.Key.Format, r.Value.Count, r.Value.Revenue)).ToArray();
        return new AdRevenueSummary(list, problems);
    }

    /// <summary>
    /// Null covers both a missing property and a non-string one. The element must be a JSON object,
    /// since TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Text(JsonElement values, string name) =>
        values.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Turns the array of name and value objects into a lookup. Malformed entries are skipped, the
    /// last of a repeated name wins, and a missing array gives an empty lookup, which the caller
    /// counts as unreadable.
    /// </summary>
    private static Dictionary<string, JsonElement> Parameters(JsonElement values)
    {
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!values.TryGetProperty("parameters", out var list) || list.ValueKind != JsonValueKind.Array)
            return found;
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                && p.TryGetProperty("value", out var v))
                found[n.GetString()!] = v;
        }

        return found;
    }

    /// <summary>The summary as a plain-text table, one SDK and format a line, then a total.</summary>
    public string FormatTable()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Impressions} paid ad impressions, {Revenue:0.000000} USD\n");
        if (Rows.Count > 0)
        {
            text.Append("SDK             Format                Impressions   Revenue USD\n");
            // The widths are minimums: a longer format name is not cut but pushes its line's
            // numbers right.
            foreach (var row in Rows)
                text.Append(CultureInfo.InvariantCulture, $"{row.Sdk,-15} {row.Format,-20} {row.Impressions,12}  {row.Revenue,12:0.000000}\n");
        }

        foreach (var problem in Problems)
            text.Append("note: ").Append(problem).Append('\n');
        return text.ToString();
    }
}
