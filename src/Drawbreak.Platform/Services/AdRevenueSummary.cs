/*
 * Turns recorded ad_impression events into a count and a revenue sum per ad SDK and format.
 * FromDirectory reads the event log and passes it to FromCalls, which filters, adds up and sorts;
 * the constructor is private, so a summary comes from one of these two. Impressions lacking a
 * platform or a value become a note in Problems instead of an exception, after the notes left by
 * reading. The totals and FormatTable are computed from the finished rows and notes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>
/// What the recorded revenue reports say about ads: paid impressions and revenue per ad SDK and
/// format, read from the event log's <c>ad_impression</c> events, each under the format the
/// impression itself names (<c>ad_format</c>: the mediation SDK's <c>INTER</c>, <c>BANNER</c>…,
/// the network's <c>interstitial</c>, <c>banner</c>, <c>appOpen</c>, <c>bigBanner</c>…).
/// Network impressions recorded before they named their format form the row
/// <see cref="UnnamedNetworkFormat"/>, so nothing is put under a format it may not be.
/// </summary>
public sealed class AdRevenueSummary
{
    /// <summary>
    /// Compared, case included, with the ad_platform text of recorded events: changing this or
    /// NetworkPlatform drops impressions already logged under the old text.
    /// </summary>
    public const string MediationPlatform = "AppLovin";
    public const string NetworkPlatform = "AdMob";
    public const string UnnamedNetworkFormat = "format not recorded";

    private AdRevenueSummary(IReadOnlyList<AdRevenueRow> rows, IReadOnlyList<string> problems)
    {
        Rows = rows;
        Problems = problems;
    }

    /// <summary>Rows with impressions, mediation first, then by format.</summary>
    public IReadOnlyList<AdRevenueRow> Rows { get; }

    public IReadOnlyList<string> Problems { get; }

    public int Impressions => Rows.Sum(r => r.Impressions);

    public double Revenue => Rows.Sum(r => r.Revenue);

    public static AdRevenueSummary FromDirectory(string analyticsDir)
    {
        var problems = new List<string>();
        // FromCalls copies the problem list before it walks the log, so the reader's notes must be
        // in it by then.
        var eventLog = AnalyticsFileReader.ReadService(analyticsDir, LocalEventLogAnalytics.ServiceName, problems);
        return FromCalls(eventLog, problems);
    }

    public static AdRevenueSummary FromCalls(IEnumerable<RecordedCall> eventLog, IEnumerable<string>? readProblems = null)
    {
        ArgumentNullException.ThrowIfNull(eventLog);
        var problems = new List<string>(readProblems ?? []);
        var rows = new SortedDictionary<(string Sdk, string Format), (int Count, double Revenue)>();
        void Add(string sdk, string format, double revenue)
        {
            // A pair not seen yet reads as (0, 0), so impressions of 0.01 and 0.02 give (1, 0.01),
            // then (2, 0.03).
            var old = rows.GetValueOrDefault((sdk, format));
            rows[(sdk, format)] = (old.Count + 1, old.Revenue + revenue);
        }

        var unreadable = 0;
        foreach (var call in eventLog)
        {
            if (call.Call != "event" || Text(call.Values, "name") != "ad_impression")
                continue;
            var parameters = Parameters(call.Values);
            // A missing parameter comes back as a default JsonElement of kind Undefined, so it
            // fails the same pattern as one of the wrong type. A value written as text, such as
            // "0.01", is therefore counted as unreadable too.
            if (parameters.GetValueOrDefault("ad_platform") is not JsonElement { ValueKind: JsonValueKind.String } platform
                || parameters.GetValueOrDefault("value") is not JsonElement { ValueKind: JsonValueKind.Number } value)
            {
                unreadable++;
                continue;
            }

            var format = parameters.GetValueOrDefault("ad_format") is JsonElement { ValueKind: JsonValueKind.String } f ? f.GetString()! : null;
            // An impression of a third platform gets no row and is not counted as unreadable
            // either.
            if (platform.GetString() == MediationPlatform)
                Add("MediationAdSdk", format ?? "?", value.GetDouble());
            else if (platform.GetString() == NetworkPlatform)
                Add("NetworkAdSdk", format ?? UnnamedNetworkFormat, value.GetDouble());
        }

        if (unreadable > 0)
            problems.Add($"{unreadable} ad revenue reports without a platform or a value; left out");
        // Sorting the SDK names alone would already put MediationAdSdk first; the explicit rank
        // keeps that order if a name changes. Ordinal comparison puts upper case before lower
        // case, whatever the machine's culture.
        var list = rows.OrderBy(r => r.Key.Sdk == "MediationAdSdk" ? 0 : 1).ThenBy(r => r.Key.Format, StringComparer.Ordinal)
            .Select(r => new AdRevenueRow(r.Key.Sdk, r.Key.Format, r.Value.Count, r.Value.Revenue)).ToArray();
        return new AdRevenueSummary(list, problems);
    }

    private static string? Text(JsonElement values, string name) =>
        values.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Flattens the event's list of name and value objects into a lookup. Entries of another shape
    /// are skipped, a repeated name keeps its last value, and a missing list gives an empty lookup.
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
            // The widths pad but never cut, so a longer format name pushes its line's numbers to
            // the right.
            foreach (var row in Rows)
                text.Append(CultureInfo.InvariantCulture, $"{row.Sdk,-15} {row.Format,-20} {row.Impressions,12}  {row.Revenue,12:0.000000}\n");
        }

        foreach (var problem in Problems)
            text.Append("note: ").Append(problem).Append('\n');
        return text.ToString();
    }
}
