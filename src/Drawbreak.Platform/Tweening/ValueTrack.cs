namespace Drawbreak.Platform.Tweening;

/// <summary>A tween of any value reached through a getter and a setter, interpolated by a lerp
/// that may be given a progress outside 0..1 (overshooting curves, incremental loops). The end
/// value is written exactly at progress 1, the start value exactly at 0.</summary>
internal sealed class ValueTrack<T>(
    Func<T> get, Action<T> set, T end, Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T>? snap) : TweenTrack
{
    private T start = default!;
    private T goal = default!;

    public override string? RelativeUnsupported =>
        add is null ? $"relative tweens of {typeof(T).Name} need an addition; give the absolute end value instead" : null;

    public override string? SnappingUnsupported =>
        snap is null ? $"snapping has no meaning for {typeof(T).Name} values" : null;

    public override void Begin(bool relative, bool from, float duration)
    {
        var now = get();
        var target = relative ? add!(now, end) : end;
        if (from)
        {
            start = target;
            goal = now;
            Apply(0f);
        }
        else
        {
            start = now;
            goal = target;
        }
    }

    public override void Apply(float progress)
    {
        var value = progress == 0f ? start : progress == 1f ? goal : lerp(start, goal, progress);
        if (Snapping && snap is not null)
            value = snap(value);
        set(value);
    }
}
