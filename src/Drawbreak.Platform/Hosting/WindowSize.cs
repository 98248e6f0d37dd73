namespace Drawbreak.Platform.Hosting;

/// <summary>A window's client size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height);
