using System.Collections;

namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Runs timed sequences. A sequence runs up to its first wait when started; afterwards it resumes
/// only at the two frame boundaries the engine gives it (after the frame's delayed calls, and at
/// the end of the frame), never twice in one frame for a one-frame wait.
/// A pass walks the list by index and nothing leaves it during a pass (stopped sequences are only
/// marked done and swept out afterwards), so resuming allocates nothing.
/// </summary>
internal sealed class CoroutineScheduler(Engine engine)
{
    private static readonly Predicate<Coroutine> IsDone = static c => c.IsDone;

    private readonly List<Coroutine> running = [];
    private long nextSequence;
    private int passDepth;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var c in running)
            {
                if (!c.IsDone)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Sequences started so far (running, finished or refused).</summary>
    public long Started => nextSequence;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine, nextSequence++);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            coroutine.IsDone = true;
            return coroutine;
        }
        running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine coroutine)
    {
        coroutine.IsDone = true;
        Sweep();
    }

    public void StopAll(Component owner)
    {
        foreach (var c in running)
        {
            if (c.Owner == owner)
                c.IsDone = true;
        }
        Sweep();
    }

    public void StopForObject(GameObject gameObject)
    {
        foreach (var c in running)
        {
            if (c.Owner.owner == gameObject)
                c.IsDone = true;
        }
        Sweep();
    }

    /// <summary>Drops finished sequences, unless a pass is walking the list.</summary>
    private void Sweep()
    {
        if (passDepth == 0)
            running.RemoveAll(IsDone);
    }

    /// <summary>The frame boundary after delayed calls: one-frame waits, timed waits, conditions
    /// and waits on other sequences.</summary>
    public void ResumeFrame(double now, int frame)
    {
        passDepth++;
        try
        {
            ResumeFramePass(now, frame);
        }
        finally
        {
            passDepth--;
        }
        Sweep();
    }

    // Sequences started during a pass are not part of it: each loop walks the count it began with.
    private void ResumeFramePass(double now, int frame)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.LastStepFrame >= frame)
                continue;
            var ready = c.Waiting switch
            {
                null => true,
                WaitForSeconds => now + 1e-6 >= c.WaitUntilTime,
                WaitUntil until => engine.Evaluate(c.Owner, until.Condition),
                Coroutine other => other.IsDone,
                WaitForEndOfFrame => false,
                _ => true,
            };
            if (ready)
                Step(c);
        }
        // A sequence waiting on one that just ended resumes in the same pass.
        bool progressed;
        do
        {
            progressed = false;
            count = running.Count;
            for (var i = 0; i < count; i++)
            {
                var c = running[i];
                if (!c.IsDone && c.LastStepFrame < frame && c.Waiting is Coroutine { IsDone: true })
                {
                    Step(c);
                    progressed = true;
                }
            }
        }
        while (progressed);
    }

    public void ResumeEndOfFrame(int frame)
    {
        passDepth++;
        try
        {
            var count = running.Count;
            for (var i = 0; i < count; i++)
            {
                var c = running[i];
                if (!c.IsDone && c.Waiting is WaitForEndOfFrame && c.LastStepFrame <= frame)
                {
                    // A wait for the end of frame yielded during this end-of-frame pass waits for the next one.
                    c.LastStepFrame = frame;
                    Step(c, endOfFramePass: true);
                }
            }
        }
        finally
        {
            passDepth--;
        }
        Sweep();
    }

    private void Step(Coroutine c, bool endOfFramePass = false)
    {
        var frame = engine.Time.FrameCount;
        c.LastStepFrame = frame;
        while (!c.IsDone)
        {
            if (!c.Owner.IsAlive || !c.Owner.GameObject.ActiveInHierarchy)
            {
                c.IsDone = true;
                return;
            }
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.ReportException(c.Owner, "timed sequence", ex);
                c.IsDone = true;
                return;
            }
            if (c.IsDone)
                return;
            if (!moved)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0)
                {
                    c.IsDone = true;
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    c.Waiting = wait;
                    c.WaitUntilTime = engine.Time.TimeAsDouble + wait.Seconds;
                    return;
                case WaitForEndOfFrame wait:
                    c.Waiting = wait;
                    // Yielded inside the end-of-frame pass: resume at the next frame's end.
                    if (endOfFramePass)
                        c.LastStepFrame = frame + 1;
                    return;
                case null:
                case YieldInstruction:
                case Coroutine:
                    c.Waiting = yielded;
                    return;
                default:
                    engine.Log.Error($"{c.Owner}: a timed sequence yielded {yielded.GetType().Name}, which is not a wait; treated as one frame");
                    c.Waiting = null;
                    return;
            }
        }
    }
}
