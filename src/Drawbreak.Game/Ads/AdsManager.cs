using Drawbreak.Game.Analytics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Ads;

/// <summary>
/// The controller of the mediation ad SDK: starts it with the SDK key, keeps one interstitial
/// and one rewarded video loaded (a run of failures is retried three times, 5 s apart), shows
/// the banner and offers the medium rectangle, and runs the pending reward when a rewarded video
/// pays out. When its own ad is not ready it falls back to the network controller, and its
/// banner and the network's take turns. One instance for the run, on an object kept across
/// scene loads; a later one removes its own object.
/// </summary>
/// <remarks>Notifications that arrive after this controller was destroyed are logged and ignored.</remarks>
public sealed class AdsManager : Component
{
    /// <summary>The pending reward: what to run when the current rewarded video pays out.</summary>
    public delegate void Rewarded();

    /// <summary>Seconds between automatic reloads after a failure.</summary>
    public const float RetrySeconds = 5f;

    /// <summary>Automatic reloads after failures before the controller waits for a request.</summary>
    public const int MaxRetries = 3;

    public static AdsManager? instance
    {
        get => GameContext.Current.Instance<AdsManager>();
        set => GameContext.Current.SetInstance(value);
    }

    /// <summary>The SDK key when content gives one; otherwise the settings' <c>ads.mediation.sdkKey</c>
    /// (or the stand-in's test account). A secret: never logged.</summary>
    public string maxSdkKey = "";
    public string InterstitialAdUnitId_Android = "";
    public string RewardedAdUnitId_Android = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";
    public AdPosition bannerPosition = AdPosition.BottomCenter;

    /// <summary>The interstitial unit in use (a copy of <see cref="InterstitialAdUnitId_Android"/>).</summary>
    [NotContent] public string InterstitialAdUnitId = "";

    /// <summary>The rewarded unit in use (a copy of <see cref="RewardedAdUnitId_Android"/>).</summary>
    [NotContent] public string RewardedAdUnitId = "";

    [NotContent] public int interRequestTime;
    [NotContent] public int rewardRequestTime;
    [NotContent] public AdRevenueType adType = AdRevenueType.Interstitial;
    [NotContent] public bool isBannerShowing;
    [NotContent] public bool isMaxInitialized;

    private Rewarded? _rewarded;
    private IMediationAdSdk? sdk;
    private IEventLogAnalytics? eventLog;
    private IAttributionSdk? attribution;
    private IRemoteConfigAnalytics? remoteConfig;
    private string? configuredKey;

    public static AdsManager? Live => instance.Exists() ? instance : null;

    /// <summary>The pending reward, if any.</summary>
    public Rewarded? PendingReward => _rewarded;

    /// <summary>Initialised and a rewarded video is ready.</summary>
    public bool IsVideoLoaded => isMaxInitialized && Sdk.IsRewardedAdReady(RewardedAdUnitId);

    private IMediationAdSdk Sdk => sdk ?? throw new InvalidOperationException("AdsManager has no mediation SDK before its creation step");

    protected override void Awake()
    {
        if (Engine.Context.Instance<AdsManager>() is { } first && first.Exists() && first != this)
        {
            Engine.Destroy(GameObject);
            return;
        }

        Engine.Context.SetInstance(this);
        Engine.DontDestroyOnLoad(GameObject);
        var services = Engine.Services;
        sdk = services.Get<IMediationAdSdk>();
        eventLog = services.Get<IEventLogAnalytics>();
        attribution = services.Get<IAttributionSdk>();
        remoteConfig = services.Get<IRemoteConfigAnalytics>();
        configuredKey = services.TryGet<AdSettings>()?.Mediation.SdkKey ?? AdSettings.TestAccountKey;
        Invoke(LoadAds, 0.01f);
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<AdsManager>() == this)
            Engine.Context.SetInstance<AdsManager>(null);
    }

    /// <summary>Starts the SDK once the consent flow allows ads (<see cref="ConsentGate"/>).</summary>
    public void LoadAds() => Engine.Context.Get<ConsentGate>().WhenOpen(() =>
    {
        if (IsAlive)
            StartSdk();
    });

    private void StartSdk()
    {
        if (Engine.Context.Get<ConsentGate>().Personalized is { } consent)
            Sdk.SetHasUserConsent(consent);
        InterstitialAdUnitId = InterstitialAdUnitId_Android;
        RewardedAdUnitId = RewardedAdUnitId_Android;
        Sdk.Initialized += OnSdkInitialized;
        Sdk.SetSdkKey(maxSdkKey.Length > 0 ? maxSdkKey : configuredKey ?? "");
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        if (!Alive("initialised"))
            return;
        Log.Info("MAX SDK Initialized");
        isMaxInitialized = true;
        InitializeInterstitialAds();
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeRewardedAds();
        Invoke(ShowBanner, 1f);
    }

    // ---- Interstitial ----

    public void InitializeInterstitialAds()
    {
        if (!isMaxInitialized)
            return;
        var events = Sdk.Interstitial;
        events.Loaded += (_, _) => { if (Alive("interstitial loaded")) OnInterstitialLoaded(); };
        events.LoadFailed += (_, error) => { if (Alive("interstitial load failed")) OnInterstitialLoadFailed(error); };
        events.Hidden += (_, _) => { if (Alive("interstitial hidden")) OnInterstitialHidden(); };
        events.DisplayFailed += (_, _, _) => { if (Alive("interstitial display failed")) RetryInterstitial(); };
        events.RevenuePaid += (unit, info) => { if (Alive("interstitial revenue paid")) AdRevenuePaidEvent(unit, info); };
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        if (!isMaxInitialized)
            return;
        Log.Info("Interstitial loading start=>");
        MuteAudio();
        Sdk.LoadInterstitial(InterstitialAdUnitId);
    }

    private void OnInterstitialLoaded()
    {
        Log.Info("Max Interstitial ad loaded");
        interRequestTime = 0;
    }

    private void OnInterstitialLoadFailed(AdError error)
    {
        Log.Info("Interstitial FailedToReceiveAd=>" + error.Message);
        RetryInterstitial();
    }

    // Load and display failures share one counter: at most three reloads in a run of failures.
    private void RetryInterstitial()
    {
        if (interRequestTime > MaxRetries - 1)
            return;
        interRequestTime++;
        Invoke(LoadInterstitial, RetrySeconds);
        Time.TimeScale = 1f;
    }

    private void OnInterstitialHidden()
    {
        Log.Info("Interstitial ad is dismissed=>");
        Invoke(LoadInterstitial, 0.5f);
        Time.TimeScale = 1f;
    }

    /// <summary>Shows the mediation interstitial, or the network's when it is not ready.</summary>
    public void ShowInterstitial()
    {
        if (!isMaxInitialized)
            return;
        var network = AdmobIntilization.Live;
        if (Sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            Log.Info("Showing interstitial");
            if (network is not null)
                network.isPausedDuetoAd = true;
            adType = AdRevenueType.Interstitial;
            Sdk.ShowInterstitial(InterstitialAdUnitId);
            Statics.GA_InterstitialEventMaxSDK();
            return;
        }

        Log.Info("Interstitial is not loaded");
        LoadInterstitial();
        if (network is null)
            return;
        if (network.HasAdmobInterstialAvaible())
        {
            network.isPausedDuetoAd = true;
            network.ShowInterstialAd();
            Log.Info("AdmobAd");
        }
        else
        {
            network.RequestInterstitial();
        }
    }

    [Action]
    public void ShowMaxInterstitial()
    {
        if (!Sdk.IsInterstitialReady(InterstitialAdUnitId))
            return;
        Log.Info("Showing interstitial");
        if (AdmobIntilization.Live is { } network)
            network.isPausedDuetoAd = true;
        Sdk.ShowInterstitial(InterstitialAdUnitId);
    }

    [Action]
    public void RequestInter()
    {
        if (isMaxInitialized && !Sdk.IsInterstitialReady(InterstitialAdUnitId))
            LoadInterstitial();
    }

    // ---- Rewarded ----

    private void InitializeRewardedAds()
    {
        if (!isMaxInitialized)
            return;
        var events = Sdk.Rewarded;
        events.Loaded += (_, _) => { if (Alive("rewarded loaded")) OnRewardedLoaded(); };
        events.LoadFailed += (_, error) => { if (Alive("rewarded load failed")) OnRewardedLoadFailed(error); };
        events.Hidden += (_, _) => { if (Alive("rewarded hidden")) OnRewardedHidden(); };
        events.DisplayFailed += (_, error, _) => { if (Alive("rewarded display failed")) Log.Info("RewardedAd FailedToShow with error code" + error.Message); };
        events.RewardReceived += (_, _) => { if (Alive("reward received")) OnRewardReceived(); };
        events.RevenuePaid += (unit, info) => { if (Alive("rewarded revenue paid")) AdRevenuePaidEvent(unit, info); };
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        if (!isMaxInitialized)
            return;
        Log.Info("Rewarded loading start=>");
        MuteAudio();
        Sdk.LoadRewardedAd(RewardedAdUnitId);
    }

    private void OnRewardedLoaded()
    {
        Log.Info("RewardedAd Loaded event");
        rewardRequestTime = 0;
    }

    private void OnRewardedLoadFailed(AdError error)
    {
        Log.Info("Rewarded Failed ToReceive with error code" + error.Message);
        if (rewardRequestTime > MaxRetries - 1)
            return;
        rewardRequestTime++;
        Invoke(LoadRewardedAd, RetrySeconds);
    }

    private void OnRewardedHidden()
    {
        Log.Info("RewardedAd hidden event received");
        LoadRewardedAd();
    }

    private void OnRewardReceived()
    {
        Log.Info("Video event for EarnedReward=>");
        rewardRequestTime = 0;
        LoadRewardedAd();
        RunPendingReward();
    }

    /// <summary>Runs the pending reward, if one is stored (it stays stored until replaced).</summary>
    public void RunPendingReward() => _rewarded?.Invoke();

    /// <summary>Stores <paramref name="rewarded"/> as the pending reward and shows a mediation
    /// rewarded video, or asks the network when none is ready. Nothing is shown before the SDK
    /// is initialised.</summary>
    public void ShowRewardedAd(Rewarded rewarded)
    {
        _rewarded = rewarded;
        if (!isMaxInitialized)
            return;
        var network = AdmobIntilization.Live;
        if (Sdk.IsRewardedAdReady(RewardedAdUnitId))
        {
            if (network is not null)
                network.isPausedDuetoAd = true;
            adType = AdRevenueType.Rewarded;
            Sdk.ShowRewardedAd(RewardedAdUnitId);
            Statics.GA_RewardedEventMaxSDK();
            return;
        }

        LoadRewardedAd();
        if (network is null)
            return;
        network.ShowRewardAd();
        network.isPausedDuetoAd = true;
    }

    [Action]
    public void RequestVideo()
    {
        if (isMaxInitialized && !Sdk.IsRewardedAdReady(RewardedAdUnitId))
            LoadRewardedAd();
    }

    // ---- Banner and medium rectangle ----

    public void InitializeBannerAds()
    {
        if (!isMaxInitialized)
            return;
        Sdk.CreateBanner(BannerAdUnitId, bannerPosition);
        Sdk.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 0f));
        var events = Sdk.Banner;
        events.Loaded += (_, _) => { if (Alive("banner loaded")) OnBannerLoaded(); };
        events.LoadFailed += (_, _) => { if (Alive("banner load failed")) OnBannerLoadFailed(); };
        events.RevenuePaid += (unit, info) => { if (Alive("banner revenue paid")) AdRevenuePaidEvent(unit, info); };
    }

    private void OnBannerLoaded()
    {
        Log.Info("Max banner ad loaded");
        isBannerShowing = true;
        AdmobIntilization.Live?.bannerHide();
        Log.Info(isBannerShowing ? "True" : "False");
    }

    private void OnBannerLoadFailed()
    {
        Log.Info("Max banner ad load failed");
        isBannerShowing = false;
        AdmobIntilization.Live?.bannerShow();
        Live?.HideBanner();
        Log.Info(isBannerShowing ? "True" : "False");
    }

    public void ShowBanner()
    {
        adType = AdRevenueType.Banner;
        Sdk.ShowBanner(BannerAdUnitId);
    }

    public void HideBanner() => Sdk.HideBanner(BannerAdUnitId);

    private void InitializeMRecAds()
    {
        Sdk.CreateMRec(MRecAdUnitId, AdPosition.Centered);
        var events = Sdk.MRec;
        events.Loaded += (_, _) => { if (Alive("medium rectangle loaded")) Log.Info("MAX MRec ad loaded"); };
        events.LoadFailed += (_, error) => { if (Alive("medium rectangle load failed")) Log.Info("MAX MRec ad failed to load with error code: " + error.Code); };
        events.Clicked += (_, _) => { if (Alive("medium rectangle clicked")) Log.Info("MAX MRec ad clicked"); };
        events.RevenuePaid += (unit, info) => { if (Alive("medium rectangle revenue paid")) AdRevenuePaidEvent(unit, info); };
    }

    /// <summary>Shows the medium rectangle; a failure of the SDK is caught and ignored.</summary>
    [Action]
    public void ShowMRECBanner()
    {
        try
        {
            Sdk.ShowMRec(MRecAdUnitId);
        }
        catch (InvalidOperationException e)
        {
            Log.Diagnostic("Medium rectangle not shown: " + e.Message);
        }
    }

    /// <summary>Creates the medium rectangle again at <paramref name="AdPos"/> (a position name,
    /// such as BottomCenter) and shows it.</summary>
    [Action]
    public void ShowMRECBannerPosition(string AdPos)
    {
        if (!Enum.TryParse<AdPosition>(AdPos, ignoreCase: false, out var position) || !Enum.IsDefined(position))
        {
            Log.Error($"ShowMRECBannerPosition: '{AdPos}' is not a position; bind one of {string.Join(", ", Enum.GetNames<AdPosition>())}.");
            return;
        }

        Sdk.CreateMRec(MRecAdUnitId, position);
        adType = AdRevenueType.Banner;
        Sdk.ShowMRec(MRecAdUnitId);
    }

    [Action]
    public void HideMRECBanner() => Sdk.HideMRec(MRecAdUnitId);

    [Action]
    public void SelfDestroy()
    {
        if (Engine.Context.Instance<AdsManager>() == this)
            Engine.Context.SetInstance<AdsManager>(null);
        Engine.Destroy(GameObject);
    }

    /// <summary>Mutes the SDK exactly when the stored "Audio" is 0 (nothing stores it, so ads play with sound).</summary>
    public void MuteAudio() => Sdk.SetMuted(Preferences.Audio == 0);

    /// <summary>The revenue report of a paid mediation impression (any format), typed by the
    /// impression's own format; <see cref="adType"/> only says what was last asked for.</summary>
    public void AdRevenuePaidEvent(string adUnitId, MediationAdInfo impressionData) =>
        AdRevenueReports.Mediation(eventLog!, attribution!, remoteConfig!, impressionData with { AdUnitIdentifier = adUnitId });

    private bool Alive(string notification) => LateNotifications.Reaches(this, "mediation SDK", notification);
}
