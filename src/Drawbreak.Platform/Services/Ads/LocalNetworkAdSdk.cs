/*
 * Simulates a direct ad-network SDK that hands out objects instead of working by unit id:
 * LoadFullScreen delivers a FullScreenAd handle and CreateBanner returns a Banner around a screen
 * slot. Initialize must have completed before either is asked for. The handles share the outer
 * object's scheduler, screen, outcomes and trace, and each keeps its own state, so two loads of
 * one unit give two independent ads. Load outcomes are drawn at the call and delivered later
 * through the scheduler, while closing and taps come back through callbacks on the view or slot.
 */
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The local stand-in of <see cref="INetworkAdSdk"/>, scripted by <c>ads.network</c> in the
/// settings (<see cref="AdSettings"/>). Loads answer after their latency with an ad handle or an
/// error; a full-screen ad opens over the game (<see cref="AdScreen"/>), pays in micros when it
/// opens, and notifies closed; a rewarded ad calls its reward only when watched to its end.
/// Banners load on request, show themselves once loaded unless hidden, and pay the first time
/// a frame shows them with an ad (one loaded and hidden within a frame is never paid). Every call
/// and notification writes an <c>ad</c> trace line.
/// </summary>
/// <remarks>Calls the SDK cannot serve (a load before initialisation, a call on a destroyed
/// banner) throw <see cref="InvalidOperationException"/>, so a faulty caller is found.</remarks>
public sealed class LocalNetworkAdSdk : INetworkAdSdk
{
    public const string ServiceName = "NetworkAdSdk";

    public const string Currency = "USD";

    private readonly AdScheduler scheduler;
    private readonly AdScreen screen;
    private readonly AdOutcomes outcomes;
    private readonly AdTrace trace;
    private bool initializing;
    /// <summary>
    /// Counts the full-screen ads served across all formats. The first successful load gets
    /// response sample-1, and failed loads take no number.
    /// </summary>
    private int responses;

    internal LocalNetworkAdSdk(AdScheduler scheduler, AdScreen screen, AdSdkSettings settings, int seed, bool offline, GameLog log)
    {
        this.scheduler = scheduler;
        this.screen = screen;
        // The offset gives this SDK another seed than LocalMediationAdSdk when both are built with
        // the same one: with 7, this one uses 8.
        outcomes = new AdOutcomes(settings, seed + 1, offline);
        trace = new AdTrace(log.Trace, ServiceName);
    }

    public bool IsInitialized { get; private set; }

    public bool PausesAppInBackground { get; private set; }

    public void SetAppPauseOnBackground(bool pause)
    {
        PausesAppInBackground = pause;
        trace.Write("", "setAppPauseOnBackground", ("pause", pause));
    }

    /// <summary>Whether ads may be personalised, as last set; null while never set.</summary>
    public bool? PersonalizedAds { get; private set; }

    public void SetPersonalizedAds(bool personalized)
    {
        PersonalizedAds = personalized;
        trace.Write("", "setPersonalizedAds", ("personalized", personalized));
    }

    public void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        trace.Write("", "initialize");
        // A second call throws, whether the first is pending or done, because its callback would
        // otherwise never run.
        if (IsInitialized || initializing)
            throw new InvalidOperationException($"{ServiceName}: initialise is asked twice; ask once and wait for its completion");
        initializing = true;
        scheduler.Post(outcomes.Settings.InitSeconds, () =>
        {
            initializing = false;
            // Set before the callback, so the caller can load or create banners from inside it.
            IsInitialized = true;
            trace.Write("", "initialized");
            completed();
        });
    }

    public INetworkBannerView CreateBanner(string adUnitId, NetworkAdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        // Any size other than Banner becomes BigBanner, which BannerSlot lays out at 300×250
        // instead of 320×50.
        var format = size == NetworkAdSize.Banner ? AdFormat.Banner : AdFormat.BigBanner;
        trace.Write(adUnitId, "create", ("format", format), ("position", position));
        // Checked before the slot is added, so a refused call leaves nothing on the screen.
        RequireInitialized("create a banner", adUnitId);
        // The network's banners show themselves once they have an ad, unless hidden.
        var slot = screen.AddBanner(ServiceName, adUnitId, format, position);
        slot.Visible = true;
        return new Banner(this, slot);
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed) =>
        LoadFullScreen(adUnitId, AdFormat.Interstitial, request, completed);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed) =>
        LoadFullScreen(adUnitId, AdFormat.Rewarded, request, completed);

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed)
    {
        // The orientation is only traced; the load then runs like that of the other full-screen
        // formats.
        trace.Write(adUnitId, "orientation", ("orientation", orientation));
        LoadFullScreen(adUnitId, AdFormat.AppOpen, request, completed);
    }

    /// <summary>
    /// Every accepted call answers once, with either an ad or an error and null for the other.
    /// There is no guard against parallel loads: each call draws its own outcome and gets its own
    /// handle.
    /// </summary>
    private void LoadFullScreen(string unit, AdFormat format, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completed);
        trace.Write(unit, "load", ("format", format));
        RequireInitialized("load", unit);
        var error = outcomes.NextLoad(format);
        scheduler.Post(outcomes.Settings.Of(format).LoadSeconds, () =>
        {
            if (error is not null)
            {
                trace.Write(unit, "loadFailed", ("format", format), ("code", error.Number), ("message", error.Message));
                completed(null, error);
                return;
            }

            trace.Write(unit, "loaded", ("format", format));
            completed(new FullScreenAd(this, unit, format, ++responses), null);
        });
    }

    /// <summary>
    /// Rounds before the cast, which alone would cut the fraction off. 0.0125 dollars become 12,500
    /// micros; 0.0000004 dollars are 0.4 micros and become 0.
    /// </summary>
    private static long Micros(double dollars) => (long)Math.Round(dollars * 1_000_000);

    private void RequireInitialized(string call, string unit)
    {
        if (!IsInitialized)
            throw new InvalidOperationException($"{ServiceName}: {call} of unit '{unit}' before the SDK is initialised; wait for its completion");
    }

    /// <summary>
    /// One served ad. The two flags act differently: showing a used ad again reports AdNotReady
    /// through FullScreenContentFailed, while showing a destroyed one throws.
    /// </summary>
    private sealed class FullScreenAd(LocalNetworkAdSdk sdk, string unit, AdFormat format, int response) : INetworkFullScreenAd
    {
        private bool used;
        private bool destroyed;

        public string AdUnitId => unit;

        public AdFormat Format => format;

        public string ResponseInfo => $"{{ ResponseId: sample-{response}, Adapter: {LocalMediationAdSdk.SampleNetwork} }}";

        public event Action<AdValue>? Paid;

        public event Action? FullScreenContentOpened;

        public event Action? FullScreenContentClosed;

        public event Action<AdError>? FullScreenContentFailed;

        public bool CanShowAd()
        {
            // Draws no display outcome, so a true answer does not rule out a scripted display
            // failure in the Show that follows.
            var can = !used && !destroyed && !sdk.screen.IsShowingFullScreen;
            sdk.trace.Write(unit, "canShowAd", ("format", format), ("canShow", can));
            return can;
        }

        public void Show()
        {
            // Each overload refuses the formats of the other, so a rewarded ad cannot be shown
            // without a callback for its reward.
            if (format == AdFormat.Rewarded)
                throw new InvalidOperationException($"{ServiceName}: a rewarded ad is shown with a reward callback");
            Present(null);
        }

        public void Show(Action onReward)
        {
            ArgumentNullException.ThrowIfNull(onReward);
            if (format != AdFormat.Rewarded)
                throw new InvalidOperationException($"{ServiceName}: only a rewarded ad takes a reward callback");
            Present(onReward);
        }

        public void Destroy()
        {
            sdk.trace.Write(unit, "destroy", ("format", format));
            // Blocks later shows only. An ad already accepted for showing still opens, pays and
            // closes with its notifications.
            destroyed = true;
        }

        public override string ToString() => $"{format} ad of unit {unit} (response sample-{response})";

        private void Present(Action? onReward)
        {
            sdk.trace.Write(unit, "show", ("format", format));
            if (destroyed)
                throw new InvalidOperationException($"{ServiceName}: show of a destroyed {format} ad of unit '{unit}'; load a new one");
            var settings = sdk.outcomes.Settings.Of(format);
            // The first match wins, and the order matters: a used ad draws no display outcome, and
            // Reserve is tried last, so a show that fails for another reason does not take the
            // screen.
            AdError? failure = used ? new AdError(AdErrorCode.AdNotReady, "the ad was already shown")
                : sdk.outcomes.NextDisplayFails(format) ? new AdError(AdErrorCode.DisplayFailed, AdOutcomes.Describe(AdErrorCode.DisplayFailed))
                : !sdk.screen.Reserve() ? new AdError(AdErrorCode.DisplayFailed, "another full-screen ad is showing")
                : null;
            // Set for a failed show as well. An ad refused because another one was showing cannot
            // be tried again: its next show reports that it was already shown, and a new one must
            // be loaded.
            used = true;
            if (failure is not null)
            {
                sdk.scheduler.Post(0, () =>
                {
                    sdk.trace.Write(unit, "failedToShow", ("format", format), ("code", failure.Number), ("message", failure.Message));
                    FullScreenContentFailed?.Invoke(failure);
                });
                return;
            }

            var micros = Micros(settings.Revenue);
            // Runs when the view closes. The reward callback comes before the closed event, so a
            // closed handler can already tell whether the reward was given; a video closed early
            // raises only closed.
            var view = new FullScreenAdView(ServiceName, unit, format, settings, earned =>
            {
                if (earned && onReward is not null)
                {
                    sdk.trace.Write(unit, "reward", ("format", format));
                    onReward();
                }

                sdk.trace.Write(unit, "closed", ("format", format), ("watched", earned || format != AdFormat.Rewarded));
                FullScreenContentClosed?.Invoke();
            });
            sdk.scheduler.Post(0, () =>
            {
                // The view is presented before opened and paid are raised, in that order, all in
                // one scheduled step.
                sdk.screen.Present(view);
                sdk.trace.Write(unit, "opened", ("format", format));
                FullScreenContentOpened?.Invoke();
                // The traced revenue is computed back from the rounded micros, so it matches the
                // amount the Paid event carries.
                sdk.trace.Write(unit, "paid", ("format", format), ("micros", micros), ("revenue", micros / 1_000_000.0), ("currency", Currency));
                Paid?.Invoke(new AdValue(micros, Currency));
            });
        }
    }

    /// <summary>
    /// Wraps one slot and hooks itself to its tap and impression callbacks. All public methods go
    /// through Write, which is also what refuses a destroyed banner.
    /// </summary>
    private sealed class Banner : INetworkBannerView
    {
        private readonly LocalNetworkAdSdk sdk;
        private readonly BannerSlot slot;
        private bool loading;

        public Banner(LocalNetworkAdSdk sdk, BannerSlot slot)
        {
            this.sdk = sdk;
            this.slot = slot;
            slot.Clicked = Open;
            slot.Shown = Pay;
        }

        public string AdUnitId => slot.Unit;

        public event Action? Loaded;

        public event Action<AdError>? LoadFailed;

        public event Action<AdValue>? Paid;

        public event Action? FullScreenContentOpened;

        public void Load(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            Write("load");
            // A load during a pending one is traced and dropped without an answer of its own. Once
            // that one has answered, the banner can load again.
            if (loading)
                return;
            loading = true;
            var error = sdk.outcomes.NextLoad(slot.Format);
            sdk.scheduler.Post(sdk.outcomes.Settings.Of(slot.Format).LoadSeconds, () =>
            {
                loading = false;
                // Must come before any Write, which would throw inside the scheduled step for a
                // banner destroyed during its load.
                if (slot.Destroyed)
                    return;
                // A failed load leaves slot.Loaded as it was, so a banner that already had an ad
                // keeps showing it.
                if (error is not null)
                {
                    Write("loadFailed", ("code", error.Number), ("message", error.Message));
                    LoadFailed?.Invoke(error);
                    return;
                }

                slot.Loaded = true;
                Write("loaded");
                Loaded?.Invoke();
            });
        }

        public void Show()
        {
            // Written before the change, so a destroyed banner throws with its slot untouched.
            Write("showBanner");
            slot.Visible = true;
        }

        public void Hide()
        {
            Write("hideBanner");
            slot.Visible = false;
        }

        public void SetPosition(AdPosition position)
        {
            Write("setPosition", ("position", position));
            slot.Position = position;
        }

        public void Destroy()
        {
            // Comes before the removal, while the slot still accepts calls; a second Destroy
            // throws here.
            Write("destroy");
            sdk.screen.RemoveBanner(slot);
        }

        // A tap on the banner opens its landing page over the whole screen, until the player
        // closes it (or it closes itself, as full-screen ads do without a window). Nothing
        // opens while another full-screen ad is up.
        private void Open()
        {
            if (!sdk.screen.Reserve())
                return;
            Write("opened");
            FullScreenContentOpened?.Invoke();
            var unit = slot.Unit;
            var format = slot.Format;
            // Closing uses the copied unit and format and the SDK's trace directly, because Write
            // would throw if the banner was destroyed while its page was open. The flag is
            // ignored, as a banner format never earns a reward.
            sdk.screen.Present(new FullScreenAdView(ServiceName, unit, format, sdk.outcomes.Settings.Of(format),
                _ => sdk.trace.Write(unit, "closed", ("format", format))));
        }

        // The impression of the first frame that showed the banner with an ad.
        private void Pay()
        {
            var micros = Micros(sdk.outcomes.Settings.Of(slot.Format).Revenue);
            sdk.scheduler.Post(0, () =>
            {
                // The banner may be gone by the time this step runs; it then pays nothing, and
                // Write is not reached.
                if (slot.Destroyed)
                    return;
                Write("paid", ("micros", micros), ("revenue", micros / 1_000_000.0), ("currency", Currency));
                Paid?.Invoke(new AdValue(micros, Currency));
            });
        }

        private void Write(string evt, params (string Key, object? Value)[] extra)
        {
            // Puts the format ahead of the call's own fields. With AdTrace's leading fields,
            // setPosition is traced as sdk, unit, event, format, position.
            var fields = new (string Key, object? Value)[extra.Length + 1];
            fields[0] = ("format", slot.Format);
            extra.CopyTo(fields, 1);
            sdk.trace.Write(slot.Unit, evt, fields);
            // Checked after the trace line is written, so the refused call can still be found in
            // the trace.
            if (slot.Destroyed)
                throw new InvalidOperationException($"{ServiceName}: {evt} on the destroyed banner of unit '{slot.Unit}'; create a new one");
        }
    }
}
