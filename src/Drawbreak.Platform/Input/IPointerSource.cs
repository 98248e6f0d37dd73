namespace Drawbreak.Platform.Input;

/// <summary>Where the pointer comes from: a window backend, a replay or a script. The host asks
/// once per frame, with frame numbers that start at 1 and increase by one.</summary>
public interface IPointerSource
{
    PointerSample Sample(int frame);
}
