namespace Drawbreak.Game.Flow;

/// <summary>Why a level was lost, as the fail panel tells the player and the trace's "fail" line names it.</summary>
public enum LevelFailReason
{
    /// <summary>The level timer ran out with a target still standing.</summary>
    TimeRanOut,

    /// <summary>The player's own line touched a protected figure.</summary>
    LineHitFriend,

    /// <summary>Something else of the level (spikes, a boulder, a swinging ball) hit a protected figure.</summary>
    FriendHit,

    /// <summary>A bomb's blast reached a protected figure.</summary>
    FriendInBlast,
}
