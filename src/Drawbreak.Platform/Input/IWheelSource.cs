namespace Drawbreak.Platform.Input;

/// <summary>A pointer source that also gives the scroll wheel (a replay); the host reads it in
/// place of the backend's wheel when the pointer source is one.</summary>
public interface IWheelSource
{
    /// <summary>Notches turned during <paramref name="frame"/> (positive: away from the user).</summary>
    float WheelOf(int frame);
}
