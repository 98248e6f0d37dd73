/*
 * Builds the ad components on one object of a test engine, wires them together and gives the ad
 * tests short ways to read what happened. Settings, reachability, clock and stored flags go in
 * through the constructor, since they must be in place before the components are created. A test
 * then moves simulated time with Seconds and reads the trace or the log, which grow over the whole
 * run.
 */
using System.Text.Json;
using Drawbreak.Game.Ads;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Tests.Ads;

/// <summary>The game's ad object as the splash scene holds it (the two ad controllers, the
/// app-open ad, the big banner and the pacing controller) on a test engine whose stand-in SDKs
/// follow <c>settingsJson</c>.</summary>
internal sealed class AdRig
{
    public AdRig(string settingsJson = "{}", bool offline = false, TimeProvider? clock = null, bool appOpenSeen = false)
    {
        Test = new GameTestEngine(Settings.Parse(settingsJson, "settings.json"));
        Engine.Services.Register<INetworkReachability>(new NetworkReachability(offline, () => true));
        if (clock is not null)
            Engine.Services.Register(clock);
        if (appOpenSeen)
            Test.Store.SetInt("AppOpenFirstTime22", 1);
        // The unit ids and the references between components are all assigned before this scope
        // closes.
        using (Engine.BeginConstruction())
        {
            var go = Engine.CreateObject("Ads");
            Mediation = go.AddComponent<AdsManager>();
            // Short unit names keep the mediation's trace lines easy to tell from the network's,
            // which carry the sample ids.
            Mediation.InterstitialAdUnitId_Android = "inter";
            Mediation.RewardedAdUnitId_Android = "rewarded";
            Mediation.BannerAdUnitId = "banner";
            Mediation.MRecAdUnitId = "mrec";
            Network = go.AddComponent<AdmobIntilization>();
            AppOpen = go.AddComponent<AppOpen_Code>();
            Big = go.AddComponent<BigBanner>();
            Network._apOpen = AppOpen;
            Network._bigb = Big;
            Caller = go.AddComponent<AdCaller>();
        }
    }

    /// <summary>JSON written with single quotes, for settings inside test attributes.</summary>
    public static string Json(string text) => text.Replace('\'', '"');

    public GameTestEngine Test { get; }

    public Engine Engine => Test.Engine;

    public AdsManager Mediation { get; }

    public AdmobIntilization Network { get; }

    public AppOpen_Code AppOpen { get; }

    public BigBanner Big { get; }

    public AdCaller Caller { get; }

    public void Seconds(float seconds) => Test.Seconds(seconds);

    /// <summary>The <c>ad</c> trace lines as "sdk event unit".</summary>
    public string[] AdEvents(params string[] events) =>
        Test.Trace("ad").Where(e => events.Length == 0 || events.Contains(e.GetProperty("event").GetString()))
            .Select(e => $"{Short(e.GetProperty("sdk").GetString())} {e.GetProperty("event").GetString()} {e.GetProperty("unit").GetString()}")
            .ToArray();

    /// <summary>
    /// Counts log lines equal to the whole text; a line that merely contains it does not count.
    /// </summary>
    public int Count(string logText) => Test.LogTexts().Count(l => l == logText);

    /// <summary>
    /// Keeps trace order, so Last gives the newest matching call.
    /// </summary>
    public JsonElement[] Analytics(string service, string call) =>
        Test.Trace("analytics").Where(e => e.GetProperty("service").GetString() == service && e.GetProperty("call").GetString() == call).ToArray();

    /// <summary>
    /// An SDK name outside the two known ones passes through unchanged, and a missing one becomes
    /// empty text. The short names hold no space, so tests can split an event line on spaces.
    /// </summary>
    private static string Short(string? sdk) => sdk switch
    {
        "MediationAdSdk" => "mediation",
        "NetworkAdSdk" => "network",
        _ => sdk ?? "",
    };
}
