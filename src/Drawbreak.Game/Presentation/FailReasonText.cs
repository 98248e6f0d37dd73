using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// The fail panel's message: when the panel shows, its text says why the level was lost, from the
/// live judge's reason; without one it keeps <see cref="otherwise"/>. The texts are content.
/// </summary>
public sealed class FailReasonText : Component
{
    public Text? text;
    public string timeRanOut = "Time ran out!";
    public string lineHitFriend = "Your line hit a friend";
    public string friendHit = "A friend was hit";
    public string friendInBlast = "A friend was caught in the blast";
    public string otherwise = "Give it another go";

    protected override void OnEnable()
    {
        if (!text.Exists())
            return;
        var (key, fallback) = LevelManager.Live?.failReason switch
        {
            LevelFailReason.TimeRanOut => ("fail.timeRanOut", timeRanOut),
            LevelFailReason.LineHitFriend => ("fail.lineHitFriend", lineHitFriend),
            LevelFailReason.FriendHit => ("fail.friendHit", friendHit),
            LevelFailReason.FriendInBlast => ("fail.friendInBlast", friendInBlast),
            _ => ("fail.otherwise", otherwise),
        };
        text!.Content = Frontend.GameText.Of(Engine).GetOr(Engine, key, fallback);
    }
}
