namespace Drawbreak.Platform.Services;

/// <summary>The phone's vibration motor.</summary>
public interface IVibrationService
{
    /// <summary>Vibrates for <paramref name="milliseconds"/> (1 to <see cref="RecordingVibrationService.MaximumMilliseconds"/>).</summary>
    void Vibrate(int milliseconds);
}
