using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Analytics;

/// <summary>
/// Starts <see cref="IEventLogAnalytics"/> on its first frame: asks the service to check its
/// dependencies and, when they are available, enables data collection and sets the sign-up
/// method user property; otherwise writes one error line.
/// </summary>
/// <remarks>The check completes on a worker thread, and <see cref="InitializeFirebase"/> runs
/// there too. That path touches only the event-log service, the log and
/// <see cref="dependencyStatus"/>, never game state, so it needs no lock.</remarks>
public sealed class FirebaseHandler : Component
{
    /// <summary>The result of the last dependency check.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.Available;

    private IEventLogAnalytics? service;
    private GameLog? log;

    protected override void Start()
    {
        var eventLog = Engine.Services.Get<IEventLogAnalytics>();
        var gameLog = Log;
        service = eventLog;
        log = gameLog;
        eventLog.CheckAndFixDependencies(status =>
        {
            dependencyStatus = status;
            if (status == DependencyStatus.Available)
                InitializeFirebase();
            else
                gameLog.Error("Could not resolve all event-log dependencies: " + status);
        });
    }

    /// <summary>Enables the event-log service's data collection and sets its sign-up method user
    /// property. Runs only after a check found the service available.</summary>
    public void InitializeFirebase()
    {
        var eventLog = service ?? throw new InvalidOperationException("InitializeFirebase runs only after the dependency check has started");
        var gameLog = log!;
        gameLog.Info("Enabling data collection.");
        eventLog.SetAnalyticsCollectionEnabled(true);
        gameLog.Info("Set user properties.");
        eventLog.SetUserProperty(eventLog.SignUpMethodProperty, "Google");
    }
}
