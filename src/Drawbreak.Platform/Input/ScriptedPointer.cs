using System.Numerics;

namespace Drawbreak.Platform.Input;

/// <summary>
/// A pointer driven by a list of entries, for tests, tools and replays: each entry's state holds
/// from its frame until the next entry; before the first entry the pointer is up at (0, 0).
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly PointerKeyframe[] _entries;

    /// <exception cref="ArgumentException">Frames are below 1 or not strictly increasing, or a
    /// position is not finite.</exception>
    public ScriptedPointer(IEnumerable<PointerKeyframe> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries = [.. entries];
        for (var i = 0; i < _entries.Length; i++)
        {
            var entry = _entries[i];
            if (entry.Frame < 1)
            {
                throw new ArgumentException($"entry {i}: frame {entry.Frame} is before the first frame (1)", nameof(entries));
            }

            if (i > 0 && entry.Frame <= _entries[i - 1].Frame)
            {
                throw new ArgumentException($"entry {i}: frame {entry.Frame} does not come after frame {_entries[i - 1].Frame}", nameof(entries));
            }

            if (!float.IsFinite(entry.Position.X) || !float.IsFinite(entry.Position.Y))
            {
                throw new ArgumentException($"entry {i}: position {entry.Position} is not finite", nameof(entries));
            }
        }
    }

    public ScriptedPointer(params (int Frame, float X, float Y, bool Down)[] entries)
        : this(entries.Select(e => new PointerKeyframe(e.Frame, e.X, e.Y, e.Down)))
    {
    }

    public IReadOnlyList<PointerKeyframe> Entries => _entries;

    /// <summary>The frame of the last entry (0 when there is none): from there on nothing changes.</summary>
    public int LastFrame => _entries.Length == 0 ? 0 : _entries[^1].Frame;

    /// <summary>A single stroke: down at <paramref name="points"/>[0] on
    /// <paramref name="firstFrame"/>, one point per frame, then up at the last point on the next
    /// frame.</summary>
    public static ScriptedPointer Stroke(int firstFrame, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
        {
            throw new ArgumentException("a stroke needs at least one point", nameof(points));
        }

        var entries = points.Select((p, i) => new PointerKeyframe(firstFrame + i, p, true))
            .Append(new PointerKeyframe(firstFrame + points.Length, points[^1], false));
        return new ScriptedPointer(entries);
    }

    public PointerSample Sample(int frame)
    {
        // The last entry at or before the frame; binary search keeps long replays cheap.
        int low = 0, high = _entries.Length - 1, found = -1;
        while (low <= high)
        {
            var mid = low + ((high - low) / 2);
            if (_entries[mid].Frame <= frame)
            {
                found = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return found < 0 ? PointerSample.Idle : _entries[found].Sample;
    }
}
