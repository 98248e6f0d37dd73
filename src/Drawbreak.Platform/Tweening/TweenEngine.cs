using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tweening;

/// <summary>
/// The tweens of one <see cref="Scenes.Engine"/>: made on first use by <see cref="Of"/>,
/// registered in the engine's services and advanced as a frame driver, after timed sequences,
/// on the frame's game time. Tweens are kept in creation order and advanced in that order.
/// Nothing here is traced per frame; killing and completing are not traced either.
/// <para>Targets: transform tweens target their transform; value tweens target whatever object
/// is given (a renderer, a widget) or nothing. <see cref="Kill"/>, <see cref="Pause"/>,
/// <see cref="Play"/> and <see cref="IsTweening"/> match targets by identity. A tween whose
/// target is a transform, component or scene object is dropped silently once that object is
/// destroyed, before it would write again; a tween made for an already destroyed target is born
/// killed and does nothing.</para>
/// <para>Renderer and widget types hook in with one-line extension methods over
/// <see cref="Alpha"/>, targeting the renderer itself so that killing by renderer works:
/// <code>
/// public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration) =&gt;
///     TweenEngine.Of(r.Engine).Alpha(() =&gt; r.Color.A, a =&gt; r.Color = r.Color.WithAlpha(a), alpha, duration, r);
/// </code>
/// and a colour tween through <see cref="To{T}"/> with the colour type's own interpolation.</para>
/// <para>Errors: a tween whose setter or callback throws is killed and an error line is logged
/// (rethrown when the engine rethrows component exceptions, as tests ask).</para>
/// </summary>
public sealed class TweenEngine
{
    /// <summary>Seed of the shake generator of every new tween engine, so that headless runs
    /// shake the same way every time.</summary>
    public const ulong DefaultSeed = 0x7EE7_D4A3_B2EA_C0DEUL;

    private readonly List<Tween> tweens = [];
    private readonly SeededRandom random = new(DefaultSeed);

    /// <summary>A tween engine for <paramref name="engine"/>; the game session registers it and
    /// advances it once a frame after timed sequences (<see cref="Advance"/>).</summary>
    public TweenEngine(Engine engine) => Engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The tween engine registered with <paramref name="engine"/>.</summary>
    public static TweenEngine Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<TweenEngine>();
    }

    /// <summary>The tween engine of the engine running on this thread.</summary>
    public static TweenEngine Current => Of(Scenes.Engine.Current);

    public Engine Engine { get; }

    /// <summary>Tweens neither complete nor killed (paused ones included).</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive);

    /// <summary>Tweens made since this engine was created: a new tween is new work of a component,
    /// which allocation checks of the frame loop tell apart from steady state.</summary>
    public long CreatedCount { get; private set; }

    /// <summary>Restarts the shake generator from <paramref name="seed"/>.</summary>
    public void Reseed(ulong seed) => random.Reseed(seed);

    // ---- Transform tweens ----

    /// <summary>World position to <paramref name="end"/>.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Vector(transform, () => transform.Position, v => transform.Position = v, end, duration, snapping);

    /// <summary>Local position to <paramref name="end"/>.</summary>
    public Tween LocalMove(Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Vector(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, snapping);

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        Vector(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration, snapping: false);

    /// <summary>Local scale to <paramref name="end"/> on every axis.</summary>
    public Tween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    /// <summary>World rotation to the Euler angles <paramref name="degrees"/>, the shortest way.
    /// Relative: turns by the offset; an offset about z alone turns by exactly that many
    /// degrees, whole turns included.</summary>
    public Tween Rotate(Transform transform, Vector3 degrees, float duration) =>
        Add(transform, RotationTrack.ToEuler(NotNull(transform), local: false, degrees), duration);

    /// <summary>World rotation to <paramref name="end"/>, the shortest way.</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration) =>
        Add(transform, RotationTrack.ToRotation(NotNull(transform), local: false, end), duration);

    /// <summary>Local rotation to the Euler angles <paramref name="degrees"/>, the shortest way.</summary>
    public Tween LocalRotate(Transform transform, Vector3 degrees, float duration) =>
        Add(transform, RotationTrack.ToEuler(NotNull(transform), local: true, degrees), duration);

    /// <summary>World angle about z to <paramref name="degrees"/>, the shortest way, keeping the
    /// x and y angles. Relative: turns by exactly <paramref name="degrees"/>.</summary>
    public Tween RotateZ(Transform transform, float degrees, float duration) =>
        Add(transform, RotationTrack.ToAngleZ(NotNull(transform), local: false, degrees), duration);

    /// <summary>Shakes the local position in the plane (x and y) by up to
    /// <paramref name="strength"/> units and ends exactly where it began.</summary>
    public Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        ShakePosition(transform, duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut, mode);

    /// <summary>Shakes the local position and ends exactly where it began.</summary>
    /// <param name="strength">Largest offset along each axis, in units.</param>
    /// <param name="vibrato">Offsets visited per second (at least two per shake).</param>
    /// <param name="randomness">Largest turn, in degrees (0 to 180; more counts as 180), of each
    /// offset's direction away from the opposite of the previous one.</param>
    /// <param name="snapping">Offsets rounded to whole units.</param>
    /// <param name="fadeOut">Offsets shrink evenly towards the end.</param>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z))
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "a shake's strength must be finite");
        if (vibrato < 0)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "a shake's vibrato must be 0 or more offsets per second");
        if (!float.IsFinite(randomness) || randomness < 0f)
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "a shake's randomness must be 0 to 180 degrees");
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a shake randomness mode");
        var track = new ShakeTrack(NotNull(transform), random, Vector3.Abs(strength), vibrato, Math.Min(randomness, 180f),
            snapping, fadeOut, mode);
        return Add(transform, track, duration);
    }

    // ---- Value tweens ----

    /// <summary>A number through <paramref name="get"/> and <paramref name="set"/> to
    /// <paramref name="end"/>. The start value is read when the tween starts.</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Add(target, new ValueTrack<float>(get, set, end, (a, b, p) => a + (b - a) * p, (a, b) => a + b, MathF.Round), duration);

    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        Add(target, new ValueTrack<Vector2>(get, set, end, (a, b, p) => a + (b - a) * p, (a, b) => a + b, Vector2.Round), duration);

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Add(target, new ValueTrack<Vector3>(get, set, end, (a, b, p) => a + (b - a) * p, (a, b) => a + b, Vector3.Round), duration);

    /// <summary>Four numbers at once, such as the channels of a colour.</summary>
    public Tween To(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration, object? target = null) =>
        Add(target, new ValueTrack<Vector4>(get, set, end, (a, b, p) => a + (b - a) * p, (a, b) => a + b, Vector4.Round), duration);

    /// <summary>A value of any type, interpolated by <paramref name="lerp"/>(start, end,
    /// progress). Progress leaves 0..1 under overshooting curves and incremental loops (loop k
    /// runs k..k+1); a lerp that clamps simply holds the end there. Relative tweens and snapping
    /// are not available for such values.</summary>
    public Tween To<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        return Add(target, new ValueTrack<T>(get, set, end, lerp, add: null, snap: null), duration);
    }

    /// <summary>An alpha (0 transparent, 1 opaque) through <paramref name="get"/> and
    /// <paramref name="set"/>; <paramref name="target"/> is the renderer or widget that owns it,
    /// by which the tween is killed, and whose destruction stops it. Written values are clamped
    /// to 0..1, so overshooting curves hold at the bounds.</summary>
    public Tween Alpha(Func<float> get, Action<float> set, float end, float duration, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(set);
        if (!(end >= 0f && end <= 1f))
            throw new ArgumentOutOfRangeException(nameof(end), end, "an alpha must be 0 to 1");
        return To(get, a => set(Math.Clamp(a, 0f, 1f)), end, duration, target);
    }

    // ---- Control by target ----

    /// <summary>Kills every active tween of <paramref name="target"/>; with
    /// <paramref name="complete"/> each first jumps to its end and runs OnComplete. Tweens started
    /// by those callbacks are left running. Returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var matching = Matching(target);
        foreach (var t in matching)
            t.Kill(complete);
        return matching.Count;
    }

    /// <summary>Kills every active tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var all = tweens.Where(t => t.IsActive).ToList();
        foreach (var t in all)
            t.Kill(complete);
        return all.Count;
    }

    /// <summary>Pauses every playing tween of <paramref name="target"/>; returns how many.</summary>
    public int Pause(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var t in Matching(target))
        {
            if (t.IsPaused)
                continue;
            t.Pause();
            n++;
        }
        return n;
    }

    /// <summary>Resumes every paused tween of <paramref name="target"/>; returns how many.</summary>
    public int Play(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var t in Matching(target))
        {
            if (!t.IsPaused)
                continue;
            t.Play();
            n++;
        }
        return n;
    }

    /// <summary>Whether <paramref name="target"/> has an active tween (with
    /// <paramref name="onlyPlaying"/>: one that is not paused).</summary>
    public bool IsTweening(object target, bool onlyPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target) && IsTargetAlive(t.Target) && (!onlyPlaying || !t.IsPaused))
                return true;
        }
        return false;
    }

    // ---- Frame ----

    internal void Advance(float scaledDelta)
    {
        var frame = Engine.Time.FrameCount;
        var unscaledDelta = Engine.Time.UnscaledDeltaTime;
        // Tweens made during this pass (by callbacks) belong to the next frame, as do those made
        // earlier in this frame: they were created at this frame's time.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsFinished || t.CreatedFrame >= frame)
                continue;
            if (!IsTargetAlive(t.Target))
            {
                t.MarkKilled();
                continue;
            }
            if (t.IsPaused)
                continue;
            try
            {
                t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception ex) when (!Engine.RethrowComponentExceptions)
            {
                t.MarkKilled();
                Engine.Log.Error($"a tween of {Describe(t.Target)} threw and was stopped: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
        tweens.RemoveAll(t => t.IsFinished);
    }

    internal static bool IsTargetAlive(object? target) => target switch
    {
        Transform t => t.GameObject.IsAlive,
        Component c => c.IsAlive,
        GameObject g => g.IsAlive,
        _ => true,
    };

    private static string Describe(object? target) => target switch
    {
        null => "no target",
        Transform t => $"'{t.GameObject.Name}'",
        Component c => $"{c.GetType().Name} on '{c.Name}'",
        GameObject g => $"'{g.Name}'",
        _ => target.GetType().Name,
    };

    private List<Tween> Matching(object target) =>
        tweens.Where(t => t.IsActive && ReferenceEquals(t.Target, target)).ToList();

    private Tween Vector(Transform transform, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, bool snapping)
    {
        NotNull(transform);
        var tween = To(get, set, end, duration, transform);
        return snapping ? tween.SetSnapping() : tween;
    }

    private Tween Add(object? target, TweenTrack track, float duration)
    {
        var tween = new Tween(this, target, track, duration);
        CreatedCount++;
        if (IsTargetAlive(target))
            tweens.Add(tween);
        else
            tween.MarkKilled();
        return tween;
    }

    private static Transform NotNull(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform;
    }
}
