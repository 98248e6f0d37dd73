using Drawbreak.Platform.Content;
using Drawbreak.Platform.Rendering;
using Raylib_cs;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Textures of sprites rasterised at the size they are drawn. Sizes are rounded up to steps of
/// about 12 % so that small changes of scale reuse a texture, while a notable change of window
/// or object scale gets a fresh, sharp one. Least recently drawn textures are released past
/// <see cref="Budget"/> pixels.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Texture pixels kept alive at once (about 256 MiB of RGBA).</summary>
    public const long Budget = 64L * 1024 * 1024;

    private const float Step = 1.125f;

    private readonly Dictionary<(string Path, int W, int H), Entry> entries = [];
    private long pixels;
    private long frame;

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public long LastUsed { get; set; }
    }

    public void BeginFrame() => frame++;

    /// <summary>The sprite as a texture of about <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public Texture2D Get(Sprite sprite, float width, float height, bool repeat = false)
    {
        var w = Bucket(width);
        var h = Bucket(height);
        var key = (sprite.SourcePath, w, h);
        if (!entries.TryGetValue(key, out var entry))
        {
            var rgba = Rasterize(sprite, w, h);
            var image = Raylib.GenImageColor(w, h, Raylib_cs.Color.Blank);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.UpdateTexture(texture, rgba);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            entry = new Entry(texture);
            entries[key] = entry;
            pixels += (long)w * h;
            Trim();
        }
        Raylib.SetTextureWrap(entry.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.LastUsed = frame;
        return entry.Texture;
    }

    /// <summary>The sprite's pixels; art that cannot be drawn is a <see cref="ContentException"/>
    /// naming the file, which the launcher reports as broken content.</summary>
    private static byte[] Rasterize(Sprite sprite, int w, int h)
    {
        try
        {
            return SvgRasterizer.Rasterize(sprite.SourcePath, w, h);
        }
        // See SpriteRasterCheck: any exception of the parser means the art cannot be drawn.
        catch (Exception ex)
        {
            throw new ContentException([new ContentProblem(sprite.SourcePath, "$",
                $"the SVG cannot be drawn ({ex.GetType().Name}: {ex.Message}); fix or replace the file, then run 'drawbreak check-content'")]);
        }
    }

    internal static int Bucket(float size)
    {
        if (!(size > 1f))
            return 1;
        var steps = MathF.Ceiling(MathF.Log(size) / MathF.Log(Step) - 1e-4f);
        return Math.Clamp((int)MathF.Ceiling(MathF.Pow(Step, steps)), 1, SvgRasterizer.MaxSide);
    }

    private void Trim()
    {
        if (pixels <= Budget)
            return;
        foreach (var (key, e) in entries.OrderBy(kv => kv.Value.LastUsed).ToArray())
        {
            if (pixels <= Budget || e.LastUsed == frame)
                break;
            Raylib.UnloadTexture(e.Texture);
            entries.Remove(key);
            pixels -= (long)key.W * key.H;
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        pixels = 0;
    }
}
