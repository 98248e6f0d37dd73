namespace Drawbreak.Platform.Tweening;

/// <summary>
/// One running tween, made by <see cref="TweenEngine"/> (or the transform shortcuts of
/// <see cref="TweenExtensions"/>) and configured fluently in the statement that creates it:
/// <c>transform.LocalMoveTo(end, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)</c>.
/// <para>Timing: a tween first advances in the frame after the one that created it, by game time
/// (frozen at time scale 0) unless <see cref="SetUnscaledTime"/>. It waits its delay once, then
/// reads its start value from the target, then plays its loops; it reaches its end value exactly
/// when its time is up and is then complete. Leftover time of a frame carries into the next
/// loop, never past the end.</para>
/// <para>Callbacks, in this order when they coincide: <see cref="OnUpdate"/> after every write,
/// <see cref="OnStepComplete"/> for each finished loop, <see cref="OnComplete"/> once after the
/// last loop (never for endless loops unless completed by <see cref="Kill"/>). When OnComplete
/// runs the tween is no longer active, so it may start the next tween of the same target.</para>
/// <para>A tween whose target is a scene object (transform, component, object) stops silently,
/// without callbacks, once that object is destroyed; it never writes to a destroyed object.</para>
/// </summary>
public sealed class Tween
{
    // Durations and delays are floats summed from frame times: within a microsecond counts as reached.
    internal const double TimeTolerance = 1e-6;

    private readonly TweenTrack track;
    private Func<float, float>? customCurve;
    private Action? onComplete;
    private Action? onStepComplete;
    private Action? onUpdate;
    private State state;
    private bool begun;
    private bool delayDone;
    private bool relative;
    private double delayLeft;
    private double elapsed;

    private enum State
    {
        Active,
        Completed,
        Killed,
    }

    internal Tween(TweenEngine engine, object? target, TweenTrack track, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        Target = target;
        this.track = track;
        Duration = duration;
        CreatedFrame = engine.Engine.Time.FrameCount;
    }

    /// <summary>What <see cref="TweenEngine.Kill"/>, <see cref="TweenEngine.Pause"/> and
    /// <see cref="TweenEngine.IsTweening"/> match by identity: the transform of a transform
    /// tween, or the target given to a value tween (null: none).</summary>
    public object? Target { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    /// <summary>Number of loops to play; -1 plays without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    public bool IsUnscaled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => state == State.Active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsComplete => state == State.Completed;

    public int CompletedLoops { get; private set; }

    internal int CreatedFrame { get; }

    internal bool IsFinished => state != State.Active;

    // ---- Settings ----

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve");
        Ease = ease;
        customCurve = null;
        return this;
    }

    /// <summary>A curve of its own: time fraction 0..1 to progress (0 at 0 and 1 at 1 are
    /// written exactly whatever the curve says there).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        customCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary><paramref name="loops"/> loops of <paramref name="type"/>; -1 loops without end,
    /// 0 and 1 both play once.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (without end), or 0 or more");
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "not a loop type");
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Seconds to wait before the first loop; the start value is read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a finite number of seconds, 0 or more");
        if (delayDone)
            throw new InvalidOperationException("SetDelay must be called before the tween starts: chain it onto the call that creates the tween");
        Delay = seconds;
        delayLeft = seconds;
        return this;
    }

    /// <summary>The end value given at creation is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (track.RelativeUnsupported is { } why && relative)
            throw new NotSupportedException(why);
        RequireNotBegun(nameof(SetRelative));
        this.relative = relative;
        return this;
    }

    /// <summary>Plays backwards: the target jumps at once to the end value given at creation (an
    /// offset when relative; call <see cref="SetRelative"/> first) and tweens to its current value.</summary>
    public Tween From()
    {
        if (track.FromUnsupported is { } why)
            throw new NotSupportedException(why);
        RequireNotBegun(nameof(From));
        if (IsFinished)
            return this;
        begun = true;
        track.Begin(relative, from: true, Duration);
        return this;
    }

    /// <summary>Rounds every written component to a whole number.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (track.SnappingUnsupported is { } why && snapping)
            throw new NotSupportedException(why);
        track.Snapping = snapping;
        return this;
    }

    /// <summary>Runs on real frame time, ignoring the game's time scale (menus over a frozen game).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Replaces the completion callback.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Replaces the callback run at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        onStepComplete = callback;
        return this;
    }

    /// <summary>Replaces the callback run after every write of the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        onUpdate = callback;
        return this;
    }

    // ---- Control ----

    public Tween Pause()
    {
        if (IsActive)
            IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to
    /// its end value (of the current loop for endless loops) and runs OnComplete. Does nothing
    /// to a tween that has ended, and never writes to a destroyed target.</summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished)
            return;
        if (!complete || !TweenEngine.IsTargetAlive(Target))
        {
            state = State.Killed;
            return;
        }
        BeginIfNeeded();
        if (IsFinished)
            return;
        Finish(Loops < 0 ? CompletedLoops : Loops - 1);
    }

    /// <summary>Jumps to the end and runs OnComplete: <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    internal void MarkKilled() => state = State.Killed;

    // ---- Playing ----

    internal void Advance(double dt)
    {
        if (!delayDone)
        {
            delayLeft -= dt;
            if (delayLeft > TimeTolerance)
                return;
            dt = Math.Max(0d, -delayLeft);
            delayDone = true;
        }
        BeginIfNeeded();
        if (IsFinished)
            return;
        elapsed += dt;
        if (Duration <= 0f)
        {
            if (Loops < 0)
            {
                Write(CompletedLoops, 1f);
                if (IsFinished)
                    return;
                CompletedLoops++;
                onStepComplete?.Invoke();
                return;
            }
            Finish(Loops - 1);
            return;
        }
        var loopsDone = (long)Math.Floor((elapsed + TimeTolerance) / Duration);
        if (Loops >= 0 && loopsDone >= Loops)
        {
            Finish(Loops - 1);
            return;
        }
        var within = (float)Math.Clamp((elapsed - loopsDone * (double)Duration) / Duration, 0d, 1d);
        var loopIndex = (int)Math.Min(loopsDone, int.MaxValue);
        var crossed = loopIndex - CompletedLoops;
        CompletedLoops = loopIndex;
        Write(loopIndex, within);
        for (var i = 0; i < crossed && !IsFinished; i++)
            onStepComplete?.Invoke();
    }

    private void BeginIfNeeded()
    {
        if (begun)
            return;
        begun = true;
        track.Begin(relative, from: false, Duration);
    }

    /// <summary>Writes the end of loop <paramref name="lastLoop"/>, then runs the remaining
    /// step callbacks and OnComplete.</summary>
    private void Finish(int lastLoop)
    {
        var crossed = lastLoop + 1 - CompletedLoops;
        CompletedLoops = lastLoop + 1;
        Write(lastLoop, 1f);
        if (IsFinished)
            return;
        state = State.Completed;
        for (var i = 0; i < crossed; i++)
            onStepComplete?.Invoke();
        onComplete?.Invoke();
    }

    /// <summary>Writes the value at time fraction <paramref name="within"/> of loop
    /// <paramref name="loopIndex"/>, then runs OnUpdate.</summary>
    private void Write(int loopIndex, float within)
    {
        var backward = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        var u = backward ? 1f - within : within;
        var eased = u <= 0f ? 0f : u >= 1f ? 1f : customCurve?.Invoke(u) ?? Easing.Evaluate(ResolvedEase, u);
        var progress = LoopType == LoopType.Incremental && track.SupportsIncremental ? loopIndex + eased : eased;
        track.Apply(progress);
        onUpdate?.Invoke();
    }

    private Ease ResolvedEase => Ease == Ease.Unset ? track.DefaultEase : Ease;

    private void RequireNotBegun(string what)
    {
        if (begun)
            throw new InvalidOperationException($"{what} must be called before the tween starts: chain it onto the call that creates the tween");
    }
}
