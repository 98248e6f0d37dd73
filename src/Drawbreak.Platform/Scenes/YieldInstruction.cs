namespace Drawbreak.Platform.Scenes;

/// <summary>What a timed sequence can wait for. A sequence may also yield null (one frame), another
/// sequence's <see cref="Coroutine"/> (until it ends) or a nested enumerator (run inline).</summary>
public abstract class YieldInstruction
{
}
