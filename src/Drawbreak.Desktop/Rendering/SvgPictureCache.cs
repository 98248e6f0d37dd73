using System.Collections.Concurrent;
using Svg.Skia;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Every SVG file parsed once into a Skia picture, kept for the life of the window, so a texture
/// at a new size is a rasterisation only. <see cref="Prefetch"/> parses files on a worker thread
/// (the first parse also loads Skia and its code, about a quarter of a second), so that the first
/// frames need not wait. A file that cannot be parsed keeps its error, thrown at every use.
/// </summary>
internal sealed class SvgPictureCache : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<SKSvg>> documents = new(StringComparer.Ordinal);
    private bool disposed;

    /// <summary>The parsed file; throws what the parser threw (see <see cref="SvgRasterizer.Load"/>).</summary>
    public SKSvg Get(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return documents.GetOrAdd(path, p => new Lazy<SKSvg>(() => SvgRasterizer.Load(p), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Parses <paramref name="paths"/> in the background; errors wait for their first use.</summary>
    public void Prefetch(IReadOnlyList<string> paths) => Task.Run(() =>
    {
        foreach (var path in paths)
        {
            if (disposed)
                return;
            try
            {
                Get(path);
            }
            // Reported where the picture is used: there the error names the sprite that needs it.
            catch (Exception)
            {
            }
        }
    });

    public void Dispose()
    {
        disposed = true;
        foreach (var lazy in documents.Values)
        {
            if (lazy.IsValueCreated)
                lazy.Value.Dispose();
        }
        documents.Clear();
    }
}
