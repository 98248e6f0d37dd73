namespace Drawbreak.Platform.Services;

/// <summary>
/// The local stand-in of <see cref="IProgressionAnalytics"/>: every call is recorded by its
/// <see cref="AnalyticsJournal"/>. Calls and their values:
/// <c>initialize</c> {};
/// <c>progression</c> {status, progression01, progression02};
/// <c>design</c> {eventId};
/// <c>ad</c> {action, adType, sdkName, placement}.
/// </summary>
public sealed class LocalProgressionAnalytics : IProgressionAnalytics
{
    public const string ServiceName = "ProgressionAnalytics";

    private int initializeCount;

    public LocalProgressionAnalytics(AnalyticsJournal journal)
    {
        ArgumentNullException.ThrowIfNull(journal);
        Journal = journal;
    }

    public AnalyticsJournal Journal { get; }

    public bool IsInitialized => Journal.Started;

    /// <summary>How many times <see cref="Initialize"/> was called in this run.</summary>
    public int InitializeCount => Volatile.Read(ref initializeCount);

    public void Initialize()
    {
        Interlocked.Increment(ref initializeCount);
        Journal.Record("initialize", AnalyticsValues.None);
        Journal.Start();
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Journal.Record("progression", AnalyticsValues.Of(
            ("status", AnalyticsValues.Defined(status)),
            ("progression01", AnalyticsValues.Text(progression01, nameof(progression01))),
            ("progression02", AnalyticsValues.Text(progression02, nameof(progression02)))));

    public void DesignEvent(string eventId) =>
        Journal.Record("design", AnalyticsValues.Of(("eventId", AnalyticsValues.Text(eventId, nameof(eventId)))));

    public void AdEvent(AdAction action, AdEventType adType, string sdkName, string placement) =>
        Journal.Record("ad", AnalyticsValues.Of(
            ("action", AnalyticsValues.Defined(action)),
            ("adType", AnalyticsValues.Defined(adType)),
            ("sdkName", AnalyticsValues.Text(sdkName, nameof(sdkName))),
            ("placement", AnalyticsValues.Text(placement, nameof(placement)))));
}
