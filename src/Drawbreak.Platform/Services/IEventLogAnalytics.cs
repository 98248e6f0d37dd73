namespace Drawbreak.Platform.Services;

/// <summary>
/// The analytics service that logs named events with parameters. It starts once its dependency
/// check has found it can run; events logged before then are kept and delivered, in order, when
/// it starts, and are never delivered if it cannot run.
/// </summary>
/// <remarks>Thread-safe: the dependency check completes on a worker thread, and the code that
/// reacts to it may call this service from there.</remarks>
public interface IEventLogAnalytics
{
    /// <summary>The predefined user property that holds how the user signed up.</summary>
    string SignUpMethodProperty { get; }

    /// <summary>Checks, and where it can fixes, what the service needs to run. Returns at once;
    /// <paramref name="onCompleted"/> runs later, once, on a worker thread, with the result.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onCompleted);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    /// <summary>An event with one text parameter.</summary>
    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>An event with a list of parameters, kept in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
}
