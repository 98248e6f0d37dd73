namespace Drawbreak.Game.Ads;

/// <summary>The interstitial rotation's position, one per running game: it outlives scene loads
/// and a new game starts it at 0.</summary>
public sealed class AdRotationState
{
    public int countAds;
}
