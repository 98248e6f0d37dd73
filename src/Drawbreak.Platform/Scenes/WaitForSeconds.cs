namespace Drawbreak.Platform.Scenes;

/// <summary>Waits this many seconds of game time; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
