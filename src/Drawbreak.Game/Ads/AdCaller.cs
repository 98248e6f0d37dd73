using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Paces interstitials: at most one request passes per waiting period of <see cref="time"/>
/// seconds (requests inside it are dropped), and the requests that pass go to the two SDKs in a
/// fixed rotation: network, network, mediation, and so on. Offline, a request closes the gate
/// without advancing the rotation. The first live instance is the one the flow controller uses.
/// A request may ask for its display to wait (the loss's panel is read first): the gate and the
/// rotation decide at the request, and the chosen SDK is asked to show when the wait is over, or
/// at once when <see cref="ShowWaitingInterstitial"/> is called (a button of the panel, a scene
/// load). Trace: "interstitial" lines with <c>event</c> waiting and display.
/// </summary>
public sealed class AdCaller : Component
{
    public static AdCaller? _inst
    {
        get => GameContext.Current.Instance<AdCaller>();
        set => GameContext.Current.SetInstance(value);
    }

    /// <summary>Passed requests that went to the network since the last one that went to the
    /// mediation SDK (0, 1 or 2); shared by every instance for the whole run.</summary>
    public static int _countAds
    {
        get => GameContext.Current.Get<AdRotationState>().countAds;
        set => GameContext.Current.Get<AdRotationState>().countAds = value;
    }

    /// <summary>The waiting period after a request passed, in seconds of game time; it runs on
    /// under interruptions (an ad shown, the pause menu), which stop only the level.</summary>
    public float time = 30f;

    [NotContent] public bool isShowAd = true;

    private INetworkReachability? reachability;
    private double reopensAt = double.NegativeInfinity;

    // The SDK whose show waits: none, the network, or the mediation SDK.
    private Waiting waiting;

    private enum Waiting
    {
        None,
        Network,
        Mediation,
    }

    public static AdCaller? Live => _inst.Exists() ? _inst : null;

    protected override void Awake()
    {
        if (!Engine.Context.Instance<AdCaller>().Exists())
            Engine.Context.SetInstance(this);
        reachability = Engine.Services.TryGet<INetworkReachability>();
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<AdCaller>() == this)
            Engine.Context.SetInstance<AdCaller>(null);
    }

    /// <summary>The paced request: through the gate, then the rotation.</summary>
    public void callads() => callads(0f);

    /// <summary>The paced request whose display waits <paramref name="displayDelay"/> seconds of
    /// game time; the gate closes and the rotation moves on now.</summary>
    public void callads(float displayDelay)
    {
        if (!isShowAd)
        {
            Log.Info("wait 30 sec for ad");
            return;
        }

        if (displayDelay > 0f)
        {
            ShowWaitingInterstitial();
            waiting = Rotate(reachability);
            if (waiting != Waiting.None)
            {
                Engine.Trace.Write("interstitial", ("event", "waiting"), ("sdk", SdkName(waiting)), ("seconds", displayDelay));
                Invoke(ShowWaitingInterstitial, displayDelay);
            }
        }
        else
        {
            callads2(reachability);
        }

        isShowAd = false;
        Log.Info("show int ad");
        reopensAt = Time.UninterruptedTime + time;
    }

    protected override void Update()
    {
        if (!isShowAd && Time.UninterruptedTime >= reopensAt - 1e-6)
            isShowAd = true;
    }

    /// <summary>Shows the interstitial whose display waits, now; nothing when none waits.</summary>
    public void ShowWaitingInterstitial()
    {
        var chosen = waiting;
        if (chosen == Waiting.None)
            return;
        waiting = Waiting.None;
        CancelInvoke(ShowWaitingInterstitial);
        Engine.Trace.Write("interstitial", ("event", "display"), ("sdk", SdkName(chosen)));
        Show(chosen);
    }

    /// <summary>The rotation step without the gate; nothing when the network cannot be reached.</summary>
    public static void callads2(INetworkReachability? reachability) => Show(Rotate(reachability));

    /// <summary>The rotation's choice for one passed request, advancing it; none offline.</summary>
    private static Waiting Rotate(INetworkReachability? reachability)
    {
        if (reachability is { IsReachable: false })
            return Waiting.None;
        if (_countAds == 2)
        {
            _countAds = 0;
            return Waiting.Mediation;
        }

        _countAds++;
        return Waiting.Network;
    }

    private static void Show(Waiting sdk)
    {
        if (sdk == Waiting.Mediation)
            AdsManager.Live?.ShowInterstitial();
        else if (sdk == Waiting.Network)
            AdmobIntilization.Live?.ShowInterstialAd();
    }

    private static string SdkName(Waiting sdk) => sdk == Waiting.Mediation ? "mediation" : "network";
}
