/*
 * Starts and controls tweens straight from a transform, holding no state of its own. Each call
 * looks up the tween engine through the transform's game object and forwards its arguments
 * unchanged, so validation and registration happen in TweenEngine. The tween returned by a
 * starting method first advances in a later frame, which leaves the creating statement free to
 * chain settings onto it.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tweening;

/// <summary>Transform shortcuts to the tween engine of the transform's own engine; each tween
/// targets the transform.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The start position is read when the tween begins, after any delay, not at this call.
    /// </summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tweens(transform).Move(transform, end, duration, snapping);

    /// <summary>
    /// Earlier tweens of the transform keep running: when two write the position in one frame, the
    /// one created later wins.
    /// </summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tweens(transform).LocalMove(transform, end, duration, snapping);

    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tweens(transform).Scale(transform, end, duration);

    /// <summary>
    /// An end of 2 becomes (2, 2, 2), so an uneven start scale evens out by the end.
    /// </summary>
    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        Tweens(transform).Scale(transform, end, duration);

    /// <summary>World rotation to Euler degrees, the shortest way.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 degrees, float duration) =>
        Tweens(transform).Rotate(transform, degrees, duration);

    public static Tween RotateTo(this Transform transform, Quaternion end, float duration) =>
        Tweens(transform).Rotate(transform, end, duration);

    public static Tween LocalRotateTo(this Transform transform, Vector3 degrees, float duration) =>
        Tweens(transform).LocalRotate(transform, degrees, duration);

    /// <summary>World angle about z, the shortest way.</summary>
    public static Tween RotateZTo(this Transform transform, float degrees, float duration) =>
        Tweens(transform).RotateZ(transform, degrees, duration);

    /// <inheritdoc cref="TweenEngine.ShakePosition(Transform, float, float, int, float, bool, bool, ShakeRandomness)"/>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens(transform).ShakePosition(transform, duration, strength, vibrato, randomness, snapping, fadeOut, mode);

    /// <inheritdoc cref="TweenEngine.ShakePosition(Transform, float, Vector3, int, float, bool, bool, ShakeRandomness)"/>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens(transform).ShakePosition(transform, duration, strength, vibrato, randomness, snapping, fadeOut, mode);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        Tweens(transform).Kill(transform, complete);

    /// <summary>
    /// Counts only tweens that were still playing, so a second call in a row returns 0.
    /// </summary>
    public static int PauseTweens(this Transform transform) => Tweens(transform).Pause(transform);

    /// <summary>
    /// Resumed tweens continue where they stopped, because paused ones accumulate neither delay nor
    /// elapsed time.
    /// </summary>
    public static int PlayTweens(this Transform transform) => Tweens(transform).Play(transform);

    /// <summary>
    /// A tween still waiting out its delay counts, as does a paused one unless onlyPlaying is set.
    /// </summary>
    public static bool IsTweening(this Transform transform, bool onlyPlaying = false) =>
        Tweens(transform).IsTweening(transform, onlyPlaying);

    private static TweenEngine Tweens(Transform transform)
    {
        // Extension methods can be called on null, so this check reports the argument by name
        // before GameObject is read.
        ArgumentNullException.ThrowIfNull(transform);
        // Goes by the transform's own engine, not TweenEngine.Current, which depends on the
        // calling thread.
        return TweenEngine.Of(transform.GameObject.Engine);
    }
}
