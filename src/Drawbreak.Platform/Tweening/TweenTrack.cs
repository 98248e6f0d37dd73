namespace Drawbreak.Platform.Tweening;

/// <summary>
/// What a tween changes: reads its target when the tween starts, then writes the value for a
/// progress p. For one loop p runs from 0 (start value) to 1 (end value); eased curves may
/// overshoot; incremental loops pass k + p for the k-th loop, so linear tracks extrapolate.
/// </summary>
internal abstract class TweenTrack
{
    /// <summary>The curve used when the tween's easing is unset.</summary>
    public virtual Ease DefaultEase => Easing.DefaultEase;

    public virtual bool SupportsIncremental => true;

    /// <summary>Why <see cref="Tween.SetRelative"/> cannot apply here, or null when it can.</summary>
    public virtual string? RelativeUnsupported => null;

    /// <summary>Why <see cref="Tween.From"/> cannot apply here, or null when it can.</summary>
    public virtual string? FromUnsupported => null;

    /// <summary>Why <see cref="Tween.SetSnapping"/> cannot apply here, or null when it can.</summary>
    public virtual string? SnappingUnsupported => "snapping applies to position, scale and numeric value tweens only";

    public bool Snapping { get; set; }

    /// <summary>Reads the start value from the target and fixes the path. With
    /// <paramref name="relative"/> the end value given at creation is an offset from the start;
    /// with <paramref name="from"/> the tween runs from the (offset) end value back to the current
    /// value, which it writes at once.</summary>
    public abstract void Begin(bool relative, bool from, float duration);

    public abstract void Apply(float progress);
}
