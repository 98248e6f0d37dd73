using Drawbreak.Game.Analytics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Ads;

/// <summary>
/// The controller of the direct ad-network SDK: starts it, then keeps a banner, an interstitial
/// and a rewarded ad (each loaded once, used once, reloaded on close; no retry after a failed
/// load) and starts the app-open ad and the big banner. It is the fallback of the mediation
/// controller and keeps the stand-by banner. <see cref="isPausedDuetoAd"/> tells the app-open ad
/// that the game itself just covered the screen. The first instance stays the instance.
/// </summary>
/// <remarks>The ad handles are the single instance's own: one controller holds them for the
/// run. Notifications that arrive after it was destroyed are logged and ignored.</remarks>
public sealed class AdmobIntilization : Component
{
    public const string SampleBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string SampleInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string SampleRewardedId = "ca-app-pub-3940256099942544/5224354917";

    public static AdmobIntilization? _instance
    {
        get => GameContext.Current.Instance<AdmobIntilization>();
        set => GameContext.Current.SetInstance(value);
    }

    [NotContent] public INetworkBannerView? bannerView;
    [NotContent] public INetworkFullScreenAd? interstitial;
    [NotContent] public INetworkFullScreenAd? rewardedAd;

    public bool isTestIdOn;
    public string test_bannerID = SampleBannerId;
    public string test_interstitialID = SampleInterstitialId;
    public string test_rewardID = SampleRewardedId;
    public string bannerID = SampleBannerId;
    public string interstitialID = SampleInterstitialId;
    public string rewardID = SampleRewardedId;
    public AdPosition adPosition = AdPosition.BottomCenter;
    [NotContent] public bool isPausedDuetoAd;
    public AppOpen_Code? _apOpen;
    public BigBanner? _bigb;
    [NotContent] public AdRevenueType adType = AdRevenueType.Interstitial;

    private INetworkAdSdk? sdk;
    private IAttributionSdk? attribution;
    private IEventLogAnalytics? eventLog;
    private IRemoteConfigAnalytics? remoteConfig;

    /// <summary>The live instance, or null (a destroyed one counts as absent).</summary>
    public static AdmobIntilization? Live => _instance.Exists() ? _instance : null;

    private INetworkAdSdk Sdk => sdk ?? throw new InvalidOperationException("AdmobIntilization has no network SDK before its creation step");

    protected override void Awake()
    {
        if (!Engine.Context.Instance<AdmobIntilization>().Exists())
            Engine.Context.SetInstance(this);
        var services = Engine.Services;
        sdk = services.Get<INetworkAdSdk>();
        attribution = services.Get<IAttributionSdk>();
        eventLog = services.Get<IEventLogAnalytics>();
        remoteConfig = services.Get<IRemoteConfigAnalytics>();
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<AdmobIntilization>() == this)
            Engine.Context.SetInstance<AdmobIntilization>(null);
    }

    /// <summary>Starts the SDK once the consent flow allows ads (<see cref="ConsentGate"/>).</summary>
    protected override void Start() => Engine.Context.Get<ConsentGate>().WhenOpen(() =>
    {
        if (IsAlive)
            StartSdk();
    });

    private void StartSdk()
    {
        if (Engine.Context.Get<ConsentGate>().Personalized is { } personalized)
            Sdk.SetPersonalizedAds(personalized);
        Sdk.SetAppPauseOnBackground(true);
        Sdk.Initialize(() =>
        {
            if (!Alive("initialisation"))
                return;
            RequestBanner();
            RequestInterstitial();
            if (_apOpen.Exists())
                _apOpen!.StartCoroutine(_apOpen.LoadAndCallFirstAd());
            if (_bigb.Exists())
                _bigb!.RequestBanner();
            RequesRewardAd();
        });
    }

    // ---- Banner ----

    public void RequestBanner()
    {
        bannerView?.Destroy();
        var banner = Sdk.CreateBanner(isTestIdOn ? test_bannerID : bannerID, NetworkAdSize.Banner, adPosition);
        bannerView = banner;
        banner.LoadFailed += error =>
        {
            if (!Alive("banner load failed"))
                return;
            Log.Info("Banner view failed to load an ad with error : " + error.Message);
            if (bannerView == banner)
                DestroyBanner();
        };
        banner.Paid += value =>
        {
            if (!Alive("banner paid"))
                return;
            Log.Info(Paid("Banner view paid {0} {1}.", value));
            paidEvent(value, AdFormat.Banner);
        };
        Log.Info("Loading banner ad.");
        banner.Load(new AdRequest());
    }

    public void DestroyBanner()
    {
        if (bannerView is null)
            return;
        bannerView.Destroy();
        bannerView = null;
    }

    public void bannerShow()
    {
        if (bannerView is null)
            return;
        adType = AdRevenueType.Banner;
        bannerView.Show();
    }

    public void bannerHide() => bannerView?.Hide();

    [Action]
    public void BannerTop() => bannerView?.SetPosition(AdPosition.TopCenter);

    [Action]
    public void BannerBottom() => bannerView?.SetPosition(AdPosition.BottomCenter);

    // ---- Interstitial ----

    public void RequestInterstitial()
    {
        if (interstitial is not null)
        {
            interstitial.Destroy();
            interstitial = null;
        }

        Sdk.LoadInterstitial(isTestIdOn ? test_interstitialID : interstitialID, new AdRequest(), (ad, error) =>
        {
            if (!Alive("interstitial loaded"))
                return;
            if (ad is null || error is not null)
            {
                Log.Info("interstitial ad failed to load an ad with error : " + (error?.Message ?? "no ad"));
                return;
            }

            Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
            interstitial = ad;
            Hold(ad, "Interstitial ad paid {0} {1}.", RequestInterstitial);
        });
    }

    // A held full-screen ad reports what it is paid and is replaced by a new load once closed.
    private void Hold(INetworkFullScreenAd ad, string paidLine, Action reload)
    {
        ad.Paid += value =>
        {
            if (!Alive(ad.Format + " paid"))
                return;
            Log.Info(Paid(paidLine, value));
            paidEvent(value, ad.Format);
        };
        ad.FullScreenContentClosed += () =>
        {
            if (Alive(ad.Format + " closed"))
                reload();
        };
    }

    /// <summary>Whether the held interstitial can be shown; one the SDK refuses is replaced by a new load.</summary>
    public bool HasAdmobInterstialAvaible()
    {
        if (interstitial is null)
            return false;
        if (!interstitial.CanShowAd())
        {
            RequestInterstitial();
            return false;
        }

        return true;
    }

    public void ShowInterstialAd()
    {
        if (interstitial is null)
            return;
        Log.Info("Admob_int");
        adType = AdRevenueType.Interstitial;
        interstitial.Show();
        isPausedDuetoAd = true;
    }

    // ---- Rewarded ----

    public void RequesRewardAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }

        Log.Info("Loading the rewarded ad.");
        Sdk.LoadRewarded(isTestIdOn ? test_rewardID : rewardID, new AdRequest(), (ad, error) =>
        {
            if (!Alive("rewarded loaded"))
                return;
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + (error?.Message ?? "no ad"));
                return;
            }

            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            rewardedAd = ad;
            Hold(ad, "Rewarded ad paid {0} {1}.", RequesRewardAd);
        });
    }

    /// <summary>Shows the held rewarded ad, or requests one when none can be shown.</summary>
    public void ShowRewardAd()
    {
        if (rewardedAd is null || !rewardedAd.CanShowAd())
        {
            RequesRewardAd();
            return;
        }

        adType = AdRevenueType.Rewarded;
        rewardedAd.Show(() =>
        {
            if (!Alive("reward"))
                return;
            AdsManager.Live?.RunPendingReward();
            Invoke(DelayRequest, 0.1f);
            Log.Info("This is admob rewards");
        });
        isPausedDuetoAd = true;
    }

    public void DelayRequest() => RequesRewardAd();

    /// <summary>Whether the held rewarded ad can be shown; requests one when not.</summary>
    public bool HasRewardedAvaiable()
    {
        if (rewardedAd is null || !rewardedAd.CanShowAd())
        {
            RequesRewardAd();
            return rewardedAd is not null && rewardedAd.CanShowAd();
        }

        return true;
    }

    /// <summary>The revenue report of a paid network impression of <paramref name="format"/> (the
    /// impression's own, whatever the last show was), named by that format's production unit id.</summary>
    public void paidEvent(AdValue adValue, AdFormat format)
    {
        var revenue = AdRevenueReports.Network(attribution!, eventLog!, adValue, format);
        if (AdRevenueReports.NetworkType(format) is not { } type)
            return;
        var unit = type switch
        {
            AdRevenueType.Interstitial => interstitialID,
            AdRevenueType.Rewarded => rewardID,
            _ => bannerID,
        };
        remoteConfig!.AdEvent(type, "Admob", unit, revenue);
    }

    /// <summary>A paid line of the log: the value stays in micros and says so ("Interstitial ad
    /// paid 2000 micros USD." is 0.002 dollars), so no line reads as whole dollars.</summary>
    internal static string Paid(string format, AdValue value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value.ValueMicros + " micros", value.CurrencyCode);

    private bool Alive(string notification) => LateNotifications.Reaches(this, "network SDK", notification);
}
