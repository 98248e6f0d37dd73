namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Pending delayed and repeating calls, keyed by (component, method name). Calls fire in order of
/// due time, then of scheduling; a call scheduled while calls are firing waits for the next pass,
/// so a zero delay means "at the next due point", never "now, again and again".
/// </summary>
internal sealed class DelayedCallScheduler(Engine engine)
{
    // Delays are floats: a due time within a microsecond counts as reached.
    private const double Epsilon = 1e-6;
    private const int MaxCallsPerPass = 100_000;

    private readonly List<Entry> entries = [];
    private long nextSequence;

    public void Schedule(Component owner, string key, Action action, float delay, float period, bool repeating)
    {
        if (!owner.IsAlive)
            return;
        var due = engine.Time.TimeAsDouble + Math.Max(0f, delay);
        entries.Add(new Entry(owner, key, action, due, period, repeating, nextSequence++));
    }

    public void Cancel(Component owner, string key) => RemoveWhere(owner, key);

    public void CancelAll(Component owner) => RemoveWhere(owner, null);

    private void RemoveWhere(Component owner, string? key)
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (key is null || e.Key == key))
                continue;
            entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    public bool IsPending(Component owner, string? key)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && (key is null || e.Key == key))
                return true;
        }
        return false;
    }

    public int Count => entries.Count;

    /// <summary>Fires every call due at <paramref name="now"/> that was scheduled before this pass.</summary>
    public void RunDue(double now)
    {
        var horizon = nextSequence;
        for (var calls = 0; calls < MaxCallsPerPass; calls++)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Sequence >= horizon || e.Due > now + Epsilon)
                    continue;
                if (next is null || e.Due < next.Due || (e.Due == next.Due && e.Sequence < next.Sequence))
                    next = e;
            }
            if (next is null)
                break;
            if (!next.Owner.IsAlive)
            {
                entries.Remove(next);
                continue;
            }
            if (next.Repeating)
                next.Due += next.Period;
            else
                entries.Remove(next);
            engine.Call(next.Owner, next.Action, next.Key);
        }
    }

    private sealed class Entry(Component owner, string key, Action action, double due, float period, bool repeating, long sequence)
    {
        public Component Owner { get; } = owner;
        public string Key { get; } = key;
        public Action Action { get; } = action;
        public double Due { get; set; } = due;
        public float Period { get; } = period;
        public bool Repeating { get; } = repeating;
        public long Sequence { get; } = sequence;
    }
}
