namespace Drawbreak.Desktop.Window;

/// <summary>A window size that fits the monitor: a remembered or configured size larger than the
/// monitor is scaled down, keeping its shape, to the largest that fits (never below the minimum
/// window); a size that fits is kept as it is.</summary>
public static class WindowFit
{
    /// <param name="monitorWidth">The monitor's width in pixels; 0 or less when unknown (nothing is changed then).</param>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
            return (width, height);
        var scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        var fitted = (Width: (int)Math.Floor(width * scale), Height: (int)Math.Floor(height * scale));
        return (Math.Clamp(fitted.Width, Math.Min(WindowMemory.MinWidth, monitorWidth), monitorWidth),
            Math.Clamp(fitted.Height, Math.Min(WindowMemory.MinHeight, monitorHeight), monitorHeight));
    }
}
