namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The stand-in SDKs' own clock: work posted for later (a load's answer, an initialisation)
/// runs on the main thread, in the order it falls due, when <see cref="Advance"/> passes its
/// time. The clock runs on the engine's unscaled frame time, so a paused game still gets its
/// ads' answers and fixed-frame runs repeat exactly.
/// </summary>
internal sealed class AdScheduler
{
    private readonly List<(double Due, long Order, Action Work)> pending = [];
    private readonly List<(double Due, long Order, Action Work)> due = [];
    private long nextOrder;

    public double Now { get; private set; }

    public void Post(double delaySeconds, Action work) =>
        pending.Add((Now + Math.Max(0, delaySeconds), nextOrder++, work));

    /// <summary>Moves the clock to <paramref name="now"/> and runs what fell due, including work
    /// that the run posts for a time already passed.</summary>
    public void Advance(double now, Action<Exception> onFailure)
    {
        Now = Math.Max(Now, now);
        while (true)
        {
            due.Clear();
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                if (pending[i].Due <= Now + 1e-9)
                {
                    due.Add(pending[i]);
                    pending.RemoveAt(i);
                }
            }

            if (due.Count == 0)
                return;
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            // Work may post more work, which goes to the pending list, never to this one.
            foreach (var item in due)
            {
                try
                {
                    item.Work();
                }
                catch (Exception e)
                {
                    onFailure(e);
                }
            }
        }
    }
}
