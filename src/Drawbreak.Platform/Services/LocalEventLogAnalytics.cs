using System.Collections.Concurrent;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services;

/// <summary>
/// The local stand-in of <see cref="IEventLogAnalytics"/>. Every call is recorded by its
/// <see cref="AnalyticsJournal"/>; calls and their values:
/// <c>checkDependencies</c> {};
/// <c>setCollectionEnabled</c> {enabled};
/// <c>setUserProperty</c> {name, value};
/// <c>event</c> {name, parameters: [{name, value}, …]}.
/// The dependency check reports the status the settings give (available unless told
/// otherwise); the service starts when it reports available.
/// </summary>
/// <remarks>
/// The check completes in <see cref="DeliverCompletedWork"/>, which the engine runs once a
/// frame: the callback runs on a worker thread while the main thread waits for it (at most
/// <see cref="CallbackWait"/>). The callback is off the main thread as on a phone, yet what it
/// logs lands at the same frame in every run, so traces stay deterministic.
/// </remarks>
public sealed class LocalEventLogAnalytics : IEventLogAnalytics
{
    public const string ServiceName = "EventLogAnalytics";

    /// <summary>Longest the main thread waits for a dependency-check callback before going on.</summary>
    public static readonly TimeSpan CallbackWait = TimeSpan.FromSeconds(5);

    private readonly GameLog log;
    private readonly ConcurrentQueue<Action<DependencyStatus>> checks = new();

    /// <param name="dependencyStatus">What every dependency check reports.</param>
    public LocalEventLogAnalytics(AnalyticsJournal journal, GameLog log, DependencyStatus dependencyStatus)
    {
        ArgumentNullException.ThrowIfNull(journal);
        ArgumentNullException.ThrowIfNull(log);
        Journal = journal;
        this.log = log;
        DependencyStatus = AnalyticsValues.Defined(dependencyStatus);
    }

    public AnalyticsJournal Journal { get; }

    /// <summary>What the dependency check reports.</summary>
    public DependencyStatus DependencyStatus { get; }

    public string SignUpMethodProperty => "sign_up_method";

    public void CheckAndFixDependencies(Action<DependencyStatus> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        Journal.Record("checkDependencies", AnalyticsValues.None);
        checks.Enqueue(onCompleted);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) =>
        Journal.Record("setCollectionEnabled", AnalyticsValues.Of(("enabled", enabled)));

    public void SetUserProperty(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Journal.Record("setUserProperty", AnalyticsValues.Of(("name", AnalyticsValues.Text(name, nameof(name))), ("value", value)));
    }

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, [new EventParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var list = new List<IReadOnlyDictionary<string, object?>>(parameters.Count);
        foreach (var p in parameters)
        {
            if (p.Name is null)
                throw new ArgumentException("an event parameter has no name", nameof(parameters));
            list.Add(AnalyticsValues.Of(("name", p.Name), ("value", p.Value)));
        }

        Journal.Record("event", AnalyticsValues.Of(("name", AnalyticsValues.Text(name, nameof(name))), ("parameters", list)));
    }

    /// <summary>Completes the dependency checks requested so far (see the remarks). A callback that
    /// throws is handed to <paramref name="onCallbackFailure"/>.</summary>
    public void DeliverCompletedWork(Action<Exception> onCallbackFailure)
    {
        ArgumentNullException.ThrowIfNull(onCallbackFailure);
        // The callback's closure lives in its own method, so a frame with no check allocates nothing.
        while (checks.TryDequeue(out var callback))
            Complete(callback, onCallbackFailure);
    }

    private void Complete(Action<DependencyStatus> callback, Action<Exception> onCallbackFailure)
    {
        var status = DependencyStatus;
        if (status == DependencyStatus.Available)
            Journal.Start();
        var work = Task.Run(() => callback(status));
        try
        {
            if (!work.Wait(CallbackWait))
                log.Error($"the {ServiceName} dependency-check callback still runs after {CallbackWait.TotalSeconds:0} s; the game goes on without waiting for it");
        }
        catch (AggregateException e)
        {
            onCallbackFailure(e.InnerException ?? e);
        }
    }
}
