using System.Security.Cryptography;
using System.Text;
using Drawbreak.Platform.Files;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// Unsaved edits kept when the editor is stopped from outside (SIGTERM, SIGHUP): the level's text
/// as it would have been saved goes to a recovery file in the user's state folder
/// (<c>editor-recovery/</c>), named by the level and its content folder, and the next
/// <c>drawbreak edit</c> of that level offers it (<c>--recover</c> opens it). A save of the
/// recovered edits removes the file.
/// </summary>
public sealed class EditorRecovery(string path)
{
    public const string Folder = "editor-recovery";

    /// <summary>The recovery file of level <paramref name="levelName"/> of the content folder
    /// <paramref name="contentRoot"/>.</summary>
    public string Path { get; } = path;

    public static EditorRecovery For(UserDirectories dirs, string contentRoot, string levelName)
    {
        var root = System.IO.Path.GetFullPath(contentRoot);
        var tag = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(root)))[..12];
        return new(System.IO.Path.Combine(dirs.StateDir, Folder, $"{levelName.Replace('/', '~')}.{tag}.json"));
    }

    public bool Exists => File.Exists(Path);

    /// <summary>The kept text, or null when there is none or it cannot be read.</summary>
    public string? Read()
    {
        try
        {
            return Encoding.UTF8.GetString(RegularFile.ReadAllBytes(Path, Platform.Json.JsonReadOptions.Strict.MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <exception cref="IOException">The file cannot be written.</exception>
    public void Keep(string text) => AtomicFile.Write(Path, Encoding.UTF8.GetBytes(text));

    public void Discard()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Offered again next time; nothing is lost.
        }
    }
}
