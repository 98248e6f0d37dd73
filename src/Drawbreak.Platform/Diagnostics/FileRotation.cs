using System.Globalization;

namespace Drawbreak.Platform.Diagnostics;

/// <summary>Numbered rotation of an append-only file: the file becomes .1, .1 becomes .2, and so
/// on; the oldest beyond the kept count is deleted. With none kept the file is simply deleted.</summary>
internal static class FileRotation
{
    public static string RotatedPath(string path, int index) => path + "." + index.ToString(CultureInfo.InvariantCulture);

    public static void Rotate(string path, int keepFiles)
    {
        if (keepFiles == 0)
        {
            File.Delete(path);
            return;
        }
        File.Delete(RotatedPath(path, keepFiles));
        for (var i = keepFiles - 1; i >= 1; i--)
        {
            if (File.Exists(RotatedPath(path, i)))
                File.Move(RotatedPath(path, i), RotatedPath(path, i + 1), overwrite: true);
        }
        File.Move(path, RotatedPath(path, 1), overwrite: true);
    }
}
