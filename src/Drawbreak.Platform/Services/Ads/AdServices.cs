using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Consent;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The stand-in ad and consent SDKs of one run and the screen they draw on. <see cref="Register"/>
/// puts them in the engine's services (under their interfaces, the screen also as the pointer
/// overlay), makes the game lose and regain focus around full-screen ads, and has the engine
/// advance their clock once a frame, on its unscaled time. A full-screen ad (from the accepted
/// show until it closed) and the consent dialog are interruptions of the engine: the level
/// stands still under them.
/// </summary>
public sealed class AdServices
{
    private readonly AdScheduler scheduler;

    private AdServices(AdSettings settings, AdScheduler scheduler, AdScreen screen, LocalMediationAdSdk mediation, LocalNetworkAdSdk network,
        LocalConsentSdk consent)
    {
        Settings = settings;
        this.scheduler = scheduler;
        Screen = screen;
        Mediation = mediation;
        Network = network;
        Consent = consent;
    }

    /// <summary>The <c>ads</c> settings as read (the mediation SDK key among them).</summary>
    public AdSettings Settings { get; }

    public AdScreen Screen { get; }

    public LocalMediationAdSdk Mediation { get; }

    public LocalNetworkAdSdk Network { get; }

    public LocalConsentSdk Consent { get; }

    /// <summary>Builds the SDKs from the <c>ads</c> and <c>consent</c> settings.</summary>
    /// <param name="autoClose">Ads close themselves and the consent dialog answers itself (runs
    /// without a window, replays); otherwise the player closes them in the window.</param>
    /// <param name="stateDir">Where the consent SDK keeps the player's answer; null keeps it in memory.</param>
    /// <exception cref="Json.JsonFileException">A setting of either section is wrong.</exception>
    public static AdServices Create(Diagnostics.GameLog log, Settings settings, bool autoClose, string? stateDir = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(settings);
        var ads = AdSettings.Read(settings.Ads, "settings.json");
        var consent = ConsentSettings.Read(settings.Consent, "settings.json");
        var scheduler = new AdScheduler();
        var screen = new AdScreen(log.Trace) { AutoClose = autoClose };
        return new AdServices(ads, scheduler, screen,
            new LocalMediationAdSdk(scheduler, screen, ads.Mediation, ads.Seed, settings.Offline, log),
            new LocalNetworkAdSdk(scheduler, screen, ads.Network, ads.Seed, settings.Offline, log),
            new LocalConsentSdk(scheduler, screen, consent, settings.Offline, log, stateDir));
    }

    /// <summary>Books the impressions of the banners the last frame showed, delivers what fell
    /// due by the engine's unscaled time and advances the overlays.</summary>
    public void Advance(Engine engine, Action<Exception> fail)
    {
        try
        {
            Screen.CountImpressions();
        }
        catch (Exception e)
        {
            fail(e);
        }

        if (engine.Services.TryGet<Rendering.Screen>() is { } screen)
            Screen.ViewShape = screen.View / screen.Size;
        scheduler.Advance(engine.Time.UnscaledTime, fail);
        try
        {
            Screen.Tick(engine.Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            fail(e);
        }

        scheduler.Advance(engine.Time.UnscaledTime, fail);
        ShowInterruptions(engine.Interruptions);
    }

    /// <summary>Puts what the overlays cover into <paramref name="interruptions"/>.</summary>
    public void ShowInterruptions(Interruptions interruptions)
    {
        ArgumentNullException.ThrowIfNull(interruptions);
        interruptions.Set(Interruption.FullScreenAd, Screen.IsShowingFullScreen);
        interruptions.Set(Interruption.Consent, Screen.Consent is not null);
    }
}
