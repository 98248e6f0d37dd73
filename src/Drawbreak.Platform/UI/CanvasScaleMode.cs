namespace Drawbreak.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale = the geometric blend of width ratio and height ratio by
    /// <see cref="Canvas.MatchWidthOrHeight"/> (0 follows the width, 1 the height, 0.5 halfway in
    /// log space). A reference-shaped screen gets exactly screen/reference either way.</summary>
    MatchWidthOrHeight,

    /// <summary>Scale = the smaller ratio: the whole reference area always fits on screen.</summary>
    Fit,
}
