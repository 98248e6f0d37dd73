/*
 * Tests the simulated ad services, from the settings that script them to the ads shown on screen.
 * The first group parses settings and checks the exact complaint for bad input, or where each
 * value ends up. The second group uses Rig, which opens a game session with given settings and
 * moves it forward in simulated seconds; a test initialises an SDK, waits, loads an ad, waits
 * again and shows it. Results are read from the SDKs' events, the ad screen, focus changes and the
 * session's log. Loading before initialisation throws, so that order has to be kept.
 */
using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Platform.Tests.Services.Ads;

public sealed class AdStandInTests
{
    /// <summary>
    /// Passed both when asking where the close button is and when sending taps, so that the two
    /// agree.
    /// </summary>
    private static readonly Vector2 Screen = new(1080, 1920);

    /// <summary>
    /// Records each focus change in order, so a test can see both that focus was lost and that it
    /// came back.
    /// </summary>
    private sealed class FocusProbe : Component
    {
        public List<bool> Changes { get; } = [];

        protected internal override void OnApplicationFocus(bool hasFocus) => Changes.Add(hasFocus);
    }

    /// <summary>
    /// A running session with its ad services at hand. Nothing in it moves by itself: loading,
    /// showing and closing advance only while Seconds runs frames.
    /// </summary>
    private sealed class Rig
    {
        /// <summary>
        /// Settings are written with single quotes to keep the test data readable and are turned
        /// into JSON here, so a value cannot contain an apostrophe. With autoClose false an ad
        /// stays up until its close button is tapped.
        /// </summary>
        public Rig(string settings = "{}", bool autoClose = true)
        {
            var trace = new StringWriter();
            var session = GameSession.Create(new GameSessionOptions
            {
                Content = GameContent.None,
                Settings = Settings.Parse(settings.Replace('\'', '"'), "settings.json"),
                AdsCloseThemselves = autoClose,
                TraceWriter = trace,
                RethrowComponentExceptions = true,
            });
            Log = TestLog.Track(session.Log, trace);
            Engine = session.Engine;
            Ads = Engine.Services.Get<AdServices>();
            Focus = Engine.CreateObject("Probe").AddComponent<FocusProbe>();
        }

        public GameLog Log { get; }

        public Engine Engine { get; }

        public AdServices Ads { get; }

        public FocusProbe Focus { get; }

        /// <summary>
        /// Runs whole frames of a sixtieth of a second, so 1.1 s is 66 frames. Rounding keeps a
        /// product that is slightly off a whole number from losing a frame, and 0 runs none at all.
        /// </summary>
        public void Seconds(double seconds)
        {
            for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
                Engine.RunFrame(1f / 60f);
        }

        /// <summary>
        /// Reads the log afresh on each use and gives the names of the ad events in the order they
        /// were written.
        /// </summary>
        public string[] Events => TestLog.Records(Log).Where(r => r.GetProperty("kind").GetString() == "ad")
            .Select(r => r.GetProperty("event").GetString()!).ToArray();

        /// <summary>Initialises the mediation SDK and loads a rewarded video.</summary>
        public void ReadyRewarded()
        {
            var sdk = Ads.Mediation;
            // The key has to be set first, because initialisation does not complete without one.
            sdk.SetSdkKey("k");
            sdk.InitializeSdk();
            // Initialisation and loading each take simulated time; with default settings 0.6 s and
            // then 1.1 s are enough for them.
            Seconds(0.6);
            sdk.LoadRewardedAd("r");
            Seconds(1.1);
            // Checks the starting point here, so that a failed load is not mistaken for a fault in
            // what the test does next.
            Assert.True(sdk.IsRewardedAdReady("r"));
        }
    }

    /// <summary>
    /// Each reason is matched as a part of the message and begins with the JSON path of the bad
    /// value. List positions count from 0, so 'oops', the second entry, is failures[1]. Names are
    /// case-sensitive: 'nofill' is refused, with a suggestion. Defaults take part as well: an
    /// interstitial of 2 s without its own closeButtonSeconds is refused because the default of 3
    /// falls after its end.
    /// </summary>
    [Theory]
    [InlineData("{'ads': {'mediation': {'rewarded': {'fill': 1.5}}}}", "$.ads.mediation.rewarded.fill: expected a share from 0 to 1")]
    [InlineData("{'ads': {'mediation': {'video': {}}}}", "$.ads.mediation.video: unknown ad format")]
    [InlineData("{'ads': {'network': {'mrec': {}}}}", "$.ads.network.mrec: unknown ad format")]
    [InlineData("{'ads': {'network': {'banner': {'loadSeconds': -1}}}}", "$.ads.network.banner.loadSeconds: expected a number of seconds")]
    [InlineData("{'ads': {'mediation': {'banner': {'revenue': -0.1}}}}", "$.ads.mediation.banner.revenue: expected an amount")]
    [InlineData("{'ads': {'network': {'rewarded': {'revenue': 1}}}}", "$.ads.network.rewarded.revenue: unknown setting")]
    [InlineData("{'ads': {'network': {'rewarded': {'failures': ['noFill', 'oops']}}}}", "$.ads.network.rewarded.failures[1]: 'oops' is not one of: noFill, networkError")]
    [InlineData("{'ads': {'network': {'rewarded': {'failures': ['nofill']}}}}", "$.ads.network.rewarded.failures[0]: 'nofill' is not one of: noFill, networkError, timeout, internalError, invalidRequest; did you mean 'noFill'?")]
    [InlineData("{'ads': {'network': {'rewarded': {'failures': 'noFill'}}}}", "$.ads.network.rewarded.failures: expected a list of error codes, found a string")]
    [InlineData("{'ads': {'mediation': {'interstitial': {'seconds': 2, 'closeButtonSeconds': 3}}}}", "$.ads.mediation.interstitial.closeButtonSeconds: the close button must appear within")]
    [InlineData("{'ads': {'mediation': {'interstitial': {'seconds': 2}}}}", "$.ads.mediation.interstitial.closeButtonSeconds: the close button must appear within the ad's 2 seconds, but without closeButtonSeconds it appears after 3; set closeButtonSeconds to 2 or less")]
    [InlineData("{'ads': {'mediation': {'rewarded': {'fil': 0.5}}}}", "$.ads.mediation.rewarded.fil: unknown setting 'fil'; did you mean 'fill'?")]
    [InlineData("{'ads': {'mediation': {'rewardd': {}}}}", "$.ads.mediation.rewardd: unknown ad format or setting 'rewardd'; did you mean 'rewarded'?")]
    [InlineData("{'ads': {'sed': 3}}", "$.ads.sed: unknown setting 'sed'; did you mean 'seed'? (allowed: seed, mediation, network)")]
    [InlineData("{'ads': {'seed': 1.5}}", "$.ads.seed: expected a whole number from 0 to 2147483647, found 1.5")]
    [InlineData("{'ads': {'mediation': {'rewarded': {'fill': 0.5, 'fill': 1}}}}", "$.ads.mediation.rewarded.fill: 'fill' is given twice in this object; keep one")]
    [InlineData("{'ads': {'mediation': {'banner': {'seconds': 2}}}}", "$.ads.mediation.banner.seconds: unknown setting")]
    [InlineData("{'ads': {'rewarded': {}}}", "$.ads.rewarded: unknown setting")]
    [InlineData("{'consent': {'required': 'yes'}}", "$.consent.required: expected true or false")]
    [InlineData("{'consent': {'answer': 'maybe'}}", "$.consent.answer: 'maybe' is not one of: consent, decline")]
    [InlineData("{'consent': {'answerSeconds': 601}}", "$.consent.answerSeconds: expected a number of seconds from 0 to 600, found 601")]
    [InlineData("{'consent': {'loadError': -1}}", "$.consent.loadError: expected an error code, a whole number of 0 or more, found -1")]
    [InlineData("{'consent': {'requird': true}}", "$.consent.requird: unknown setting 'requird'; did you mean 'required'?")]
    public void BadAdAndConsentSettingsAreRefusedWithTheirPath(string json, string reason)
    {
        var e = Assert.Throws<Drawbreak.Platform.Json.JsonFileException>(() => Settings.Parse(json.Replace('\'', '"'), "s.json"));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// A number, a string of blanks and a list are all refused as keys. The message must not repeat
    /// the value, since a key written in the wrong form is still a key.
    /// </summary>
    [Theory]
    [InlineData("98765432")]
    [InlineData("'  '")]
    [InlineData("['k-98765432']")]
    public void AWrongSdkKeyIsRefusedWithoutShowingIt(string key)
    {
        // The key is inserted as raw JSON, because two of the cases are not strings and quoting
        // them would make them valid.
        var e = Assert.Throws<Drawbreak.Platform.Json.JsonFileException>(
            () => Settings.Parse(("{'ads': {'mediation': {'sdkKey': " + key + "}}}").Replace('\'', '"'), "s.json"));
        Assert.Contains("$.ads.mediation.sdkKey: expected the SDK key as a string that is not empty", e.Message);
        Assert.DoesNotContain("98765432", e.Message);
    }

    [Theory]
    [InlineData("ads", "{'seed': 1, 'network': {}, 'seed': 2}", "$.ads.seed: 'seed' is given twice")]
    [InlineData("ads", "{'network': {'banner': {'fill': 1, 'fill': 0}}}", "$.ads.network.banner.fill: 'fill' is given twice")]
    [InlineData("consent", "{'required': true, 'required': false}", "$.consent.required: 'required' is given twice")]
    public void ASectionReadOnItsOwnRefusesAMemberGivenTwice(string section, string json, string reason)
    {
        // The settings file refuses duplicates as it parses; a section handed over as an element
        // by any other caller must not quietly take the last of two values.
        using var document = System.Text.Json.JsonDocument.Parse(json.Replace('\'', '"'));
        var e = Assert.Throws<Drawbreak.Platform.Json.JsonFileException>(() =>
        {
            // Each section has its own reader, so the rule against duplicates has to be checked in
            // both.
            if (section == "ads")
                AdSettings.Read(document.RootElement, "s.json");
            else
                Drawbreak.Platform.Services.Consent.ConsentSettings.Read(document.RootElement, "s.json");
        });
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void EverySettingOfBothSectionsIsReadIntoItsPlace()
    {
        var settings = Settings.Parse("""
            {
              "ads": {
                "seed": 7,
                "mediation": { "initSeconds": 0.25, "sdkKey": "key-1",
                               "rewarded": { "fill": 0.5, "loadSeconds": 2, "failures": ["timeout", "noFill"], "displayFailures": 3,
                                             "revenue": 0.5, "seconds": 9, "closeButtonSeconds": 4, "reward": "skipped" } },
                "network": { "initSeconds": 1.5, "bigBanner": { "revenueMicros": 2500, "fill": 0 } }
              },
              "consent": { "required": true, "formAvailable": false, "seconds": 0.1, "answer": "decline", "answerSeconds": 2,
                           "updateError": 1, "loadError": 2, "showError": 0 }
            }
            """, "s.json");

        var ads = AdSettings.Read(settings.Ads, "s.json");
        Assert.Equal(7, ads.Seed);
        Assert.Equal((0.25, "key-1"), (ads.Mediation.InitSeconds, ads.Mediation.SdkKey));
        // The failures list is taken from the result itself, so this line compares the other
        // values only; the list's contents are checked just below. The word "skipped" for the
        // reward is read as Watched = false.
        Assert.Equal(new AdFormatSettings
        {
            Fill = 0.5, LoadSeconds = 2, Failures = ads.Mediation.Of(AdFormat.Rewarded).Failures, DisplayFailures = 3,
            Revenue = 0.5, Seconds = 9, CloseButtonSeconds = 4, Watched = false,
        }, ads.Mediation.Of(AdFormat.Rewarded));
        Assert.Equal([AdErrorCode.Timeout, AdErrorCode.NoFill], ads.Mediation.Of(AdFormat.Rewarded).Failures);
        // A format the file does not mention keeps its defaults, even when another format of the
        // same SDK is set.
        Assert.Equal(AdSettings.Default(true, AdFormat.Interstitial), ads.Mediation.Of(AdFormat.Interstitial));
        Assert.Equal((1.5, (string?)null), (ads.Network.InitSeconds, ads.Network.SdkKey));
        // The network gives revenue in millionths, and it is stored in whole units: 2500 /
        // 1,000,000 = 0.0025. A fill of 0 is kept as 0 and not taken for a missing value.
        Assert.Equal((0.0025, 0.0), (ads.Network.Of(AdFormat.BigBanner).Revenue, ads.Network.Of(AdFormat.BigBanner).Fill));
        // Formats that are not mentioned are present too: the file names one, and the network
        // still has five.
        Assert.Equal(5, ads.Network.Formats.Count);

        var consent = Drawbreak.Platform.Services.Consent.ConsentSettings.Read(settings.Consent, "s.json");
        // The answer "decline" is read as AutoConsent = false.
        Assert.Equal(new Drawbreak.Platform.Services.Consent.ConsentSettings
        {
            Required = true, FormAvailable = false, Seconds = 0.1, AutoConsent = false, AnswerSeconds = 2,
            UpdateError = 1, LoadError = 2, ShowError = 0,
        }, consent);
    }

    [Fact]
    public void WithoutSettingsBothSdksBehaveLikeAWellFilledTestAccount()
    {
        // Null stands for a settings file without an ads section; it gives the defaults and is not
        // an error.
        var ads = AdSettings.Read(null, "s.json");
        foreach (var sdk in new[] { ads.Mediation, ads.Network })
        {
            foreach (var (format, behaviour) in sdk.Formats)
            {
                // A fill of 1.0 with no scripted failures means that a game run without settings
                // gets an ad for its loads, and each format has revenue to report.
                Assert.Equal(1.0, behaviour.Fill);
                Assert.True(behaviour.Revenue > 0, $"{format} pays");
                Assert.Empty(behaviour.Failures);
            }
        }
    }

    [Fact]
    public void CallsBeforeInitialisationAreRefusedLoudlyAndNothingLoadsWithoutAKey()
    {
        var rig = new Rig();
        Assert.Throws<InvalidOperationException>(() => rig.Ads.Mediation.LoadInterstitial("i"));
        // Unlike the load above, initialising without a key does not throw. It leaves a line in
        // the log, and the SDK is still not initialised 2 s later.
        rig.Ads.Mediation.InitializeSdk();
        rig.Seconds(2);
        Assert.False(rig.Ads.Mediation.IsInitialized);
        Assert.Contains(TestLog.LogLines(rig.Log), l => l.Contains("no SDK key", StringComparison.Ordinal));
        // The network SDK was never initialised in this test, and initialising the mediation SDK
        // does not stand in for it.
        Assert.Throws<InvalidOperationException>(() => rig.Ads.Network.LoadRewarded("r", new AdRequest(), (_, _) => { }));
    }

    [Fact]
    public void AWatchedRewardedVideoPaysTheGameLosesFocusAroundItAndThePointerIsTaken()
    {
        var rig = new Rig();
        rig.ReadyRewarded();
        var rewards = 0;
        rig.Ads.Mediation.Rewarded.RewardReceived += (_, _) => rewards++;
        rig.Ads.Mediation.ShowRewardedAd("r");
        // The ad is used up as soon as it is shown, before any frame has run.
        Assert.False(rig.Ads.Mediation.IsRewardedAdReady("r"));
        rig.Seconds(0.1);
        Assert.Equal([false], rig.Focus.Changes);
        // While the ad is up it takes the press, so the game beneath does not react to it.
        Assert.True(rig.Ads.Screen.Capture(new PointerSample(new Vector2(500, 900), true), Screen));
        // Long enough for the video to play to its end and close by itself, as the rig allows by
        // default.
        rig.Seconds(6);
        Assert.Equal([false, true], rig.Focus.Changes);
        Assert.Equal(1, rewards);
        // Once the ad has gone, the release at the same spot is left to the game.
        Assert.False(rig.Ads.Screen.Capture(new PointerSample(new Vector2(500, 900), false), Screen));
        var events = rig.Events;
        // The log must show payment first, then the reward, then the closing, so that code waiting
        // for the ad to close already knows whether a reward was earned.
        Assert.True(Array.IndexOf(events, "paid") < Array.IndexOf(events, "reward"));
        Assert.True(Array.IndexOf(events, "reward") < Array.IndexOf(events, "hidden"));
    }

    [Theory]
    // seconds before the player taps the close button → reward
    [InlineData(1.0, false, false)]   // no close button yet: the tap does nothing
    [InlineData(4.0, true, false)]    // closed early: no reward
    [InlineData(6.5, true, true)]
    public void InTheWindowThePlayerClosesTheAdWithItsCloseButton(double tapAt, bool closes, bool rewarded)
    {
        // Closing by itself is switched off, so only a tap on the button can end the ad.
        var rig = new Rig(autoClose: false);
        rig.ReadyRewarded();
        var rewards = 0;
        rig.Ads.Mediation.Rewarded.RewardReceived += (_, _) => rewards++;
        rig.Ads.Mediation.ShowRewardedAd("r");
        rig.Seconds(tapAt);
        var button = AdScreen.CloseButton(Screen);
        // X and Y are the button's corner and Z and W its width and height, so this is its middle.
        var on = new Vector2(button.X + button.Z / 2, button.Y + button.W / 2);
        // A tap is a press and then a release, both on the button.
        rig.Ads.Screen.Capture(new PointerSample(on, true), Screen);
        rig.Ads.Screen.Capture(new PointerSample(on, false), Screen);
        rig.Seconds(0.1);
        Assert.Equal(closes, rig.Ads.Screen.FullScreen is null);
        Assert.Equal(rewarded ? 1 : 0, rewards);
        // Far longer than the video lasts. In the case where the tap came too early the ad must
        // still be up after this.
        rig.Seconds(30);
        Assert.Equal(!closes, rig.Ads.Screen.FullScreen is not null);    // it never closes itself in the window
    }

    [Fact]
    public void ShowingAnAdThatIsNotLoadedOrScriptedToFailFailsToDisplay()
    {
        // Scripts one display failure, which the second show below uses up.
        var rig = new Rig("{'ads': {'mediation': {'interstitial': {'displayFailures': 1}}}}");
        var failures = new List<AdErrorCode>();
        rig.Ads.Mediation.Interstitial.DisplayFailed += (_, e, _) => failures.Add(e.Code);
        rig.Ads.Mediation.SetSdkKey("k");
        rig.Ads.Mediation.InitializeSdk();
        rig.Seconds(0.6);
        // Nothing has been loaded yet, so this show fails with AdNotReady; the failure is reported
        // through the event and not thrown.
        rig.Ads.Mediation.ShowInterstitial("i");
        rig.Ads.Mediation.LoadInterstitial("i");
        rig.Seconds(1.1);
        // This time the ad has loaded, so the failure comes from the script and carries the code
        // DisplayFailed.
        rig.Ads.Mediation.ShowInterstitial("i");
        rig.Seconds(0.1);
        Assert.Equal([AdErrorCode.AdNotReady, AdErrorCode.DisplayFailed], failures);
        Assert.False(rig.Ads.Screen.IsShowingFullScreen);
    }

    /// <summary>
    /// Scripted failures are used one per load, in order, and then the fill decides: two failures
    /// followed by the default fill give Timeout, NoFill, ad. A fill of 0 answers NoFill each time,
    /// and being offline answers NetworkError whatever the fill is.
    /// </summary>
    [Theory]
    // settings → the outcome of the first three network interstitial loads
    [InlineData("{}", "ad,ad,ad")]
    [InlineData("{'ads': {'network': {'interstitial': {'failures': ['timeout', 'noFill']}}}}", "Timeout,NoFill,ad")]
    [InlineData("{'ads': {'network': {'interstitial': {'fill': 0}}}}", "NoFill,NoFill,NoFill")]
    [InlineData("{'offline': true}", "NetworkError,NetworkError,NetworkError")]
    public void LoadsFollowTheScriptedFailuresThenTheFill(string settings, string outcomes)
    {
        var rig = new Rig(settings);
        rig.Ads.Network.Initialize(() => { });
        rig.Seconds(0.6);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The callback receives either an ad or an error, so one word per load is enough to
            // describe the result.
            rig.Ads.Network.LoadInterstitial("i", new AdRequest(), (ad, error) => seen.Add(ad is not null ? "ad" : error!.Code.ToString()));
            // Lets each load finish before the next one starts, which keeps the outcomes in the
            // order of the script.
            rig.Seconds(1.1);
        }

        Assert.Equal(outcomes, string.Join(",", seen));
    }

    [Fact]
    public void TheNetworkPaysInMicrosWhenItsAdOpens()
    {
        // The ad lasts 1 s so that it ends within the wait below, and the close button is moved to
        // 0.5 s because it must appear before the end.
        var rig = new Rig("{'ads': {'network': {'interstitial': {'revenueMicros': 12345, 'seconds': 1, 'closeButtonSeconds': 0.5}}}}");
        rig.Ads.Network.Initialize(() => { });
        rig.Seconds(0.6);
        INetworkFullScreenAd? held = null;
        rig.Ads.Network.LoadInterstitial("i", new AdRequest(), (ad, _) => held = ad);
        rig.Seconds(1.1);
        var paid = new List<AdValue>();
        var closed = 0;
        // Subscribed before Show, because payment is reported when the ad opens and a later
        // handler could miss it.
        held!.Paid += paid.Add;
        held.FullScreenContentClosed += () => closed++;
        Assert.True(held.CanShowAd());
        held.Show();
        rig.Seconds(1.5);
        // The amount stays in millionths all the way, so 12345 arrives unchanged and is 0.012345
        // dollars.
        Assert.Equal([new AdValue(12345, "USD")], paid);
        Assert.Equal(1, closed);
        // An ad can be shown once; after closing, the game has to load a new one.
        Assert.False(held.CanShowAd());
    }
    [Theory]
    [InlineData(true, 0)]   // hidden in the frame it loaded: never on the screen, never paid
    [InlineData(false, 1)]  // on the screen for a frame: one impression, however often it shows again
    public void ABannerIsPaidOnlyOnceAFrameShowedIt(bool hideWhenLoaded, int impressions)
    {
        var rig = new Rig("{'ads': {'network': {'banner': {'revenueMicros': 150, 'loadSeconds': 0.5}}}}");
        rig.Ads.Network.Initialize(() => { });
        rig.Seconds(0.6);
        var banner = rig.Ads.Network.CreateBanner("b", NetworkAdSize.Banner, AdPosition.BottomCenter);
        var paid = new List<AdValue>();
        banner.Paid += paid.Add;
        // Hiding from the Loaded event acts in the very frame in which the banner becomes ready,
        // before it can be shown.
        if (hideWhenLoaded)
            banner.Loaded += banner.Hide;
        banner.Load(new AdRequest());
        // Loading takes 0.5 s, so in the other case the banner is on screen for about half a
        // second and earns its impression here.
        rig.Seconds(1);
        banner.Hide();
        // Showing it again must not pay a second time in the case that has already paid.
        banner.Show();
        // In the hidden case no frame runs between Show and the next Hide, so the banner is again
        // never on screen and must stay unpaid.
        rig.Seconds(hideWhenLoaded ? 0 : 0.5);
        if (hideWhenLoaded)
            banner.Hide();
        rig.Seconds(0.5);
        Assert.Equal(impressions, paid.Count);
        // The log must agree with the event, so a payment cannot be reported in one place only.
        Assert.Equal(impressions, rig.Events.Count(e => e == "paid"));
    }
}
