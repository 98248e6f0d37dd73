using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services;

/// <summary>
/// The local stand-in of <see cref="IRemoteConfigAnalytics"/>. Every call is recorded by its
/// <see cref="AnalyticsJournal"/>; calls and their values:
/// <c>initialize</c> {};
/// <c>progression</c> {type, environment, stage};
/// <c>custom</c> {name} or {name, value};
/// <c>adRevenue</c> {adType, provider, unitName, revenue};
/// <c>requestRemoteConfig</c> {}.
/// Remote values are fetched by <see cref="RemoteConfigFetch"/> on a background task from the
/// configured address; <see cref="DeliverCompletedWork"/>, run by the engine once a frame on the
/// main thread, applies the outcome, writes its log line and runs the callbacks.
/// </summary>
public sealed class LocalRemoteConfigAnalytics : IRemoteConfigAnalytics
{
    public const string ServiceName = "RemoteConfigAnalytics";

    private readonly GameLog log;
    private readonly string? address;
    private readonly TimeSpan timeout;
    private readonly List<Action> callbacks = [];
    private IReadOnlyDictionary<string, string> values = new Dictionary<string, string>();
    private Task<RemoteConfigResult>? fetch;
    private bool fetchWanted;

    /// <param name="address">Where remote values come from; null: no remote configuration.</param>
    /// <param name="timeout">Time one fetch may take.</param>
    public LocalRemoteConfigAnalytics(AnalyticsJournal journal, GameLog log, string? address, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(journal);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        Journal = journal;
        this.log = log;
        this.address = address;
        this.timeout = timeout;
    }

    public AnalyticsJournal Journal { get; }

    public bool IsInitialized { get; private set; }

    public bool HasReceivedRemoteConfig { get; private set; }

    /// <summary>True from the start of a fetch until its outcome has been delivered in a frame.</summary>
    public bool Fetching => fetch is not null;

    public void Initialize()
    {
        Journal.Record("initialize", AnalyticsValues.None);
        Journal.Start();
        IsInitialized = true;
        if (fetchWanted)
            StartFetch();
    }

    public void ProgressionEvent(StageProgress type, string environment, string stage) =>
        Journal.Record("progression", AnalyticsValues.Of(
            ("type", AnalyticsValues.Defined(type)),
            ("environment", AnalyticsValues.Text(environment, nameof(environment))),
            ("stage", AnalyticsValues.Text(stage, nameof(stage)))));

    public void CustomEvent(string name) =>
        Journal.Record("custom", AnalyticsValues.Of(("name", AnalyticsValues.Text(name, nameof(name)))));

    public void CustomEvent(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Journal.Record("custom", AnalyticsValues.Of(("name", AnalyticsValues.Text(name, nameof(name))), ("value", value)));
    }

    public void AdEvent(AdRevenueType adType, string provider, string unitName, double revenue)
    {
        if (!double.IsFinite(revenue))
            throw new ArgumentOutOfRangeException(nameof(revenue), revenue, "revenue must be a finite amount");
        Journal.Record("adRevenue", AnalyticsValues.Of(
            ("adType", AnalyticsValues.Defined(adType)),
            ("provider", AnalyticsValues.Text(provider, nameof(provider))),
            ("unitName", AnalyticsValues.Text(unitName, nameof(unitName))),
            ("revenue", revenue)));
    }

    /// <inheritdoc/>
    /// <remarks>A callback stays registered through failed fetches and runs when values next
    /// arrive. A request while a fetch runs joins it.</remarks>
    public void RequestRemoteConfig(Action onReceived)
    {
        ArgumentNullException.ThrowIfNull(onReceived);
        Journal.Record("requestRemoteConfig", AnalyticsValues.None);
        callbacks.Add(onReceived);
        fetchWanted = true;
        if (IsInitialized)
            StartFetch();
    }

    public string GetRemoteConfigValue(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var text) ? text : defaultValue;
    }

    /// <summary>On the main thread, once a frame: when the background fetch has finished, applies
    /// its outcome and runs the waiting callbacks. A callback that throws is handed to
    /// <paramref name="onCallbackFailure"/> and the others still run.</summary>
    public void DeliverCompletedWork(Action<Exception> onCallbackFailure)
    {
        ArgumentNullException.ThrowIfNull(onCallbackFailure);
        if (fetch is not { IsCompleted: true } done)
            return;
        fetch = null;
        fetchWanted = false;
        var result = done.IsCompletedSuccessfully
            ? done.Result
            : RemoteConfigResult.Failed($"the fetch failed: {done.Exception?.InnerException?.Message}");
        var source = address is null ? "" : " from " + RemoteConfigFetch.Describe(address);
        if (!result.Received)
        {
            if (address is null)
                log.Info("No remote configuration: " + result.Failure + "; the built-in values stay in force");
            else
                log.Error($"No remote configuration{source}: {result.Failure}; the built-in values stay in force. Check remoteConfigUrl in settings.json and what it serves.");
            return;
        }

        values = result.Values!;
        HasReceivedRemoteConfig = true;
        log.Info($"Remote configuration received{source}: {values.Count} keys");
        var waiting = callbacks.ToArray();
        callbacks.Clear();
        foreach (var callback in waiting)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                onCallbackFailure(e);
            }
        }
    }

    private void StartFetch()
    {
        if (fetch is not null)
            return;
        var from = address;
        var limit = timeout;
        // Without an address the answer is known at once: it is delivered on the next frame, so a
        // headless run stays the same from run to run. Only a real fetch runs in the background.
        fetch = string.IsNullOrWhiteSpace(from)
            ? RemoteConfigFetch.FetchAsync(from, limit)
            : Task.Run(() => RemoteConfigFetch.FetchAsync(from, limit));
    }
}
