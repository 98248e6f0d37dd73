namespace Drawbreak.Platform.Services;

/// <summary>Result of the event-log service's dependency check: whether it can run on this
/// device, or why not.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
