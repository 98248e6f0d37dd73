/*
 * Simulates a mediation ad SDK in process: public calls funnel into Load, IsReady and Show for
 * full-screen ads, or into CreateSlot and SetVisible for banners and medium rectangles. A caller
 * sets a key, initialises and waits for Initialized before it loads, shows or creates anything.
 * The units dictionary holds one UnitState per unit id, bound to a format, which load answers and
 * Show update. Outcomes are drawn from AdOutcomes when the call is made, while the answers run
 * later through AdScheduler. Closing and clicks come back through callbacks given to the view or
 * the slot.
 */
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The local stand-in of <see cref="IMediationAdSdk"/>, scripted by <c>ads.mediation</c> in the
/// settings (<see cref="AdSettings"/>). Initialisation and loads answer after their latency; a
/// load fails with the next scripted failure, with no fill by the fill share, or with a network
/// error while offline. A shown ad opens over the game (<see cref="AdScreen"/>), pays its
/// revenue when displayed, and is hidden when closed; a rewarded video closed before its end
/// pays no reward. Every call and notification writes an <c>ad</c> trace line.
/// </summary>
/// <remarks>Calls the SDK cannot serve (a load before initialisation, a banner call for a unit
/// never created) throw <see cref="InvalidOperationException"/>, so a faulty caller is found.</remarks>
public sealed class LocalMediationAdSdk : IMediationAdSdk
{
    public const string ServiceName = "MediationAdSdk";

    /// <summary>The network name the stand-in reports for every ad it serves.</summary>
    public const string SampleNetwork = "Drawbreak Sample Network";

    private readonly AdScheduler scheduler;
    private readonly AdScreen screen;
    private readonly AdSdkSettings settings;
    private readonly AdOutcomes outcomes;
    private readonly GameLog log;
    private readonly AdTrace trace;
    /// <summary>
    /// Keys are case-sensitive, and an id holds one format at a time. Full-screen units are added
    /// on their first load or show, slots by CreateSlot, which also replaces an existing entry.
    /// </summary>
    private readonly Dictionary<string, UnitState> units = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept for the blank check in InitializeSdk; the trace says only whether it has characters.
    /// </summary>
    private string? sdkKey;
    /// <summary>
    /// True from an accepted InitializeSdk until its scheduled answer runs, so a call in between
    /// schedules nothing more.
    /// </summary>
    private bool initializing;

    internal LocalMediationAdSdk(AdScheduler scheduler, AdScreen screen, AdSdkSettings settings, int seed, bool offline, GameLog log)
    {
        this.scheduler = scheduler;
        this.screen = screen;
        this.settings = settings;
        outcomes = new AdOutcomes(settings, seed, offline);
        this.log = log;
        trace = new AdTrace(log.Trace, ServiceName);
    }

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public bool IsMuted { get; private set; }

    public MediationAdEvents Interstitial { get; } = new();

    public MediationAdEvents Rewarded { get; } = new();

    public MediationAdEvents Banner { get; } = new();

    public MediationAdEvents MRec { get; } = new();

    public void SetSdkKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        sdkKey = key;
        trace.Write("", "setSdkKey", ("keySet", key.Length > 0));
    }

    public void InitializeSdk()
    {
        trace.Write("", "initialize");
        // A missing or blank key ends the attempt with a logged error instead of an exception.
        // Neither flag changes, so another call after SetSdkKey can still initialise.
        if (string.IsNullOrWhiteSpace(sdkKey))
        {
            log.Error($"{ServiceName}: no SDK key was set before initialisation, so it never initialises; set maxSdkKey on the AdsManager in the content.");
            return;
        }

        if (IsInitialized || initializing)
            return;
        initializing = true;
        scheduler.Post(settings.InitSeconds, () =>
        {
            initializing = false;
            // Set before the event, so an Initialized handler can load or create units at once
            // without RequireInitialized throwing.
            IsInitialized = true;
            trace.Write("", "initialized");
            Initialized?.Invoke();
        });
    }

    /// <summary>The user's consent as last set; null while never set.</summary>
    public bool? HasUserConsent { get; private set; }

    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        trace.Write("", "setHasUserConsent", ("consent", consent));
    }

    public void SetMuted(bool muted)
    {
        IsMuted = muted;
        trace.Write("", "setMuted", ("muted", muted));
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    public void CreateBanner(string adUnitId, AdPosition position) => CreateSlot(adUnitId, AdFormat.Banner, position);

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // Called for its check alone: it throws when no banner exists for the unit. The colour
        // itself is only traced.
        Slot(adUnitId, AdFormat.Banner);
        trace.Write(adUnitId, "setBackgroundColor", ("color", $"{color.R} {color.G} {color.B} {color.A}"));
    }

    public void ShowBanner(string adUnitId) => SetVisible(adUnitId, AdFormat.Banner, true);

    public void HideBanner(string adUnitId) => SetVisible(adUnitId, AdFormat.Banner, false);

    public void CreateMRec(string adUnitId, AdPosition position) => CreateSlot(adUnitId, AdFormat.MediumRectangle, position);

    public void ShowMRec(string adUnitId) => SetVisible(adUnitId, AdFormat.MediumRectangle, true);

    public void HideMRec(string adUnitId) => SetVisible(adUnitId, AdFormat.MediumRectangle, false);

    // ---- Full-screen formats ----

    private void Load(string unit, AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(unit);
        // Written before the checks, so a refused or ignored load leaves its trace line too.
        trace.Write(unit, "load", ("format", format));
        RequireInitialized("load", unit);
        var state = Unit(unit, format);
        // A unit that is loading or already holds an ad drops the call, with no notification and
        // no outcome drawn. Two loads in a row therefore give one answer.
        if (state.Loading || state.Ready)
            return;
        state.Loading = true;
        Answer(format, error =>
        {
            // Cleared before the notification, so a failure handler can load again straight away;
            // with the flag still set, that retry would be dropped.
            state.Loading = false;
            if (error is null)
            {
                // Set before the notification, so a handler can show the ad at once. The info
                // carries revenue 0, because the scripted amount comes only with a successful
                // display.
                state.Ready = true;
                trace.Write(unit, "loaded", ("format", format));
                Events(format).RaiseLoaded(unit, Info(unit, format, 0));
            }
            else
            {
                trace.Write(unit, "loadFailed", ("format", format), ("code", error.Number), ("message", error.Message));
                Events(format).RaiseLoadFailed(unit, error);
            }
        });
    }

    private bool IsReady(string unit, AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(unit);
        // Looks the unit up without Unit, so asking neither adds an entry nor throws: before
        // initialisation, for an unknown id or for an id of another format the answer is false.
        var ready = IsInitialized && units.TryGetValue(unit, out var state) && state.Format == format && state.Ready;
        trace.Write(unit, "isReady", ("format", format), ("ready", ready));
        return ready;
    }

    /// <summary>
    /// Decides at once whether the ad can show, then reports through the scheduler: displayed and
    /// paid, or displayFailed. Reward and hidden follow when the view closes. An ad that is not
    /// ready is a notification, while a missing initialisation or a wrong format throws.
    /// </summary>
    private void Show(string unit, AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(unit);
        trace.Write(unit, "show", ("format", format));
        RequireInitialized("show", unit);
        var state = Unit(unit, format);
        var formatSettings = settings.Of(format);
        // The order of the tests matters. Only a ready ad draws a display outcome, so a premature
        // show uses none up, and Reserve comes last, so a show that fails for another reason does
        // not take the screen.
        AdError? failure = null;
        if (!state.Ready)
            failure = new AdError(AdErrorCode.AdNotReady, AdOutcomes.Describe(AdErrorCode.AdNotReady));
        else if (outcomes.NextDisplayFails(format))
            failure = new AdError(AdErrorCode.DisplayFailed, AdOutcomes.Describe(AdErrorCode.DisplayFailed));
        else if (!screen.Reserve())
            failure = new AdError(AdErrorCode.DisplayFailed, "another full-screen ad is showing");
        if (failure is not null)
        {
            // A failed display uses the ad up, as the real SDK does.
            state.Ready = false;
            scheduler.Post(0, () =>
            {
                trace.Write(unit, "displayFailed", ("format", format), ("code", failure.Number), ("message", failure.Message));
                Events(format).RaiseDisplayFailed(unit, failure, Info(unit, format, 0));
            });
            return;
        }

        // The ad is spent as soon as the show is accepted: a second show gets AdNotReady, and the
        // caller can load the next ad while this one is on the screen.
        state.Ready = false;
        var revenue = formatSettings.Revenue;
        // Runs when the view closes. The flag is the view's RewardEarned, which is true only for a
        // rewarded video that ran its full length. The reward is raised before hidden, so a hidden
        // handler already knows the result.
        var view = new FullScreenAdView(ServiceName, unit, format, formatSettings, earned =>
        {
            var info = Info(unit, format, revenue);
            if (earned)
            {
                trace.Write(unit, "reward", ("format", format));
                Events(format).RaiseRewardReceived(unit, info);
            }

            // An interstitial counts as watched however early it closes, a rewarded video only
            // when earned. One of 30 seconds closed at 12 is traced as not watched and raises no
            // reward.
            trace.Write(unit, "hidden", ("format", format), ("watched", earned || format != AdFormat.Rewarded));
            Events(format).RaiseHidden(unit, info);
        });
        scheduler.Post(0, () =>
        {
            screen.Present(view);
            var info = Info(unit, format, revenue);
            trace.Write(unit, "displayed", ("format", format));
            Events(format).RaiseDisplayed(unit, info);
            // The revenue is a dollar amount, from the same kind of setting that LocalNetworkAdSdk
            // converts to micros.
            trace.Write(unit, "paid", ("format", format), ("revenue", revenue), ("currency", "USD"));
            Events(format).RaiseRevenuePaid(unit, info);
        });
    }

    // ---- Banner and medium rectangle ----

    private void CreateSlot(string unit, AdFormat format, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unit);
        trace.Write(unit, "create", ("format", format), ("position", position));
        RequireInitialized("create", unit);
        // Creating a unit again replaces it: the earlier slot leaves the screen, and a new one,
        // hidden and not loaded, takes over the id.
        if (units.TryGetValue(unit, out var old) && old.Slot is { } oldSlot)
            screen.RemoveBanner(oldSlot);
        var state = new UnitState(format) { Slot = screen.AddBanner(ServiceName, unit, format, position) };
        units[unit] = state;
        // The load answer and Pay hold on to this slot instead of looking the unit up, so after a
        // replacement they still test the flag of their own slot and not that of its successor.
        var slot = state.Slot;
        slot.Shown = () => Pay(unit, slot);
        slot.Clicked = () =>
        {
            trace.Write(unit, "clicked", ("format", format));
            Events(format).RaiseClicked(unit, Info(unit, format, 0));
        };
        // A slot loads once, at its creation. After a failure Loaded stays false, and creating the
        // unit again is the way to a new load.
        Answer(format, error =>
        {
            if (slot.Destroyed)
                return;
            if (error is null)
            {
                slot.Loaded = true;
                trace.Write(unit, "loaded", ("format", format));
                Events(format).RaiseLoaded(unit, Info(unit, format, 0));
            }
            else
            {
                trace.Write(unit, "loadFailed", ("format", format), ("code", error.Number), ("message", error.Message));
                Events(format).RaiseLoadFailed(unit, error);
            }
        });
    }

    private void SetVisible(string unit, AdFormat format, bool visible)
    {
        ArgumentNullException.ThrowIfNull(unit);
        trace.Write(unit, visible ? "showBanner" : "hideBanner", ("format", format));
        var slot = Slot(unit, format);
        // Showing before the load has answered is allowed: the slot is drawn once Loaded is true
        // as well.
        slot.Visible = visible;
    }

    // A banner's impression is paid for the first frame that showed it with an ad in it.
    private void Pay(string unit, BannerSlot slot)
    {
        var revenue = settings.Of(slot.Format).Revenue;
        scheduler.Post(0, () =>
        {
            // The slot may have been destroyed between the impression and this step; then nothing
            // is paid.
            if (slot.Destroyed)
                return;
            trace.Write(unit, "paid", ("format", slot.Format), ("revenue", revenue), ("currency", "USD"));
            Events(slot.Format).RaiseRevenuePaid(unit, Info(unit, slot.Format, revenue));
        });
    }

    private BannerSlot Slot(string unit, AdFormat format) =>
        units.TryGetValue(unit, out var state) && state.Format == format && state.Slot is { } slot
            ? slot
            : throw new InvalidOperationException($"{ServiceName}: no {FormatName(format)} was created for unit '{unit}'; create it first");

    // ---- Shared ----

    /// <summary>Answers a load after the format's latency: null for an ad, or the error.</summary>
    private void Answer(AdFormat format, Action<AdError?> answer)
    {
        // Drawn now and not when the answer runs, so outcomes are used up in the order of the
        // calls even when one format answers faster than another.
        var error = outcomes.NextLoad(format);
        scheduler.Post(settings.Of(format).LoadSeconds, () => answer(error));
    }

    private void RequireInitialized(string call, string unit)
    {
        if (!IsInitialized)
            throw new InvalidOperationException($"{ServiceName}: {call} of unit '{unit}' before the SDK is initialised; wait for its initialised notification");
    }

    /// <summary>
    /// Binds an id to the format of its first use; a later load or show as another format throws. A
    /// show of an unknown id gets a fresh state that is not ready, and so ends in AdNotReady.
    /// </summary>
    private UnitState Unit(string unit, AdFormat format)
    {
        if (!units.TryGetValue(unit, out var state))
            units[unit] = state = new UnitState(format);
        else if (state.Format != format)
            throw new InvalidOperationException($"{ServiceName}: unit '{unit}' is a {FormatName(state.Format)} unit, not a {FormatName(format)} unit");
        return state;
    }

    private MediationAdEvents Events(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.Banner => Banner,
        _ => MRec,
    };

    private static MediationAdInfo Info(string unit, AdFormat format, double revenue) =>
        new(unit, FormatName(format), SampleNetwork, revenue);

    /// <summary>The format as this SDK names it in its ad information.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Banner => "BANNER",
        AdFormat.MediumRectangle => "MREC",
        _ => format.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Full-screen units use Loading and Ready and have no Slot. For banners and medium rectangles
    /// the slot holds the state, and both flags stay false.
    /// </summary>
    private sealed class UnitState(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public BannerSlot? Slot { get; init; }
    }
}
