namespace Drawbreak.Platform.Services;

/// <summary>Type of a progression event of <see cref="IRemoteConfigAnalytics"/>.</summary>
public enum StageProgress
{
    Started,
    Completed,
    Failed,
}
