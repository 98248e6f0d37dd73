/*
 * Presses rewarded-video buttons in a simulated ad set-up and checks what follows: a granted
 * reward, or the notice that no video is available. Each test builds an AdRig, adds one or two
 * buttons through the Button helper, lets time pass, presses, and lets time pass again before it
 * reads the list of granted names. The waits are part of the scenario, because a press made before
 * the ad SDK has started takes the notice path.
 */
using Drawbreak.Game.Ads;

namespace Drawbreak.Game.Tests.Ads;

public class RewardedVideoAdCallerTests
{
    /// <summary>
    /// The reward listener adds the button's own name to the list, so two buttons that share one
    /// list show which of them was rewarded.
    /// </summary>
    private static (RewardedVideoAdCaller Button, NoticeToast Notice, List<string> Granted) Button(AdRig rig, string name, List<string>? granted = null)
    {
        granted ??= [];
        var notice = rig.Engine.CreateObject("Notice").AddComponent<NoticeToast>();
        // Starts hidden, so a notice that is active later was shown by the press.
        notice.GameObject.SetActive(false);
        var button = rig.Engine.CreateObject(name).AddComponent<RewardedVideoAdCaller>();
        button.unavailableNotice = notice;
        var list = granted;
        button.rewardEvent.AddListener(() => list.Add(name));
        return (button, notice, granted);
    }

    [Theory]
    // mediation and network rewarded fill → the reward granted, the no-video notice shown
    [InlineData(1.0, 1.0, true, false)]
    [InlineData(0.0, 1.0, true, false)]
    [InlineData(0.0, 0.0, false, true)]
    public void APressPlaysAVideoThatGrantsTheRewardOrShowsTheNoVideoNotice(double mediationFill, double networkFill, bool granted, bool notice)
    {
        var rig = new AdRig(AdRig.Json("{'ads': {'mediation': {'rewarded': {'fill': " + mediationFill + "}}, 'network': {'rewarded': {'fill': " + networkFill + "}}}}"));
        var hint = Button(rig, "Hint");
        rig.Seconds(3);
        hint.Button.WatchRewardedVideo();
        Assert.Equal(notice, hint.Notice.GameObject.ActiveSelf);
        // Long enough for a video to grant its reward and for a notice to hide, so both outcomes
        // are checked after one wait.
        rig.Seconds(8);
        Assert.Equal(granted ? ["Hint"] : [], hint.Granted);
        Assert.False(hint.Notice.GameObject.ActiveSelf);    // the notice hides itself again
    }

    [Fact]
    public void BeforeTheSdkIsReadyAPressGrantsNothingAndSaysSo()
    {
        var rig = new AdRig();
        var hint = Button(rig, "Hint");
        rig.Seconds(0.1f);
        hint.Button.WatchRewardedVideo();
        Assert.True(hint.Notice.GameObject.ActiveSelf);
        rig.Seconds(10);
        Assert.Empty(hint.Granted);
    }

    [Fact]
    public void TheButtonPressedLastGetsTheReward()
    {
        var rig = new AdRig();
        var granted = new List<string>();
        var hint = Button(rig, "Hint", granted);
        var skip = Button(rig, "Skip", granted);
        rig.Seconds(3);
        // With the flag off the Hint press plays nothing, so the one video comes from the Skip
        // press and the list shows whose reward was held by then.
        AdsManager.instance!.isMaxInitialized = false;   // the first press stores its reward only
        hint.Button.WatchRewardedVideo();
        AdsManager.instance.isMaxInitialized = true;
        skip.Button.WatchRewardedVideo();
        rig.Seconds(8);
        Assert.Equal(["Skip"], granted);
    }
}
