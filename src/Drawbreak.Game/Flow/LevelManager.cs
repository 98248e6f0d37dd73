using System.Collections;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Flow;

/// <summary>
/// The judge of one level, on the root of its template: counts the smashed targets, runs the
/// optional level timer and ends the level through the failure or the completion sequence.
/// One live judge; a second one destroys its own object at the end of the frame.
/// The level becomes playable at the end of its first frame on which nothing holds its start
/// (<see cref="HoldStart"/>: a tip on screen) and no interruption is up, with a "playable" trace line; the level timer
/// counts only from then on, so the player's time starts when the player can act.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance
    {
        get => GameContext.Current.Instance<LevelManager>();
        set => GameContext.Current.SetInstance(value);
    }

    /// <summary>The level's spline drawer, for the editor's overview; the judge itself never uses it.</summary>
    public SplineDrawer? splineDrawer;
    public GameObject? watermelonsParent;
    public GameObject? hint;
    public SmashSelector[] smashItems = [];
    public Good[] goodWatermelons = [];
    public bool useAfterLineDrawn;
    public bool useReverseLogic;
    public bool startTotalLevelTime;
    public float totalLevelTime = 5f;
    public bool checkClickTriggers;
    public ClickTrigger[] clickTriggers = [];

    /// <summary>Why the level was lost, once it was; the first reason counts.</summary>
    [NotContent] public LevelFailReason? failReason;

    /// <summary>Ink of the lines kept in this level so far: their summed length in world units.</summary>
    [NotContent] public float inkUsed;

    /// <summary>The level has a timer: it runs from the start, or from the first finished line.</summary>
    public bool IsTimed => startTotalLevelTime || useAfterLineDrawn || timerRan;

    /// <summary>The player can act: the start is no longer held (see <see cref="HoldStart"/>).</summary>
    public bool IsPlayable { get; private set; }

    private bool timerRan;
    private int startHolds;

    public static LevelManager? Live => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        if (Engine.Context.Instance<LevelManager>() is { IsAlive: true } first && first != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        Engine.Context.SetInstance(this);
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<LevelManager>() == this)
            Engine.Context.SetInstance<LevelManager>(null);
    }

    /// <summary>Keeps the level from becoming playable (its timer from counting) until the same
    /// holder calls <see cref="ReleaseStart"/>; a hold taken once the level is playable changes
    /// nothing.</summary>
    public void HoldStart()
    {
        if (!IsPlayable)
            startHolds++;
    }

    /// <summary>Gives back a hold of <see cref="HoldStart"/>.</summary>
    public void ReleaseStart()
    {
        if (startHolds > 0)
            startHolds--;
    }

    protected override void LateUpdate()
    {
        // After every per-frame call: whatever holds the start has decided by now. A level that
        // appears under an interruption (the launch's app-open ad, the consent dialog) becomes
        // playable once it is down, so the "playable" line marks when the player can first act.
        if (IsPlayable || startHolds > 0 || Engine.Interruptions.Any
            || Engine.Context.Instance<LevelManager>() != this)
            return;
        IsPlayable = true;
        Engine.Trace.Write("playable", ("level", Name));
    }

    protected override void Update()
    {
        if (!startTotalLevelTime || !IsPlayable)
            return;
        if (checkClickTriggers && !CheckAllClickTriggers())
            return;
        timerRan = true;
        totalLevelTime -= Time.DeltaTime;
        if (totalLevelTime <= 0f)
        {
            startTotalLevelTime = false;
            totalLevelTime = 0f;
            Log.Info($"Level timer ran out in {Name}");
            if (useReverseLogic)
                StartCoroutine(CallLevelComplete());
            else
                CheckAllWatermelons();
        }
    }

    /// <summary>Records why the level is lost; a later reason (the timer running out after a
    /// friend was hit) does not replace the first. <paramref name="by"/> names the object.</summary>
    public void NoteFailure(LevelFailReason reason, string by)
    {
        if (failReason is not null)
            return;
        failReason = reason;
        Engine.Trace.Write("fail", ("reason", ReasonName(reason)), ("by", by));
    }

    /// <summary>The reason as the trace names it ("timeRanOut", "lineHitFriend", …).</summary>
    public static string ReasonName(LevelFailReason reason) => reason switch
    {
        LevelFailReason.TimeRanOut => "timeRanOut",
        LevelFailReason.LineHitFriend => "lineHitFriend",
        LevelFailReason.FriendHit => "friendHit",
        LevelFailReason.FriendInBlast => "friendInBlast",
        _ => throw new ArgumentOutOfRangeException(nameof(reason), reason, null),
    };

    /// <summary>Counts a kept line's ink (its length in world units).</summary>
    public void AddInk(float length)
    {
        if (!(length > 0f) || !float.IsFinite(length))
            return;
        inkUsed += length;
        Engine.Trace.Write("ink", ("line", Math.Round(length, 3)), ("total", Math.Round(inkUsed, 3)));
    }

    [Action]
    public void StartTotalLevelTimer() => startTotalLevelTime = true;

    /// <summary>The win check, after a target is destroyed and when the timer runs out.</summary>
    public void CheckAllWatermelons()
    {
        if (GameManager.Live is { isGoodKilled: true })
            return;
        var destroyed = 0;
        foreach (var item in smashItems)
        {
            if (item.Exists() && item.selected is { isDestroyed: true })
                destroyed++;
        }
        if (destroyed == smashItems.Length)
        {
            // A level already lost (its time ran out) is not won by a smash that comes after: the
            // failure sequence is under way, and the complete panel would follow the fail panel.
            if (failReason is not null)
                return;
            startTotalLevelTime = false;
            StartCoroutine(CallLevelComplete());
        }
        else if (totalLevelTime == 0f)
        {
            NoteFailure(LevelFailReason.TimeRanOut, Name);
            StartCoroutine(CallLevelFailed());
        }
    }

    public bool CheckAllClickTriggers()
    {
        foreach (var trigger in clickTriggers)
        {
            if (!trigger.Exists() || !trigger.isClicked)
                return false;
        }
        return true;
    }

    /// <summary>The failure sequence, run by the caller's component.</summary>
    public IEnumerator CallLevelFailed()
    {
        Log.Info("Level failed sequence started");
        if (GameManager.Live is { isGoodKilled: true })
            yield return null;
        yield return new WaitForSeconds(0.5f);
        if (AnyTargetStanding())
            Audio.Live?.PlayEnemyLaugh();
        yield return new WaitForSeconds(1.5f);
        GameManager.Live?.LevelFail();
        yield return null;
    }

    /// <summary>The completion sequence.</summary>
    public IEnumerator CallLevelComplete()
    {
        Log.Info("Level complete sequence started");
        if (GameManager.Live is { isGoodKilled: true })
            yield return null;
        if (goodWatermelons.Length > 0)
        {
            Audio.Live?.PlayFriendLaugh();
            foreach (var good in goodWatermelons)
            {
                if (good.Exists())
                    good.ChangeToWin();
            }
        }
        yield return new WaitForSeconds(1f);
        GameManager.Live?.LevelComplete();
        yield return null;
    }

    /// <summary>Applies the chosen skin to every smash item.</summary>
    public void ReselectSkin()
    {
        foreach (var item in smashItems)
        {
            if (item.Exists())
                item.Reselect();
        }
    }

    private bool AnyTargetStanding()
    {
        foreach (var item in smashItems)
        {
            if (item.Exists() && item.selected is { isDestroyed: false })
                return true;
        }
        return false;
    }
}
