namespace Drawbreak.Platform.Services;

/// <summary>Status of a progression event of <see cref="IProgressionAnalytics"/>.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
