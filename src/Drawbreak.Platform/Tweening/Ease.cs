namespace Drawbreak.Platform.Tweening;

/// <summary>
/// Easing curves by name, as content writes them ("OutQuad"). Each maps the time fraction 0..1 of
/// one loop to a progress that starts at exactly 0 and ends at exactly 1; Back and Elastic
/// overshoot in between. <see cref="Unset"/> (the value a content field left out holds) means
/// the tween engine's default, <see cref="Easing.DefaultEase"/>.
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
    /// <summary>Blinks between start and end <see cref="Easing.FlashCount"/> times (an odd
    /// number, so it ends at the end value); meant for alpha.</summary>
    Flash,
}
