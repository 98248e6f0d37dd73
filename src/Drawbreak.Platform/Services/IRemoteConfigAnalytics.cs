namespace Drawbreak.Platform.Services;

/// <summary>
/// The analytics service of progression, custom and ad-revenue events that also serves remote
/// configuration: a set of key → text values fetched from a remote address. Calls made before
/// <see cref="Initialize"/> are kept and delivered, in order, once it has run; a fetch requested
/// before then starts when it runs.
/// </summary>
/// <remarks>Main thread only. Remote values are replaced, and callbacks run, on the main thread
/// during an engine frame, never on the thread that fetched them.</remarks>
public interface IRemoteConfigAnalytics
{
    void Initialize();

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    void ProgressionEvent(StageProgress type, string environment, string stage);

    /// <summary>A custom event without a value.</summary>
    void CustomEvent(string name);

    /// <summary>A custom event carrying a text value.</summary>
    void CustomEvent(string name, string value);

    /// <summary>Revenue of one paid ad impression, in US dollars.</summary>
    void AdEvent(AdRevenueType adType, string provider, string unitName, double revenue);

    /// <summary>Asks for fresh remote values. <paramref name="onReceived"/> runs once, on the main
    /// thread, when they have arrived; it never runs when nothing was received (no address, a
    /// failure, a timeout or a body that is not a key → text object).</summary>
    void RequestRemoteConfig(Action onReceived);

    /// <summary>True once remote values have been received in this run.</summary>
    bool HasReceivedRemoteConfig { get; }

    /// <summary>The remote text of <paramref name="key"/>, or <paramref name="defaultValue"/>
    /// when nothing was received or the key is absent.</summary>
    string GetRemoteConfigValue(string key, string defaultValue);
}
