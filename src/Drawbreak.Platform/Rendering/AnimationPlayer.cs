using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// Plays named <see cref="AnimationState"/>s defined in content: keyframed position, scale,
/// rotation, colour and sprite, interpolated linearly, at <see cref="Speed"/> times game time.
/// An event at time t fires exactly once each time playback passes t: on the frame whose advance
/// goes from before t to t or beyond (a state's first frame includes t = 0; the end of a pass
/// includes its last instant). A long frame that covers several loops fires each pass's events.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public List<AnimationState> States = [];

    /// <summary>Played on awake when <see cref="PlayOnAwake"/>; empty means the first state.</summary>
    public string DefaultState = "";

    public bool PlayOnAwake = true;

    /// <summary>Playback rate, 0 or more (0 holds the pose).</summary>
    public float Speed = 1f;

    private AnimationState? current;
    private float time;
    private int playVersion;

    public string? CurrentState => current?.Name;

    /// <summary>Seconds into the current pass.</summary>
    public float StateTime => time;

    /// <summary>True while a state runs (a looping state never ends; a single pass ends at its length).</summary>
    public bool IsPlaying { get; private set; }

    protected internal override void Awake()
    {
        if (!PlayOnAwake || States.Count == 0)
            return;
        Play(DefaultState.Length > 0 ? DefaultState : States[0].Name);
    }

    /// <summary>Starts <paramref name="stateName"/> from its beginning (also when it is already
    /// playing). Throws with the known names when there is no such state.</summary>
    [Action]
    public void Play(string stateName)
    {
        var state = States.Find(s => s.Name == stateName)
            ?? throw new ArgumentException($"{Name} has no animation state '{stateName}' (states: {string.Join(", ", States.Select(s => s.Name))})");
        current = state;
        time = 0f;
        IsPlaying = true;
        playVersion++;
        Apply(state, 0f);
    }

    [Action]
    public void Stop() => IsPlaying = false;

    protected internal override void Update() => Advance(Time.DeltaTime * MathF.Max(0f, Speed));

    /// <summary>Moves playback on by <paramref name="seconds"/> of state time, firing the events
    /// passed and applying the pose.</summary>
    public void Advance(float seconds)
    {
        if (current is not { } state || !IsPlaying || !(seconds >= 0f))
            return;
        var version = playVersion;
        var length = state.EffectiveLength;
        var loop = state.Loop && length > 0f;
        var from = time;
        var to = time + seconds;
        while (true)
        {
            if (to < length)
            {
                if (!FireEvents(state, from, to, includeEnd: false, version))
                    return;
                time = to;
                break;
            }
            if (!FireEvents(state, from, length, includeEnd: true, version))
                return;
            if (!loop)
            {
                time = length;
                IsPlaying = false;
                break;
            }
            to -= length;
            from = 0f;
        }
        Apply(state, time);
    }

    /// <summary>Raises the events in [from, to) (or [from, to] with <paramref name="includeEnd"/>)
    /// in time order, events of the same time in list order. False when an event started another
    /// state, which then owns playback. Walks the list for the next event instead of sorting a
    /// copy: a state has a handful of events, and this runs every frame without allocating.</summary>
    private bool FireEvents(AnimationState state, float from, float to, bool includeEnd, int version)
    {
        var events = state.Events;
        var lastTime = float.NegativeInfinity;
        var lastIndex = -1;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < events.Count; i++)
            {
                var t = events[i].Time;
                var inside = t >= from && (t < to || (includeEnd && t <= to));
                if (!inside || t < lastTime || (t == lastTime && i <= lastIndex))
                    continue;
                if (next < 0 || t < events[next].Time)
                    next = i;
            }
            if (next < 0)
                return true;
            var e = events[next];
            lastTime = e.Time;
            lastIndex = next;
            e.Action.Invoke();
            if (version != playVersion || !IsAlive)
                return false;
        }
    }

    private void Apply(AnimationState state, float t)
    {
        foreach (var track in state.Tracks)
        {
            if (track.Keys.Count == 0)
                continue;
            var target = FindTarget(track.Path);
            if (target is null)
                continue;
            ApplyTrack(track, target, t);
        }
    }

    /// <summary>The object at <paramref name="path"/> ('/'-separated child names) below this one,
    /// read segment by segment without splitting the text.</summary>
    private GameObject? FindTarget(string path)
    {
        if (path.Length == 0)
            return GameObject;
        var t = Transform;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            t = FindChild(t, part);
            if (t is null)
                return null;
            if (slash < 0)
                return t.GameObject;
            rest = rest[(slash + 1)..];
        }
    }

    private static Transform? FindChild(Transform parent, ReadOnlySpan<char> name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.Destroyed && name.SequenceEqual(child.GameObject.Name))
                return child;
        }
        return null;
    }

    private static void ApplyTrack(AnimationTrack track, GameObject target, float t)
    {
        var (a, b, f) = Bracket(track.Keys, t);
        switch (track.Property)
        {
            case AnimatedProperty.Position:
                target.Transform.LocalPosition = Vector3.Lerp(a.Value, b.Value, f);
                break;
            case AnimatedProperty.Scale:
                target.Transform.LocalScale = Vector3.Lerp(a.Value, b.Value, f);
                break;
            case AnimatedProperty.Rotation:
                target.Transform.LocalEulerAngles = new Vector3(0f, 0f, a.Angle + (b.Angle - a.Angle) * f);
                break;
            case AnimatedProperty.Color:
                SetColor(target, Color.Lerp(a.Color, b.Color, f));
                break;
            case AnimatedProperty.Sprite:
                SetSprite(target, f >= 1f ? b.Sprite : a.Sprite);
                break;
        }
    }

    /// <summary>The keys either side of <paramref name="t"/> and the blend between them; before the
    /// first key holds it, after the last holds that.</summary>
    internal static (AnimationKey A, AnimationKey B, float F) Bracket(List<AnimationKey> keys, float t)
    {
        if (t <= keys[0].Time)
            return (keys[0], keys[0], 0f);
        for (var i = 1; i < keys.Count; i++)
        {
            var k = keys[i];
            if (t < k.Time)
            {
                var prev = keys[i - 1];
                var span = k.Time - prev.Time;
                return (prev, k, span <= 0f ? 1f : (t - prev.Time) / span);
            }
        }
        var last = keys[^1];
        return (last, last, 1f);
    }

    private static void SetColor(GameObject target, Color color)
    {
        if (target.GetComponent<SpriteRenderer>() is { } sr)
            sr.Color = color;
        else if (target.GetComponent<Image>() is { } image)
            image.Color = color;
        else if (target.GetComponent<Text>() is { } text)
            text.Color = color;
    }

    private static void SetSprite(GameObject target, Sprite? sprite)
    {
        if (target.GetComponent<SpriteRenderer>() is { } sr)
            sr.Sprite = sprite;
        else if (target.GetComponent<Image>() is { } image)
            image.Sprite = sprite;
    }
}
