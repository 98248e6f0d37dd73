/*
 * Checks how the pacing controller spreads interstitial requests: one callads call passes the
 * gate, closes it for a wait and picks which of the two SDKs shows. Each test builds its own
 * AdRig, lets three simulated seconds pass so ads can load, then reads the outcome from the ad
 * trace and the log.
 */
using Drawbreak.Game.Ads;

namespace Drawbreak.Game.Tests.Ads;

public class AdCallerTests
{
    // Who shows an interstitial for each request that passes the gate: the network's show, or the
    // mediation SDK's ("inter" is the mediation unit).
    private static string[] Shows(AdRig rig) =>
        rig.AdEvents("show").Where(e => e.EndsWith(" inter", StringComparison.Ordinal) || e.EndsWith(AdmobIntilization.SampleInterstitialId, StringComparison.Ordinal))
            .Select(e => e.Split(' ')[0]).ToArray();

    [Fact]
    public void SixPacedRequestsGoNetworkNetworkMediationTwice()
    {
        var rig = new AdRig();
        // A one-second wait lets the gate reopen well within the seven seconds between requests.
        rig.Caller.time = 1f;
        rig.Seconds(3);
        for (var i = 0; i < 6; i++)
        {
            rig.Caller.callads();
            rig.Seconds(7);      // the ad runs 5 s; the next one has loaded by then
        }

        // The count reaches 2 after two network shows, and the mediation show returns it to 0, so
        // six requests make two whole rounds.
        Assert.Equal(["network", "network", "mediation", "network", "network", "mediation"], Shows(rig));
        Assert.Equal(0, AdCaller._countAds);
    }

    [Fact]
    public void ARequestInsideTheWaitIsDroppedAndTheGateReopensAfterIt()
    {
        var rig = new AdRig();
        rig.Seconds(3);
        rig.Caller.callads();
        rig.Caller.callads();
        rig.Caller.callads();
        // The first call passes and closes the gate; the other two each log the wait line and are
        // dropped.
        Assert.Equal(2, rig.Count("wait 30 sec for ad"));
        Assert.Equal(1, rig.Count("show int ad"));
        rig.Seconds(30.1f);
        Assert.True(rig.Caller.isShowAd);
        rig.Caller.callads();
        Assert.Equal(2, rig.Count("show int ad"));
        Assert.Equal(2, AdCaller._countAds);
    }

    [Fact]
    public void OfflineARequestClosesTheGateWithoutAdvancingTheRotation()
    {
        var rig = new AdRig(offline: true);
        rig.Seconds(3);
        rig.Caller.callads();
        Assert.False(rig.Caller.isShowAd);
        Assert.Equal(0, AdCaller._countAds);
        Assert.Empty(Shows(rig));
    }

    [Fact]
    public void ALostLevelAsksThroughTheFlowControllerAndWithoutAPacerNothingIsAsked()
    {
        var rig = new AdRig();
        rig.Seconds(3);
        var scene = new Flow.GameSceneBuilder(rig.Test, 3);
        var gm = scene.Start();
        gm.LevelFail();
        Assert.Equal(1, rig.Count("show int ad"));
        // With the pacer gone, the same request must neither throw nor add a second show line.
        rig.Engine.Destroy(rig.Caller);
        rig.Seconds(0.1f);
        gm.CallInterstitial();
        Assert.Equal(1, rig.Count("show int ad"));
    }
}
