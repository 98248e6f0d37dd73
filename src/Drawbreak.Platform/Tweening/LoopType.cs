namespace Drawbreak.Platform.Tweening;

/// <summary>How a looped tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart = 0,

    /// <summary>Loops alternate forwards and backwards; the backward loop plays the forward one
    /// in reverse time, easing included.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the change of one
    /// loop again (a move by +1 three times ends at +3).</summary>
    Incremental,
}
