using System.Collections.Concurrent;
using System.Security.Cryptography;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Rendering;

/// <summary>What the trial raster of each sprite file said, by the SHA-256 of the file's bytes:
/// a tool that checks many variants of one folder draws each distinct file once. A sprite is
/// drawn from its own file alone, so equal bytes are judged alike. Safe on any thread.</summary>
public sealed class SpriteRasterMemo
{
    private readonly ConcurrentDictionary<string, string?> reasons = new(StringComparer.Ordinal);

    /// <summary>The memo's answer for <paramref name="sprite"/>'s file, found by
    /// <paramref name="judge"/> the first time these bytes are seen. A file that cannot be read is
    /// judged afresh (the judge says why).</summary>
    internal string? Problem(Sprite sprite, Func<Sprite, string?> judge)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(sprite.SourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return judge(sprite);
        }
        return reasons.GetOrAdd(Convert.ToHexString(SHA256.HashData(bytes)), _ => judge(sprite));
    }
}
