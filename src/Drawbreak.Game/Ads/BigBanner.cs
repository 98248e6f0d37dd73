using Drawbreak.Game.Analytics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Keeps one network medium-rectangle banner loaded and hidden, and shows or hides it when the
/// flow controller asks. A tap on it (its full-screen content) marks the screen as covered by
/// the game's own ad. The latest created instance is the instance.
/// </summary>
public sealed class BigBanner : Component
{
    public AdPosition adsPosition = AdPosition.Centered;

    public static BigBanner? instance
    {
        get => GameContext.Current.Instance<BigBanner>();
        set => GameContext.Current.SetInstance(value);
    }

    [NotContent] public INetworkBannerView? bannerView;

    public string test_bannerID = AdmobIntilization.SampleBannerId;
    public string bannerID = AdmobIntilization.SampleBannerId;

    private INetworkAdSdk? sdk;
    private IAttributionSdk? attribution;
    private IEventLogAnalytics? eventLog;

    public static BigBanner? Live => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        Engine.Context.SetInstance(this);
        var services = Engine.Services;
        sdk = services.Get<INetworkAdSdk>();
        attribution = services.Get<IAttributionSdk>();
        eventLog = services.Get<IEventLogAnalytics>();
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<BigBanner>() == this)
            Engine.Context.SetInstance<BigBanner>(null);
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        var test = AdmobIntilization.Live is { isTestIdOn: true };
        var banner = sdk!.CreateBanner(test ? test_bannerID : bannerID, NetworkAdSize.MediumRectangle, adsPosition);
        bannerView = banner;
        banner.FullScreenContentOpened += () =>
        {
            if (Alive("big banner opened") && AdmobIntilization.Live is { } network)
                network.isPausedDuetoAd = true;
        };
        banner.Paid += value =>
        {
            if (!Alive("big banner paid"))
                return;
            Log.Info(AdmobIntilization.Paid("BigBanner view paid {0} {1}.", value));
            paidEvent(value);
        };
        banner.Load(new AdRequest());
        banner.Hide();
    }

    public void bannerBigBannerShow()
    {
        if (bannerView is not null)
            bannerView.Show();
        else
            RequestBanner();
    }

    public void bannerBigBannerHide() => bannerView?.Hide();

    [Action]
    public void toSenRquest() => RequestBanner();

    /// <summary>The revenue report of a paid big-banner impression (no remote-config event).</summary>
    public void paidEvent(AdValue adValue) => AdRevenueReports.Network(attribution!, eventLog!, adValue, AdFormat.BigBanner);

    private bool Alive(string notification) => LateNotifications.Reaches(this, "network SDK", notification);
}
