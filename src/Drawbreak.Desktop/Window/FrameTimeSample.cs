namespace Drawbreak.Desktop.Window;

/// <summary>Averages of the window's frames over a short span: frames per second and the mean
/// frame, physics and drawing costs in milliseconds.</summary>
public readonly record struct FrameTimeSample(double Fps, double FrameMs, double PhysicsMs, double DrawMs);
