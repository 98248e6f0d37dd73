namespace Drawbreak.Platform.Services;

/// <summary>The analytics service of progression, design and ad events. Calls made before
/// <see cref="Initialize"/> are kept and delivered, in order, once it has run.</summary>
public interface IProgressionAnalytics
{
    /// <summary>Starts the service; a repeated call is recorded and changes nothing.</summary>
    void Initialize();

    bool IsInitialized { get; }

    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    void DesignEvent(string eventId);

    void AdEvent(AdAction action, AdEventType adType, string sdkName, string placement);
}
