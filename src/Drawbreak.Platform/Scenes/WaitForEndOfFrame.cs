namespace Drawbreak.Platform.Scenes;

/// <summary>Resumes at the end of the current frame, after scene loads and destruction.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
