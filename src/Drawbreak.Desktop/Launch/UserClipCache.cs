using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Launch;

/// <summary>The sounds as the game keeps them rendered between launches (under the user's cache
/// folder), for the tools that load the content as a launch does (check-content, verify-levels,
/// level-table, window-fps, the editor): a tool reads them when they are the rendering of exactly
/// these sound files, and renders and keeps them otherwise.</summary>
internal static class UserClipCache
{
    /// <summary>The cache; null when the user's folders cannot be told (the sounds are then rendered).</summary>
    public static ClipCache? Open()
    {
        try
        {
            return new ClipCache(UserDirectories.FromProcess().ClipCacheDir);
        }
        catch (UserDirectoriesException)
        {
            return null;
        }
    }
}
