using System.Collections;
using Drawbreak.Game.Analytics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Keeps one app-open ad loaded (no retry after a failed load) and shows it 3 s after the
/// network SDK is ready from the second launch on, and whenever the player returns to the app,
/// unless the game itself just covered the screen with an ad. A loaded ad is shown only within
/// <see cref="TIMEOUT"/> of its load.
/// </summary>
public sealed class AppOpen_Code : Component
{
    public const string SampleAppOpenId = "ca-app-pub-3940256099942544/3419835294";

    /// <summary>How long a loaded ad may be shown.</summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);

    public bool APPopendelay;
    [NotContent] public INetworkFullScreenAd? _ad;
    [NotContent] public bool isShowingAd;
    public string AppOpenId = SampleAppOpenId;
    public ScreenOrientation screenOrientation = ScreenOrientation.Portrait;

    private DateTime _expireTime;
    private bool loadFailed;
    private INetworkAdSdk? sdk;
    private TimeProvider clock = TimeProvider.System;
    private IAttributionSdk? attribution;
    private IEventLogAnalytics? eventLog;

    /// <summary>True while an ad is held and still within its validity.</summary>
    public bool IsAppOpenAdTimedOut => _ad is not null && clock.GetLocalNow().DateTime < _expireTime;

    protected override void Awake()
    {
        var services = Engine.Services;
        sdk = services.Get<INetworkAdSdk>();
        clock = services.TryGet<TimeProvider>() ?? TimeProvider.System;
        attribution = services.Get<IAttributionSdk>();
        eventLog = services.Get<IEventLogAnalytics>();
    }

    /// <summary>Seconds from the network SDK's start to the launch's app-open ad.</summary>
    public const float LaunchAdSeconds = 3f;

    /// <summary>The start-up sequence: load, wait <see cref="LaunchAdSeconds"/>, show unless this
    /// is the first launch. From the second launch on, a level that appears during the wait
    /// stands still (<see cref="Interruption.AppOpenDue"/>) until the ad is up or is known not to
    /// come, so the ad never covers a running level. The wait is on unscaled time: the hold it
    /// raises stops game time.</summary>
    public IEnumerator LoadAndCallFirstAd()
    {
        LoadOpenApp();
        var adMayCome = Preferences.AppOpenFirstTime != 0;
        var showAt = Time.UnscaledTime + LaunchAdSeconds;
        while (Time.UnscaledTime < showAt - 1e-6)
        {
            if (adMayCome && !loadFailed && GameManager.Live is not null)
                Engine.Interruptions.Set(Interruption.AppOpenDue, true);
            else if (loadFailed)
                Engine.Interruptions.Set(Interruption.AppOpenDue, false);
            yield return null;
        }

        try
        {
            ShowLaunchAd();
        }
        finally
        {
            // A shown ad is an interruption of its own from its show on.
            Engine.Interruptions.Set(Interruption.AppOpenDue, false);
        }
    }

    private void ShowLaunchAd()
    {
        var first = Preferences.AppOpenFirstTime;
        Log.Info(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (first != 0)
            ShowAppOpenAdIfAvailable();
        else
            Preferences.AppOpenFirstTime = 1;
    }

    [Action]
    public void CallingAppOpen() => StartCoroutine(LoadAndCallFirstAd());

    public void LoadOpenApp()
    {
        if (_ad is not null)
        {
            _ad.Destroy();
            _ad = null;
        }

        loadFailed = false;
        Log.Info("Loading the app open ad.");
        sdk!.LoadAppOpen(AppOpenId, screenOrientation, new AdRequest(), (ad, error) =>
        {
            if (!Alive("app-open loaded"))
                return;
            if (ad is null || error is not null)
            {
                Log.Error("app open ad failed to load an ad with error : " + (error?.Message ?? "no ad"));
                loadFailed = true;
                return;
            }

            Log.Info("App open ad loaded with response : ");
            _ad = ad;
            _expireTime = clock.GetLocalNow().DateTime + TIMEOUT;
            ad.FullScreenContentOpened += () =>
            {
                if (!Alive("app-open opened"))
                    return;
                Log.Info("App open ad full screen content opened.");
                Log.Info("Displayed app open ad");
                isShowingAd = true;
            };
            ad.FullScreenContentClosed += () =>
            {
                if (!Alive("app-open closed"))
                    return;
                Log.Info("Closed app open ad");
                _ad = null;
                isShowingAd = false;
                LoadOpenApp();
            };
            ad.FullScreenContentFailed += _ =>
            {
                if (!Alive("app-open failed to show"))
                    return;
                _ad = null;
                LoadOpenApp();
            };
            ad.Paid += value =>
            {
                if (!Alive("app-open paid"))
                    return;
                Log.Info(AdmobIntilization.Paid("AppOpen view paid {0} {1}.", value));
                paidEvent(value);
            };
            Log.Info(ad.ToString() ?? "");
            Log.Info(ad.ToString() ?? "");
        });
    }

    public void ShowAppOpenAdIfAvailable()
    {
        Log.Info("we");
        if (AdmobIntilization.Live is { isPausedDuetoAd: true } network)
        {
            network.isPausedDuetoAd = false;
            return;
        }

        Log.Info(_ad?.ToString() ?? "Null");
        Log.Info(isShowingAd ? "True" : "False");
        Log.Info(IsAppOpenAdTimedOut ? "True" : "False");
        if (_ad is not null && !isShowingAd && IsAppOpenAdTimedOut)
        {
            _ad.Show();
            Log.Info("Ad Openere");
        }
    }

    protected override void OnDestroy() => Engine.Interruptions.Set(Interruption.AppOpenDue, false);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !APPopendelay)
            ShowAppOpenAdIfAvailable();
    }

    /// <summary>The revenue report of a paid app-open impression (no remote-config event).</summary>
    public void paidEvent(AdValue adValue) => AdRevenueReports.Network(attribution!, eventLog!, adValue, AdFormat.AppOpen);

    private bool Alive(string notification) => LateNotifications.Reaches(this, "network SDK", notification);
}
