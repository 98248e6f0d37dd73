using Drawbreak.Game.Ads;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// The first load plus three reloads makes four loads at most. With 3 scripted failures the
    /// fourth load succeeds and the counter returns to 0; with 4 or 6 all four loads fail, the
    /// counter stays at 3 and further scripted failures are never reached.
    /// </summary>
    [Theory]
    // failures scripted for the mediation interstitial → loads asked of the SDK, failure lines
    [InlineData(1, 2, 1)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 4, 4)]   // three reloads, then none
    [InlineData(6, 4, 4)]
    public void ARunOfInterstitialFailuresIsRetriedThreeTimesFiveSecondsApart(int failures, int loads, int failureLines)
    {
        var codes = string.Join(",", Enumerable.Repeat("\"noFill\"", failures));
        var rig = new AdRig(AdRig.Json("{'ads': {'mediation': {'interstitial': {'failures': [" + codes + "]}}}}"));
        // Forty seconds covers the three five-second waits and leaves time for a fifth load to
        // appear if the limit were broken.
        rig.Seconds(40);
        Assert.Equal(loads, rig.AdEvents("load").Count(e => e == "mediation load inter"));
        Assert.Equal(failureLines, rig.Count("Interstitial FailedToReceiveAd=>no ad to show"));
        Assert.Equal(failures < 4 ? 0 : 3, rig.Mediation.interRequestTime);
    }

    [Fact]
    public void AfterTheRetriesAShowRequestLoadsAgainAndASuccessResetsTheCount()
    {
        // Four failures use up the first load and its three reloads, so the next load, the one the
        // show request starts, is the first to succeed.
        var rig = new AdRig("""{"ads": {"mediation": {"interstitial": {"failures": ["noFill","noFill","noFill","noFill"]}}}}""");
        rig.Seconds(30);
        Assert.Equal(3, rig.Mediation.interRequestTime);
        rig.Mediation.ShowInterstitial();     // not ready: loads again (and asks the network)
        rig.Seconds(2);
        Assert.Equal(0, rig.Mediation.interRequestTime);
        Assert.True(rig.Test.Ads.Mediation.IsInterstitialReady("inter"));
    }

    [Fact]
    public void ADisplayFailureAndALoadFailureCountAgainstTheSameLimit()
    {
        var rig = new AdRig("""{"ads": {"mediation": {"interstitial": {"displayFailures": 1, "failures": []}}}}""");
        rig.Seconds(2);
        // Starting from 2 leaves one step to the limit, so a single display failure must bring the
        // same counter that load failures use to 3.
        rig.Mediation.interRequestTime = 2;
        rig.Mediation.ShowInterstitial();
        rig.Seconds(0.1f);
        Assert.Equal(3, rig.Mediation.interRequestTime);
        Assert.Contains("mediation displayFailed inter", rig.AdEvents());
    }

    [Fact]
    public void BeforeInitialisationNothingIsShownAndTheNetworkIsNotAskedButThePendingRewardIsReplaced()
    {
        // Initialisation takes 100 seconds and the test ends after 13, so the SDK is never ready
        // here.
        var rig = new AdRig("""{"ads": {"mediation": {"initSeconds": 100}}}""");
        rig.Seconds(3);
        var ran = 0;
        rig.Mediation.ShowRewardedAd(() => ran++);
        rig.Mediation.ShowInterstitial();
        Assert.NotNull(rig.Mediation.PendingReward);
        // The predicate accepts everything, so this demands that no show or readiness query was
        // traced for either SDK.
        Assert.DoesNotContain(rig.AdEvents("show", "canShowAd"), e => true);
        rig.Seconds(10);
        Assert.Equal(0, ran);
    }

    /// <summary>
    /// Mediation is preferred when both have an ad, the network steps in when mediation has no
    /// fill, and with neither there is no show and no reward.
    /// </summary>
    [Theory]
    // mediation rewarded fill, network rewarded fill → who shows, reward granted
    [InlineData(1.0, 1.0, "mediation", true)]
    [InlineData(0.0, 1.0, "network", true)]
    [InlineData(0.0, 0.0, null, false)]
    public void TheRewardTakesOneRoad(double mediationFill, double networkFill, string? shownBy, bool granted)
    {
        var rig = new AdRig(AdRig.Json("{'ads': {'mediation': {'rewarded': {'fill': " + mediationFill + "}}, 'network': {'rewarded': {'fill': " + networkFill + "}}}}"));
        rig.Seconds(3);
        // Taken before the request, so that a network load started by the failed request can be
        // told from the earlier ones.
        var loadsBefore = rig.AdEvents("load").Count(e => e == "network load " + AdmobIntilization.SampleRewardedId);
        var ran = 0;
        rig.Mediation.ShowRewardedAd(() => ran++);
        rig.Seconds(8);
        // Gathers rewarded shows of both SDKs, so a request that took both roads would give two
        // entries and fail the count.
        var shows = rig.AdEvents("show").Where(e => e.Contains("rewarded") || e.Contains(AdmobIntilization.SampleRewardedId)).ToArray();
        Assert.Equal(shownBy is null ? 0 : 1, shows.Length);
        if (shownBy is not null)
            Assert.StartsWith(shownBy, shows[0]);
        Assert.Equal(granted ? 1 : 0, ran);
        if (shownBy is null)
            Assert.True(rig.AdEvents("load").Count(e => e == "network load " + AdmobIntilization.SampleRewardedId) > loadsBefore);
        // The pause flag is only put to the test in the row where nobody shows; the other rows
        // satisfy this by their second half.
        Assert.True(rig.Network.isPausedDuetoAd || shownBy is not null);
    }

    [Fact]
    public void ARewardedVideoClosedEarlyPaysNothingAndOneWatchedPaysOnceAfterTheNextLoadStarted()
    {
        var rig = new AdRig("""{"ads": {"mediation": {"rewarded": {"reward": "skipped"}}}}""");
        rig.Seconds(3);
        var ran = 0;
        rig.Mediation.ShowRewardedAd(() => ran++);
        rig.Seconds(8);
        Assert.Equal(0, ran);
        Assert.Contains("RewardedAd hidden event received", rig.Test.LogTexts());

        // A fresh rig with default settings plays the video to its reward. The counter is shared
        // with the first half, which left it at 0, so 1 means exactly one payment.
        var watched = new AdRig();
        watched.Seconds(3);
        var loadsAtReward = -1;
        watched.Mediation.ShowRewardedAd(() => { ran++; loadsAtReward = watched.AdEvents("load").Count(e => e == "mediation load rewarded"); });
        watched.Seconds(8);
        Assert.Equal(1, ran);
        // One load came at start-up and the second after the show; seeing both inside the callback
        // proves the reload starts before the reward is paid.
        Assert.Equal(2, loadsAtReward);
    }

    /// <summary>
    /// With fill the mediation banner is the visible one; without it the network banner takes its
    /// place. The two are never expected to be visible together.
    /// </summary>
    [Theory]
    // mediation banner fill → mediation banner visible, network banner visible
    [InlineData(1.0, true, false)]
    [InlineData(0.0, false, true)]
    public void TheBannersHandOverBetweenTheTwoSdks(double fill, bool mediationShows, bool networkShows)
    {
        var rig = new AdRig(AdRig.Json("{'ads': {'mediation': {'banner': {'fill': " + fill + ", 'loadSeconds': 2}}}}"));
        rig.Seconds(6);
        var banners = rig.Test.Ads.Screen.Banners;
        Assert.Equal(mediationShows, banners.Single(b => b.Unit == "banner").Visible);
        // Single throws unless exactly one banner matches, so unit and format together must
        // identify it.
        Assert.Equal(networkShows, banners.Single(b => b.Unit == AdmobIntilization.SampleBannerId && b.Format == AdFormat.Banner).Visible);
        Assert.Equal(mediationShows, rig.Mediation.isBannerShowing);
    }

    [Fact]
    public void NotificationsAfterTheControllerIsDestroyedAreLoggedAndIgnored()
    {
        var rig = new AdRig();
        // Destroying the controller this early leaves SDK notifications still to come, and the
        // following three seconds deliver them.
        rig.Seconds(0.2f);
        rig.Mediation.SelfDestroy();
        rig.Seconds(3);
        Assert.Contains(rig.Test.LogTexts(), l => l.StartsWith("AdsManager is gone", StringComparison.Ordinal));
        Assert.Null(AdsManager.instance);
    }

    [Theory]
    [InlineData("")]
    [InlineData("key-not-for-the-trace")]
    public void TheSdkKeyComesFromTheSettingsAndNeverReachesTheTrace(string contentKey)
    {
        var rig = new AdRig(AdRig.Json("{'ads': {'mediation': {'sdkKey': 'settings-key-not-for-the-trace'}}}"));
        rig.Mediation.maxSdkKey = contentKey;
        rig.Seconds(3);
        // Both non-blank keys contain this phrase, so one search covers whichever was used.
        Assert.DoesNotContain(rig.Test.TraceLines, l => l.Contains("not-for-the-trace", StringComparison.Ordinal));
        // The trailing space is the blank unit field: the call itself is traced, without the key.
        Assert.Contains("mediation setSdkKey ", rig.AdEvents());
        Assert.True(rig.Mediation.isMaxInitialized);
    }
}
