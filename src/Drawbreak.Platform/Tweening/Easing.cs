namespace Drawbreak.Platform.Tweening;

/// <summary>
/// The easing curves of <see cref="Ease"/> and their tuning constants. Curves are the usual
/// polynomial, trigonometric and exponential ones; every curve is exactly 0 at 0 and exactly 1
/// at 1, and <see cref="Evaluate"/> clamps its input to 0..1.
/// </summary>
public static class Easing
{
    /// <summary>The curve of a tween whose easing is <see cref="Ease.Unset"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>How far Back curves overshoot (about 10 % of the change).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Period of Elastic curves, as a fraction of the tween's duration.</summary>
    public const float ElasticPeriod = 0.3f;

    /// <summary>Period of the in-out Elastic curve, as a fraction of the tween's duration.</summary>
    public const float ElasticInOutPeriod = 0.45f;

    /// <summary>Number of start-to-end swings of <see cref="Ease.Flash"/>; odd, so that it ends
    /// at the end value.</summary>
    public const int FlashCount = 5;

    /// <summary>Progress of <paramref name="ease"/> at time fraction <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        return ease switch
        {
            Ease.Unset => Evaluate(DefaultEase, t),
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f,
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, BackOvershoot * 1.525f) / 2f
                : 1f - InBack(2f - 2f * t, BackOvershoot * 1.525f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10f - ElasticShift(ElasticPeriod)) * ElasticFrequency(ElasticPeriod)),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - ElasticShift(ElasticPeriod)) * ElasticFrequency(ElasticPeriod)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 10f - ElasticShift(ElasticInOutPeriod)) * ElasticFrequency(ElasticInOutPeriod))) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 10f - ElasticShift(ElasticInOutPeriod)) * ElasticFrequency(ElasticInOutPeriod)) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.Flash => Flash(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve"),
        };
    }

    private static float In(float t, int power) => MathF.Pow(t, power);

    private static float Out(float t, int power) => 1f - MathF.Pow(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    private static float InBack(float t, float overshoot) => (overshoot + 1f) * t * t * t - overshoot * t * t;

    // An elastic curve is a decaying sine whose period p is a fraction of the duration; written in
    // the 10-units-per-duration time of the exponential envelope, the sine has angular frequency
    // 2π/(10p) and is shifted by a quarter period so that it passes through the end value.
    private static float ElasticFrequency(float period) => 2f * MathF.PI / (10f * period);

    private static float ElasticShift(float period) => 10f * period / 4f;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    private static float Flash(float t)
    {
        var x = t * FlashCount;
        var swing = MathF.Floor(x);
        var within = x - swing;
        return ((int)swing & 1) == 0 ? within : 1f - within;
    }
}
