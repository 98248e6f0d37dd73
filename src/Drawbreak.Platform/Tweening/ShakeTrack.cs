using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tweening;

/// <summary>
/// A position shake: the local position visits a row of random offsets from where it stood when
/// the shake began, at even intervals, moving in straight lines between them, and is back exactly
/// at the start when the shake ends. Offsets are drawn from the tween engine's seeded generator
/// when the shake begins. Each offset lies on the ellipse of the strength (x, y) and, when the
/// strength has a z part, within ±z; with fade-out the offsets shrink evenly towards the end.
/// Something else moving the object during the shake (another shake, a move) is kept: the shake
/// adds its offset to wherever the object was put.
/// </summary>
internal sealed class ShakeTrack(
    Transform transform, SeededRandom random, Vector3 strength, int vibrato, float randomness,
    bool snapping, bool fadeOut, ShakeRandomness mode) : TweenTrack
{
    /// <summary>Fewest random offsets in a shake, however short or slow: one there and one back.</summary>
    public const int MinimumOffsets = 2;

    private Vector3 start;
    private Vector3 lastWritten;
    private Vector3 lastOffset;
    private Vector3[] offsets = [Vector3.Zero, Vector3.Zero];

    public override Ease DefaultEase => Ease.Linear;

    public override bool SupportsIncremental => false;

    public override string? RelativeUnsupported => "a shake always moves about its start position";

    public override string? FromUnsupported => "a shake always ends at its start position";

    public override string? SnappingUnsupported => "a shake takes its snapping when it is created";

    public override void Begin(bool relative, bool from, float duration)
    {
        start = transform.LocalPosition;
        lastWritten = start;
        lastOffset = Vector3.Zero;
        var count = Math.Max(MinimumOffsets, (int)MathF.Round(vibrato * duration));
        offsets = new Vector3[count + 2];
        var first = random.Range(0f, 360f);
        var angle = first;
        for (var i = 1; i <= count; i++)
        {
            if (i > 1)
            {
                angle = mode == ShakeRandomness.Full
                    ? angle + 180f + random.Range(-randomness, randomness)
                    : first + 180f * (i - 1) + random.Range(-randomness / 2f, randomness / 2f);
            }
            var reach = fadeOut ? (float)(count - i + 1) / count : 1f;
            var radians = angle * MathF.PI / 180f;
            var z = strength.Z == 0f ? 0f : strength.Z * random.Range(-1f, 1f);
            offsets[i] = new Vector3(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y, z) * reach;
        }
    }

    public override void Apply(float progress)
    {
        var offset = OffsetAt(Math.Clamp(progress, 0f, 1f));
        if (snapping)
            offset = Round(offset);
        var now = transform.LocalPosition;
        if (now != lastWritten)
            start = now - lastOffset;
        var position = progress >= 1f ? start : start + offset;
        transform.LocalPosition = position;
        lastWritten = position;
        lastOffset = progress >= 1f ? Vector3.Zero : offset;
    }

    private Vector3 OffsetAt(float progress)
    {
        var segments = offsets.Length - 1;
        var x = progress * segments;
        var i = Math.Min((int)x, segments - 1);
        return Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
