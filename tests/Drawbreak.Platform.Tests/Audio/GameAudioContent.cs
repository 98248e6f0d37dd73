/*
 * Walks up from the test binaries' folder to the nearest ancestor holding content/audio and loads
 * its clips on the first read of Library; later reads share that one instance.
 */
using Drawbreak.Platform.Audio;

namespace Drawbreak.Platform.Tests.Audio;

/// <summary>The game's own clips, rendered once for every test that reads them.</summary>
public sealed class GameAudioContent
{
    /// <summary>
    /// A failed load is cached too, so later reads rethrow the same exception.
    /// </summary>
    private static readonly Lazy<AudioClipLibrary> Loaded = new(() => AudioClipLibrary.LoadDirectory(Directory));

    public static string Directory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "audio");
                // Written in full because the Directory property hides the type's name here.
                if (System.IO.Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("content/audio not found above the test assembly");
        }
    }

    public static AudioClipLibrary Library => Loaded.Value;
}
