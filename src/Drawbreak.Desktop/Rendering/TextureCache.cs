using Drawbreak.Platform.Content;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Rendering;
using Raylib_cs;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Textures of sprites, each SVG parsed once (<see cref="SvgPictureCache"/>) and rasterised into a
/// few size buckets: each side rounded up to a step of 12.5 % (<see cref="Bucket"/>), and a request
/// served by the smallest texture of the sprite that is at least as large on both sides and at
/// most <see cref="MaxDownscale"/> times larger (bilinear filtering stays clean down to half size;
/// stretched art, whose pixels are smeared anyway, takes any larger one). So a shrinking particle
/// or a tween of scale reuses what <see cref="TexturePrewarm"/> made: the sizes a scene draws at
/// and their halvings. GPU mipmaps are not used: software GL takes longer to build them than Skia
/// to draw the smaller sizes. Every rasterisation is a trace line
/// (<c>{"kind":"texture","sprite":"spark","width":128,"height":128}</c>). Least recently drawn
/// textures are released past <see cref="Budget"/> pixels.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Texture pixels kept alive at once (about 256 MiB of RGBA).</summary>
    public const long Budget = 64L * 1024 * 1024;

    /// <summary>Smallest side rasterised, in pixels: below it a texture costs more in calls than in pixels.</summary>
    public const int MinSide = 16;

    /// <summary>How much larger than asked a texture may be and still serve.</summary>
    public const int MaxDownscale = 2;

    private const float Step = 1.125f;

    private readonly SvgPictureCache pictures = new();
    private readonly Dictionary<string, List<Entry>> bySprite = new(StringComparer.Ordinal);
    private readonly List<Entry> trimOrder = [];
    private readonly HashSet<(string Path, int W, int H)> preparing = [];
    private readonly HashSet<uint> opaque = [];
    private RasterWorker? worker;
    private Trace trace = Trace.Disabled;
    private bool prefetched;
    private long pixels;
    private long frame;

    private sealed class Entry(string path, int width, int height, Texture2D texture)
    {
        public string Path { get; } = path;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public Texture2D Texture { get; } = texture;

        public long LastUsed { get; set; }
    }

    /// <summary>Rasterisations so far.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Called before a frame draws; rasterisations are written to <paramref name="frameTrace"/>;
    /// <paramref name="sprites"/> are parsed in the background the first time, so the first frames
    /// that need them find them parsed.</summary>
    public void BeginFrame(Trace? frameTrace = null, SpriteLibrary? sprites = null)
    {
        frame++;
        trace = frameTrace ?? Trace.Disabled;
        if (prefetched || sprites is null)
            return;
        prefetched = true;
        var paths = new List<string>();
        foreach (var name in sprites.Names)
        {
            if (sprites.TryGet(name, out var sprite) && sprite is not null)
                paths.Add(sprite.SourcePath);
        }
        pictures.Prefetch(paths);
    }

    /// <summary>While set, <see cref="Get"/> only looks: it makes no texture (a miss gives an empty
    /// one and sets <see cref="Missed"/>) and changes nothing, for a caller that must not cost a
    /// rasterisation, as the renderer's fingerprint.</summary>
    public bool Peeking { get; set; }

    /// <summary>Set by a <see cref="Get"/> that found nothing while <see cref="Peeking"/>; the caller clears it.</summary>
    public bool Missed { get; set; }

    /// <summary>The sprite as a texture of at least about <paramref name="width"/>×<paramref name="height"/>
    /// pixels; <paramref name="stretched"/> art takes any larger texture of the sprite.</summary>
    public Texture2D Get(Sprite sprite, float width, float height, bool repeat = false, bool stretched = false)
    {
        var w = Bucket(width);
        var h = Bucket(height);
        if (!bySprite.TryGetValue(sprite.SourcePath, out var list))
        {
            list = [];
            bySprite[sprite.SourcePath] = list;
        }
        if (Peeking)
        {
            if (Smallest(list, w, h, stretched) is { } found)
                return found.Texture;
            Missed = true;
            return default;
        }
        var entry = Smallest(list, w, h, stretched) ?? Add(sprite, list, w, h);
        Raylib.SetTextureWrap(entry.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.LastUsed = frame;
        return entry.Texture;
    }

    /// <summary>True when every pixel of <paramref name="texture"/> (one of this cache's) is fully
    /// opaque, so that what it covers need not be drawn and it needs no blending.</summary>
    public bool IsOpaque(Texture2D texture) => opaque.Contains(texture.Id);

    /// <summary>Rasterises on the worker thread a texture that serves <paramref name="width"/>×<paramref name="height"/>
    /// unless one exists or is on its way; it is uploaded by a later <see cref="UploadPrepared"/>.</summary>
    public void Prepare(Sprite sprite, float width, float height, bool stretched = false)
    {
        var w = Bucket(width);
        var h = Bucket(height);
        if (bySprite.TryGetValue(sprite.SourcePath, out var list) && Smallest(list, w, h, stretched) is not null)
            return;
        if (!preparing.Add((sprite.SourcePath, w, h)))
            return;
        worker ??= new RasterWorker(pictures);
        worker.Add(sprite, w, h);
    }

    /// <summary>Textures the worker has rasterised in the frame budget; those a draw made
    /// meanwhile are dropped. Returns how many are still on their way.</summary>
    public int UploadPrepared(double budgetSeconds)
    {
        if (worker is null)
            return 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < budgetSeconds && worker.TryTake(out var done))
        {
            preparing.Remove((done.Sprite.SourcePath, done.Width, done.Height));
            if (done.Failure is not null)
                continue; // The draw that needs it rasterises it itself and reports the broken art.
            if (!bySprite.TryGetValue(done.Sprite.SourcePath, out var list))
            {
                list = [];
                bySprite[done.Sprite.SourcePath] = list;
            }
            if (!list.Exists(e => e.Width == done.Width && e.Height == done.Height))
                AddPixels(done.Sprite, list, done.Width, done.Height, done.Pixels!);
        }
        return preparing.Count;
    }

    private static Entry? Smallest(List<Entry> list, int w, int h, bool stretched)
    {
        Entry? best = null;
        foreach (var e in list)
        {
            var fits = e.Width >= w && e.Height >= h && (stretched || (e.Width <= w * MaxDownscale && e.Height <= h * MaxDownscale));
            if (fits && (best is null || (long)e.Width * e.Height < (long)best.Width * best.Height))
                best = e;
        }
        return best;
    }

    private Entry Add(Sprite sprite, List<Entry> list, int w, int h) => AddPixels(sprite, list, w, h, Rasterize(sprite, w, h));

    private Entry AddPixels(Sprite sprite, List<Entry> list, int w, int h, byte[] rgba)
    {
        var texture = Upload(rgba, w, h);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (AllOpaque(rgba))
            opaque.Add(texture.Id);
        var entry = new Entry(sprite.SourcePath, w, h, texture);
        list.Add(entry);
        trimOrder.Add(entry);
        pixels += (long)w * h;
        Rasterised++;
        trace.Write("texture", ("sprite", sprite.Name), ("width", w), ("height", h));
        Trim(entry);
        return entry;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    /// <summary>A texture of the RGBA pixels, uploaded once, straight from the managed buffer
    /// (raylib copies it to the GPU and keeps no pointer to it).</summary>
    private static unsafe Texture2D Upload(byte[] rgba, int w, int h)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>The sprite's pixels; art that cannot be drawn is a <see cref="ContentException"/>
    /// naming the file, which the launcher reports as broken content.</summary>
    private byte[] Rasterize(Sprite sprite, int w, int h)
    {
        try
        {
            return SvgRasterizer.Rasterize(pictures.Get(sprite.SourcePath), w, h);
        }
        // See SpriteRasterCheck: any exception of the parser means the art cannot be drawn.
        catch (Exception ex)
        {
            throw new ContentException([new ContentProblem(sprite.SourcePath, "$",
                $"the SVG cannot be drawn ({ex.GetType().Name}: {ex.Message}); fix or replace the file, then run 'drawbreak check-content'")]);
        }
    }

    /// <summary>The side a texture is rasterised at for a request of <paramref name="size"/> pixels:
    /// the next step of 12.5 % from <see cref="MinSide"/>, at most <see cref="SvgRasterizer.MaxSide"/>.</summary>
    internal static int Bucket(float size)
    {
        if (!(size > MinSide))
            return MinSide;
        var steps = MathF.Ceiling(MathF.Log(size / MinSide) / MathF.Log(Step) - 1e-4f);
        return Math.Clamp((int)MathF.Ceiling(MinSide * MathF.Pow(Step, steps) - 1e-3f), MinSide, SvgRasterizer.MaxSide);
    }

    private void Trim(Entry keep)
    {
        if (pixels <= Budget)
            return;
        trimOrder.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        for (var i = 0; i < trimOrder.Count && pixels > Budget; i++)
        {
            var e = trimOrder[i];
            if (e == keep || e.LastUsed == frame)
                continue;
            Raylib.UnloadTexture(e.Texture);
            opaque.Remove(e.Texture.Id);
            bySprite[e.Path].Remove(e);
            pixels -= (long)e.Width * e.Height;
            trimOrder.RemoveAt(i--);
        }
    }

    public void Dispose()
    {
        foreach (var e in trimOrder)
            Raylib.UnloadTexture(e.Texture);
        trimOrder.Clear();
        bySprite.Clear();
        opaque.Clear();
        pixels = 0;
        worker?.Dispose();
        pictures.Dispose();
    }
}
