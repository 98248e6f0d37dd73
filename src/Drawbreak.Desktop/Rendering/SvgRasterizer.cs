using SkiaSharp;
using Svg.Skia;

namespace Drawbreak.Desktop.Rendering;

/// <summary>Draws an SVG file into straight-alpha RGBA bytes of a given pixel size (Svg.Skia),
/// which is what a raylib texture of format R8G8B8A8 takes. Needs no window.</summary>
internal static class SvgRasterizer
{
    /// <summary>Largest texture side drawn; bigger requests are clamped (GPU limits, memory).</summary>
    public const int MaxSide = 4096;

    private const string WarmUpSvg = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'>"
        + "<defs><linearGradient id='g'><stop offset='0' stop-color='#fff'/><stop offset='1' stop-color='#000'/></linearGradient></defs>"
        + "<path d='M0 0 L8 0 L4 8 Z' fill='url(#g)' stroke='#000'/></svg>";

    /// <summary>Loads Skia and runs the parser and rasteriser once on a worker thread: the first
    /// use in a process costs about a quarter of a second, which the first frame need not wait for.</summary>
    public static void WarmUp() => Task.Run(() =>
    {
        try
        {
            using var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(WarmUpSvg));
            if (svg.Load(stream) is not null)
                Rasterize(svg, 8, 8);
        }
        // Only a head start: a library that fails here fails again, and is reported, where art is drawn.
        catch (Exception)
        {
        }
    });

    /// <summary>Parses the file; throws when it cannot be read or has no size.</summary>
    public static SKSvg Load(string svgPath)
    {
        var svg = new SKSvg();
        try
        {
            using var file = Platform.Files.RegularFile.OpenRead(svgPath);
            var picture = svg.Load(file)
                ?? throw new InvalidDataException($"{svgPath}: Svg.Skia could not read this SVG");
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0)
                throw new InvalidDataException($"{svgPath}: the SVG has an empty size");
            return svg;
        }
        catch
        {
            svg.Dispose();
            throw;
        }
    }

    public static byte[] Rasterize(string svgPath, int width, int height)
    {
        using var svg = Load(svgPath);
        return Rasterize(svg, width, height);
    }

    /// <summary>Draws a parsed file (from <see cref="Load"/>); safe on any thread.</summary>
    public static byte[] Rasterize(SKSvg svg, int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var picture = svg.Picture!;
        var bounds = picture.CullRect;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var pixels = bitmap.GetPixelSpan().ToArray();
        Unpremultiply(pixels);
        return pixels;
    }

    private static void Unpremultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255)
                continue;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }
}
