using System.Numerics;
using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// Records the pointer as the host samples it, one call per frame, into a replay. Only frames on
/// which the sample differs from the state in force (initially up at (0, 0)) become entries, so
/// replaying gives back the same sample on every frame.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly List<PointerKeyframe> _entries = [];
    private PointerSample _current = PointerSample.Idle;
    private int _lastFrame;

    /// <param name="screen">The screen the positions are in, pixels.</param>
    /// <param name="dt">The fixed frame length in use, seconds.</param>
    public ReplayRecorder(Vector2 screen, double dt)
    {
        // Validates the screen and frame length now rather than at save time.
        _ = new ReplayFile(screen, dt, []);
        Screen = screen;
        Dt = dt;
    }

    public Vector2 Screen { get; }

    public double Dt { get; }

    public IReadOnlyList<PointerKeyframe> Entries => _entries;

    /// <exception cref="ArgumentException">The frame does not come after the last recorded
    /// frame, or the position is not finite.</exception>
    public void Record(int frame, PointerSample sample)
    {
        if (frame < 1 || frame <= _lastFrame)
        {
            throw new ArgumentException($"frame {frame} does not come after frame {_lastFrame}", nameof(frame));
        }

        if (!float.IsFinite(sample.Position.X) || !float.IsFinite(sample.Position.Y))
        {
            throw new ArgumentException($"position {sample.Position} is not finite", nameof(sample));
        }

        _lastFrame = frame;
        // A pointer far outside the window is recorded at the edge of what a replay may hold.
        var reach = Screen * ReplayFile.MaxOffScreen;
        sample = sample with { Position = Vector2.Clamp(sample.Position, -reach, reach) };
        if (sample != _current)
        {
            _entries.Add(new PointerKeyframe(frame, sample.Position, sample.Down));
            _current = sample;
        }
    }

    public ReplayFile ToReplay() => new(Screen, Dt, _entries);

    /// <summary>Writes what was recorded so far, atomically.</summary>
    /// <exception cref="IOException">The file cannot be written; the message names it.</exception>
    public void Save(string path) => ToReplay().Save(path);
}
