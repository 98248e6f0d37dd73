using System.Runtime.ExceptionServices;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Services;

/// <summary>
/// The four local analytics services of one run, sharing a session id, each with its own
/// journal under the analytics folder. <see cref="AddTo"/> builds them from the settings,
/// registers them with the engine under their interfaces, starts the attribution service (its own
/// set-up) and has the engine deliver their background work on the main thread once a frame.
/// </summary>
public sealed class AnalyticsServices
{
    private AnalyticsServices(LocalProgressionAnalytics progression, LocalRemoteConfigAnalytics remoteConfig,
        LocalEventLogAnalytics eventLog, LocalAttributionSdk attribution)
    {
        Progression = progression;
        RemoteConfig = remoteConfig;
        EventLog = eventLog;
        Attribution = attribution;
    }

    public LocalProgressionAnalytics Progression { get; }

    public LocalRemoteConfigAnalytics RemoteConfig { get; }

    public LocalEventLogAnalytics EventLog { get; }

    public LocalAttributionSdk Attribution { get; }

    /// <summary>Builds the services. Problems in the <c>analytics</c> settings are logged as
    /// errors and the defaults are used for those keys.</summary>
    /// <param name="analyticsDir">The analytics folder; null keeps every call in memory.</param>
    public static AnalyticsServices Create(GameLog log, Settings settings, string? analyticsDir,
        string? session = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(settings);
        var options = AnalyticsSettings.Read(settings.Analytics, out var problems);
        foreach (var problem in problems)
            log.Error($"settings.json: {problem}; the default is used. Fix the setting in the analytics section.");
        var id = session ?? Guid.NewGuid().ToString("N");
        AnalyticsJournal Journal(string service) => new(service, log.Trace, log, analyticsDir, id, time);
        var services = new AnalyticsServices(
            new LocalProgressionAnalytics(Journal(LocalProgressionAnalytics.ServiceName)),
            new LocalRemoteConfigAnalytics(Journal(LocalRemoteConfigAnalytics.ServiceName), log, settings.RemoteConfigUrl,
                options.RemoteConfigTimeout),
            new LocalEventLogAnalytics(Journal(LocalEventLogAnalytics.ServiceName), log, options.EventLogDependencies),
            new LocalAttributionSdk(Journal(LocalAttributionSdk.ServiceName)));
        services.Attribution.Start();
        return services;
    }

    /// <summary>Builds the services of a game run and registers them with <paramref name="engine"/>
    /// (see the type's summary). Without <paramref name="directories"/> calls stay in memory.</summary>
    public static AnalyticsServices AddTo(Engine engine, Settings settings, UserDirectories? directories)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var services = Create(engine.Log, settings, directories?.AnalyticsDir);
        services.Register(engine);
        return services;
    }

    /// <summary>Registers the services under their interfaces and adds the frame driver that
    /// delivers their background work. A failing callback is logged as an error, or rethrown when
    /// the engine rethrows component exceptions (tests).</summary>
    public void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Register(this);
        engine.Services.Register<IProgressionAnalytics>(Progression);
        engine.Services.Register<IRemoteConfigAnalytics>(RemoteConfig);
        engine.Services.Register<IEventLogAnalytics>(EventLog);
        engine.Services.Register<IAttributionSdk>(Attribution);
        Action<Exception> report = e => engine.ReportFailure("an analytics callback", e);
        engine.AddFrameDriver(_ => DeliverCompletedWork(report));
    }

    /// <summary>Delivers finished background work of every service (main thread).</summary>
    public void DeliverCompletedWork(Action<Exception> onCallbackFailure)
    {
        EventLog.DeliverCompletedWork(onCallbackFailure);
        RemoteConfig.DeliverCompletedWork(onCallbackFailure);
    }
}
