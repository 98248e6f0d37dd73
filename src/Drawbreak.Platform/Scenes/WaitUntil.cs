namespace Drawbreak.Platform.Scenes;

/// <summary>Resumes at the first frame boundary where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
