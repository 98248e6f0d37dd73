namespace Drawbreak.Desktop.Window;

/// <summary>
/// The presses and releases of the pointer's button between two frames, in order, so that none
/// is lost when the button is read once a frame: a click shorter than a frame (press and release
/// both between two frames) reaches the game as a press on one frame and a release on the next.
/// Each frame <see cref="Next"/> gives the state to show the game: the next edge that changes
/// what it saw last, the rest kept for the frames after; with none pending, the polled state.
/// </summary>
/// <remarks>Main thread only: edges are added from the window library's event callback, which
/// runs inside its event poll at the end of a frame.</remarks>
public sealed class PointerEdgeQueue
{
    /// <summary>The most edges kept pending; more (a button hammered during a long stall) are
    /// dropped, and the polled state takes over once the pending ones are delivered.</summary>
    public const int Capacity = 64;

    private readonly Queue<bool> pending = new(Capacity);
    private bool delivered;

    /// <summary>Edges not yet shown to the game.</summary>
    public int Pending => pending.Count;

    /// <summary>Adds a press (<paramref name="down"/> true) or a release, in the order they happened.</summary>
    public void Add(bool down)
    {
        if (pending.Count < Capacity)
            pending.Enqueue(down);
    }

    /// <summary>The button state for this frame.</summary>
    /// <param name="polledDown">The state the window library reports now, used when no edge is pending.</param>
    public bool Next(bool polledDown)
    {
        while (pending.TryDequeue(out var down))
        {
            if (down != delivered)
            {
                delivered = down;
                return down;
            }
        }

        delivered = polledDown;
        return polledDown;
    }
}
