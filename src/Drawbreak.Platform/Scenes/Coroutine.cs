using System.Collections;

namespace Drawbreak.Platform.Scenes;

/// <summary>A running timed sequence, owned by the component that started it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine, long sequence)
    {
        Owner = owner;
        Stack.Push(routine);
        Sequence = sequence;
    }

    public Component Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal long Sequence { get; }

    internal object? Waiting { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int LastStepFrame { get; set; }
}
