using System.Numerics;
using Drawbreak.Game.Ads;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Tests.Flow;

/// <summary>
/// Whole launches of the shipped game on the headless host, read from the trace: a level stands
/// still under every full-screen ad and under the pause menu, whichever ends first; no callback
/// of an ad ends a pause; keys do not reach a level under an ad; consent comes before any ad; the
/// fail panel is seen before the interstitial of the loss; the launch's app-open ad never covers
/// a running level. Level 9 (index 8) is timed from its start with 3 s.
/// </summary>
public sealed class InterruptionTests
{
    public enum AdKind
    {
        MediationInterstitial,
        NetworkInterstitial,
        Rewarded,
        AppOpen,
        BigBannerPage,
    }

    private static void Show(LaunchRig rig, AdKind kind)
    {
        switch (kind)
        {
            case AdKind.MediationInterstitial:
                AdsManager.Live!.ShowInterstitial();
                break;
            case AdKind.NetworkInterstitial:
                AdmobIntilization.Live!.ShowInterstialAd();
                break;
            case AdKind.Rewarded:
                AdsManager.Live!.ShowRewardedAd(() => { });
                break;
            case AdKind.AppOpen:
                // The player comes back to the window.
                rig.Engine.RaiseApplicationFocus(true);
                break;
            case AdKind.BigBannerPage:
                // A tap on the big banner opens its page over the whole screen.
                BigBanner.Live!.bannerBigBannerShow();
                var screen = rig.Engine.Services.Get<AdScreen>();
                var size = new Vector2(1080f, 1920f);
                var r = AdScreen.BannerRect(screen.Banners.Single(b => b.Format == AdFormat.BigBanner), size);
                var at = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
                screen.Capture(new PointerSample(at, true), size);
                screen.Capture(new PointerSample(at, false), size);
                break;
        }
    }

    [Theory]
    [InlineData(AdKind.MediationInterstitial, false)]
    [InlineData(AdKind.MediationInterstitial, true)]
    [InlineData(AdKind.NetworkInterstitial, false)]
    [InlineData(AdKind.NetworkInterstitial, true)]
    [InlineData(AdKind.Rewarded, false)]
    [InlineData(AdKind.Rewarded, true)]
    [InlineData(AdKind.AppOpen, false)]
    [InlineData(AdKind.AppOpen, true)]
    [InlineData(AdKind.BigBannerPage, false)]
    [InlineData(AdKind.BigBannerPage, true)]
    public void The_level_timer_stands_still_under_each_full_screen_ad_and_the_pause_menu(AdKind kind, bool paused)
    {
        using var rig = new LaunchRig();
        rig.UntilLevel();
        rig.Seconds(1f);
        var flow = GameManager.Live;
        Assert.InRange(rig.Level.totalLevelTime, 1.5f, 2.5f);
        if (paused)
        {
            rig.Press(Key.Escape);
            Assert.True(rig.PauseMenu.IsPaused);
        }

        Show(rig, kind);
        rig.Until(() => rig.FullScreenAdUp, 1f);
        Assert.True(rig.Engine.Interruptions.IsUp(Interruption.FullScreenAd));
        var left = rig.Level.totalLevelTime;
        // Keys do nothing under the ad: no retry, no hint, no pause or resume.
        foreach (var key in new[] { Key.R, Key.H, Key.N, Key.Escape })
            rig.Press(key);
        Assert.Same(flow, GameManager.Live);
        Assert.Equal(paused, rig.PauseMenu.IsPaused);
        rig.Until(() => !rig.FullScreenAdUp, 20f);
        Assert.Equal(left, rig.Level.totalLevelTime);

        if (paused)
        {
            // The ad's close (which sets the time scale to 1) leaves the pause as it was.
            rig.Seconds(1f);
            Assert.True(rig.PauseMenu.IsPaused);
            Assert.Equal(left, rig.Level.totalLevelTime);
            rig.Press(Key.Escape);
        }

        rig.Seconds(0.5f);
        Assert.InRange(rig.Level.totalLevelTime, left - 0.6f, left - 0.4f);
        Assert.Empty(rig.Trace("panel"));
        var lines = rig.Trace("interruption").Select(e => $"{e.GetProperty("what").GetString()} {e.GetProperty("event").GetString()}");
        Assert.Contains("ad up", lines);
        Assert.Contains("ad down", lines);
    }

    [Fact]
    public void A_hint_asked_in_a_timed_level_arrives_on_a_level_still_in_play()
    {
        using var rig = new LaunchRig();
        rig.UntilLevel();
        rig.Seconds(1.5f);
        rig.Press(Key.H);
        rig.Until(() => rig.FullScreenAdUp, 1f);
        var left = rig.Level.totalLevelTime;
        rig.Until(() => !rig.FullScreenAdUp, 20f);

        Assert.Equal(left, rig.Level.totalLevelTime);
        Assert.True(rig.Level.hint!.ActiveSelf);
        Assert.Empty(rig.Trace("panel"));
    }

    [Fact]
    public void A_pause_survives_a_failed_interstitial_load()
    {
        using var rig = new LaunchRig("{'ads': {'mediation': {'interstitial': {'fill': 0}}}}");
        rig.UntilLevel();
        rig.Press(Key.Escape);
        var time = rig.Engine.Time.TimeAsDouble;
        var failures = rig.AdLines().Count(l => l.Line == "MediationAdSdk loadFailed");
        AdsManager.Live!.RequestInter();
        rig.Until(() => rig.AdLines().Count(l => l.Line == "MediationAdSdk loadFailed") > failures, 5f);
        rig.Seconds(2f);

        Assert.True(rig.PauseMenu.IsPaused);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(time, rig.Engine.Time.TimeAsDouble);
        rig.Press(Key.Escape);
        rig.Seconds(0.2f);
        Assert.True(rig.Engine.Time.TimeAsDouble > time);
    }

    [Theory]
    [InlineData(false, "consent", true)]
    [InlineData(true, "consent", true)]
    [InlineData(true, "decline", false)]
    public void Neither_ad_sdk_acts_before_the_consent_form_is_answered(bool required, string answer, bool personalized)
    {
        using var rig = new LaunchRig($"{{'consent': {{'required': {(required ? "true" : "false")}, 'answer': '{answer}', 'answerSeconds': 2}}}}");
        rig.UntilLevel();
        rig.Seconds(3f);

        var ads = rig.AdLines();
        var allowedAt = ads.FindIndex(l => l.Line is "ConsentSdk formDismissed" or "ConsentSdk consentInfoUpdated");
        if (required)
            allowedAt = ads.FindIndex(l => l.Line == "ConsentSdk formDismissed");
        Assert.True(allowedAt >= 0);
        Assert.DoesNotContain(ads.Take(allowedAt), l => !l.Line.StartsWith("ConsentSdk ", StringComparison.Ordinal));
        Assert.Contains(ads, l => l.Line == "MediationAdSdk initialize");
        Assert.Contains(ads, l => l.Line == "NetworkAdSdk initialize");
        var consent = rig.Trace("ad").Single(e => e.GetProperty("event").GetString() == "setHasUserConsent");
        Assert.Equal(personalized, consent.GetProperty("consent").GetBoolean());
        var network = rig.Trace("ad").Single(e => e.GetProperty("event").GetString() == "setPersonalizedAds");
        Assert.Equal(personalized, network.GetProperty("personalized").GetBoolean());

        // Under the dialog game time stood still.
        var dialog = rig.Trace("interruption").Where(e => e.GetProperty("what").GetString() == "consent").ToList();
        Assert.Equal(required ? 2 : 0, dialog.Count);
        if (required)
            Assert.Equal(dialog[0].GetProperty("time").GetDouble(), dialog[1].GetProperty("time").GetDouble());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fail_panel_is_seen_before_the_interstitial_of_the_loss(bool retryAtOnce)
    {
        using var rig = new LaunchRig();
        rig.UntilLevel();
        rig.Until(() => rig.Trace("panel").Count > 0, 10f);
        var failedAt = rig.Trace("panel").Single().GetProperty("frame").GetInt32();
        var waiting = Assert.Single(rig.Trace("interstitial"));
        Assert.Equal("waiting", waiting.GetProperty("event").GetString());
        Assert.Equal(failedAt, waiting.GetProperty("frame").GetInt32());
        if (retryAtOnce)
            rig.Press(Key.R);

        rig.Until(() => rig.FullScreenAdUp, 3f);
        var shownAt = rig.AdLines().First(l => l.Line == "NetworkAdSdk show").Frame;
        if (retryAtOnce)
        {
            // The press shows it at once, over the new level, which waits under it.
            Assert.InRange(shownAt - failedAt, 1, 3);
            rig.Until(() => LevelManager.Live is not null, 1f);
            rig.Seconds(1f);
            Assert.Equal(3f, rig.Level.totalLevelTime);
        }
        else
        {
            Assert.InRange(shownAt - failedAt, 89, 92);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_launch_app_open_ad_never_covers_a_running_level(bool returning)
    {
        using var rig = new LaunchRig(prefsJson: returning
            ? """{"关卡": 8, "LevelNumber": 9, "AppOpenFirstTime22": 1}"""
            : """{"关卡": 8, "LevelNumber": 9}""");
        rig.UntilLevel();
        if (returning)
        {
            rig.Until(() => rig.FullScreenAdUp, 6f);
            Assert.Contains(rig.AdLines(), l => l.Line == "NetworkAdSdk opened");
            // The player cannot act under the ad, so the level is not yet playable.
            Assert.False(rig.Level.IsPlayable);
            rig.Until(() => !rig.FullScreenAdUp, 10f);
            rig.Until(() => rig.Level.IsPlayable, 0.1f);
            // Not a moment of the level ran before the ad had closed.
            Assert.InRange(rig.Level.totalLevelTime, 2.98f, 3f);
            rig.Seconds(1f);
            Assert.InRange(rig.Level.totalLevelTime, 1.9f, 2.1f);
        }
        else
        {
            rig.Seconds(6f);
            Assert.DoesNotContain(rig.AdLines(), l => l.Line == "NetworkAdSdk opened");
            Assert.DoesNotContain(rig.Trace("interruption"), e => e.GetProperty("what").GetString() == "appOpenDue");
        }
    }
}
