using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Holds back the start of both ad SDKs while the consent flow runs: nothing initialises, loads
/// or shows before the user's answer is known (or the flow ended without one). Open unless a
/// consent flow closed it, so a game without one starts its ads at once. Lives in the running
/// game's context. Trace: "consent" lines with <c>event</c> adsHeld and adsAllowed.
/// </summary>
public sealed class ConsentGate
{
    private readonly List<Action> waiting = [];

    public bool IsClosed { get; private set; }

    /// <summary>Whether ads may be personalised, as the consent flow left it; null while no flow
    /// ran (the SDKs are then not told).</summary>
    public bool? Personalized { get; private set; }

    /// <summary>Runs <paramref name="start"/> now when open, else when the gate opens.</summary>
    public void WhenOpen(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (IsClosed)
            waiting.Add(start);
        else
            start();
    }

    internal void Close(Trace trace)
    {
        if (IsClosed)
            return;
        IsClosed = true;
        trace.Write("consent", ("event", "adsHeld"));
    }

    /// <summary>Opens the gate and starts what waited, in the order it asked.</summary>
    internal void Open(Trace trace, bool personalized)
    {
        if (!IsClosed)
            return;
        IsClosed = false;
        Personalized = personalized;
        trace.Write("consent", ("event", "adsAllowed"), ("personalized", personalized));
        var started = waiting.ToArray();
        waiting.Clear();
        foreach (var start in started)
            start();
    }
}
