namespace Drawbreak.Platform.Input;

/// <summary>Where key presses come from: a window backend or a replay. The host asks once per
/// frame, with frame numbers that start at 1 and increase by one.</summary>
public interface IKeySource
{
    /// <summary>Adds the keys pressed since the previous frame to <paramref name="pressed"/>, in order.</summary>
    void Sample(int frame, List<Key> pressed);
}
