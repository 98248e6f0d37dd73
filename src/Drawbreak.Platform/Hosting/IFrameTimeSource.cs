namespace Drawbreak.Platform.Hosting;

/// <summary>Frame lengths given from outside (a recording), frame by frame.</summary>
public interface IFrameTimeSource
{
    /// <summary>The length of <paramref name="frame"/> in seconds, or null when this source has
    /// none for it (the host then uses its fixed frame length).</summary>
    float? SecondsOf(int frame);
}
