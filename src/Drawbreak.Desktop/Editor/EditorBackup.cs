using System.Security.Cryptography;
using System.Text;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// Where a save keeps the version of the level file it replaces: one file a level in the user's
/// state folder (<c>editor-backup/</c>), named by the level and its content folder like the
/// recovery files, so that a content folder gains no files of the editor's and the backup of a
/// level survives a checkout of the folder. Each save that changes the file replaces the backup.
/// </summary>
public static class EditorBackup
{
    public const string Folder = "editor-backup";

    /// <summary>The backup file of level <paramref name="levelName"/> of the content folder
    /// <paramref name="contentRoot"/>.</summary>
    public static string PathOf(UserDirectories dirs, string contentRoot, string levelName)
    {
        ArgumentNullException.ThrowIfNull(dirs);
        var root = Path.GetFullPath(contentRoot);
        var tag = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(root)))[..12];
        return Path.Combine(dirs.StateDir, Folder, $"{levelName.Replace('/', '~')}.{tag}.json");
    }
}
