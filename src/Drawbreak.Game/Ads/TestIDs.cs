using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Ads;

/// <summary>When <see cref="enableTestAds"/> is set, replaces the network side's production
/// ad-unit ids with the network's published sample units at creation, before any request.</summary>
public sealed class TestIDs : Component
{
    public bool enableTestAds;
    public AdmobIntilization? admob;
    public AppOpen_Code? appOpen;
    public BigBanner? bigBanner;
    public string Interstitial = AdmobIntilization.SampleInterstitialId;
    public string Banner = AdmobIntilization.SampleBannerId;
    public string Rewarded = AdmobIntilization.SampleRewardedId;
    public string BigBanner = AdmobIntilization.SampleBannerId;
    public string AppOpen = AppOpen_Code.SampleAppOpenId;

    protected override void Awake()
    {
        if (!enableTestAds)
            return;
        if (admob.Exists())
        {
            admob!.interstitialID = Interstitial;
            admob.rewardID = Rewarded;
            admob.bannerID = Banner;
        }

        if (appOpen.Exists())
            appOpen!.AppOpenId = AppOpen;
        if (bigBanner.Exists())
            bigBanner!.bannerID = BigBanner;
    }
}
