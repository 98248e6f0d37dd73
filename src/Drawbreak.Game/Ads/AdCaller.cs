using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Paces interstitials: at most one request passes per waiting period of <see cref="time"/>
/// seconds (requests inside it are dropped), and the requests that pass go to the two SDKs in a
/// fixed rotation: network, network, mediation, and so on. Offline, a request closes the gate
/// without advancing the rotation. The first live instance is the one the flow controller uses.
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

    /// <summary>The waiting period after a request passed, in seconds.</summary>
    public float time = 30f;

    [NotContent] public bool isShowAd = true;

    private INetworkReachability? reachability;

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
    public void callads()
    {
        if (!isShowAd)
        {
            Log.Info("wait 30 sec for ad");
            return;
        }

        callads2(reachability);
        isShowAd = false;
        Log.Info("show int ad");
        Invoke(TimeCounterForAd, time);
    }

    /// <summary>The rotation step without the gate; nothing when the network cannot be reached.</summary>
    public static void callads2(INetworkReachability? reachability)
    {
        if (reachability is { IsReachable: false })
            return;
        if (_countAds == 2)
        {
            _countAds = 0;
            AdsManager.Live?.ShowInterstitial();
        }
        else
        {
            AdmobIntilization.Live?.ShowInterstialAd();
            _countAds++;
        }
    }

    private void TimeCounterForAd() => isShowAd = true;
}
