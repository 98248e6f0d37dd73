using System.Globalization;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Analytics;

/// <summary>
/// The gameplay reports: each function passes its values straight to the analytics services of
/// the running engine, in a fixed order, then writes one log line. Nothing is kept, checked or
/// retried; a service that is not started yet keeps the call itself. Main thread only.
/// </summary>
/// <remarks>The level functions take the 1-based level number. Its text is plain decimal with one
/// of two prefixes: <see cref="LevelPrefix"/> everywhere, except the stage of a failure or a
/// completion sent to <see cref="IRemoteConfigAnalytics"/>, which uses
/// <see cref="LevelPrefixLatin"/>.</remarks>
public static class Statics
{
    public const string LevelPrefix = "关卡";

    public const string LevelPrefixLatin = "Level ";

    /// <summary>The first progression level of every level report.</summary>
    public const string ProgressionName = "Quarrytop";

    public static void GA_LevelStartEvent(int Level)
    {
        var n = Number(Level);
        var services = Engine.Current.Services;
        services.Get<IProgressionAnalytics>().ProgressionEvent(ProgressionStatus.Start, ProgressionName, LevelPrefix + n);
        services.Get<IRemoteConfigAnalytics>().ProgressionEvent(StageProgress.Started, "LevelStarted", LevelPrefix + n);
        services.Get<IEventLogAnalytics>().LogEvent("ProgressionStatus.Start", ProgressionName, LevelPrefix + n);
        Engine.Current.Log.Info("StartEvent:" + ProgressionName + ":" + LevelPrefixLatin + n);
    }

    public static void GA_LevelFailedEvent(int Level)
    {
        var n = Number(Level);
        var services = Engine.Current.Services;
        services.Get<IProgressionAnalytics>().ProgressionEvent(ProgressionStatus.Fail, ProgressionName, LevelPrefix + n);
        services.Get<IRemoteConfigAnalytics>().ProgressionEvent(StageProgress.Failed, "LevelFailed", LevelPrefixLatin + n);
        services.Get<IEventLogAnalytics>().LogEvent("ProgressionStatus.Fail", ProgressionName, LevelPrefix + n);
        Engine.Current.Log.Info("FailedEvent:" + ProgressionName + ":" + LevelPrefixLatin + n);
    }

    public static void GA_LevelCompleteEvent(int Level)
    {
        var n = Number(Level);
        var services = Engine.Current.Services;
        services.Get<IProgressionAnalytics>().ProgressionEvent(ProgressionStatus.Complete, ProgressionName, LevelPrefix + n);
        services.Get<IRemoteConfigAnalytics>().ProgressionEvent(StageProgress.Completed, "LevelCompleted", LevelPrefixLatin + n);
        services.Get<IEventLogAnalytics>().LogEvent("ProgressionStatus.Complete", ProgressionName, LevelPrefix + n);
        Engine.Current.Log.Info("CompleteEvent:" + ProgressionName + ":" + LevelPrefixLatin + n);
    }

    /// <summary>A mediation interstitial was ready and its show was requested.</summary>
    public static void GA_InterstitialEventMaxSDK()
    {
        var services = Engine.Current.Services;
        var progression = services.Get<IProgressionAnalytics>();
        progression.DesignEvent("Interstitial_Seen:MaxSDK");
        progression.AdEvent(AdAction.Show, AdEventType.Interstitial, "MAX", "Intersitial");
        services.Get<IRemoteConfigAnalytics>().CustomEvent("Interstitial_Seen:MaxSDK");
        services.Get<IEventLogAnalytics>().LogEvent("Ads", "Interstitials", "");
        Engine.Current.Log.Info("Interstitial_Seen:MaxSDK");
    }

    /// <summary>A mediation rewarded video was ready and its show was requested.</summary>
    public static void GA_RewardedEventMaxSDK()
    {
        var services = Engine.Current.Services;
        var progression = services.Get<IProgressionAnalytics>();
        progression.DesignEvent("Rewarded_Seen:MaxSDK");
        progression.AdEvent(AdAction.Show, AdEventType.RewardedVideo, "MAX", "Rewarded");
        services.Get<IRemoteConfigAnalytics>().CustomEvent("Rewarded_Seen", "MaxSDK");
        services.Get<IEventLogAnalytics>().LogEvent("Ads", "Rewarded", "");
        Engine.Current.Log.Info("Rewarded_Seen:MaxSDK");
    }

    private static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);
}
