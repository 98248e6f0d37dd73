using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Audio;

/// <summary>Wires audio into an engine: the one place a host hands over its output and clips.</summary>
public static class AudioServices
{
    /// <summary>Registers <paramref name="output"/> and <paramref name="library"/> as services, prepares
    /// every clip on the output, and has the output updated once a frame after timed sequences.</summary>
    public static void Install(Engine engine, IAudioOutput output, AudioClipLibrary library)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(library);
        engine.Services.Register(output);
        engine.Services.Register(library);
        foreach (var clip in library.Clips)
            output.Prepare(clip);
        engine.AddFrameDriver(_ => output.Update());
    }
}
