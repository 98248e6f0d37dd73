using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Sits on a button that offers a reward. Pressing it asks the mediation controller for a
/// rewarded video with <see cref="VideoWatches"/> as the pending reward; when a video pays out,
/// <see cref="rewardEvent"/> runs the actions that grant the reward. When no video comes on the
/// screen (none is loaded anywhere, the SDK is not ready, the display failed) the player sees
/// <see cref="unavailableNotice"/> instead of nothing.
/// </summary>
public sealed class RewardedVideoAdCaller : Component
{
    public ActionEvent rewardEvent = new();

    /// <summary>"No video available — try again in a moment"; none: nothing is shown.</summary>
    public NoticeToast? unavailableNotice;

    private AdScreen? screen;

    protected override void Awake() => screen = Engine.Services.TryGet<AdScreen>();

    [Action]
    public void WatchRewardedVideo()
    {
        if (AdsManager.Live is not { } ads)
        {
            NoVideo();
            return;
        }

        ads.ShowRewardedAd(VideoWatches);
        if (screen is not { IsShowingFullScreen: true })
            NoVideo();
    }

    /// <summary>The pending reward: raises <see cref="rewardEvent"/>.</summary>
    public void VideoWatches()
    {
        if (!IsAlive)
        {
            Engine.Log.Info("The reward button is gone; its reward is not granted");
            return;
        }

        rewardEvent.Invoke();
    }

    private void NoVideo()
    {
        Log.Info("No video available");
        if (unavailableNotice.Exists())
            unavailableNotice!.Show();
    }
}
