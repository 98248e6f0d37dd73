using System.Collections.Concurrent;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Rasterises sprites on a thread of its own, in the order asked, for <see cref="TextureCache"/>
/// to upload on the window's thread: what a scene may draw later is drawn while the frames go on.
/// Skia pictures are immutable, so the worker and the window's thread may draw one at once.
/// </summary>
internal sealed class RasterWorker : IDisposable
{
    private readonly SvgPictureCache pictures;
    private readonly BlockingCollection<(Sprite Sprite, int Width, int Height)> jobs = new();
    private readonly ConcurrentQueue<Raster> done = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    /// <summary>A finished job: the pixels, or why there are none.</summary>
    public sealed record Raster(Sprite Sprite, int Width, int Height, byte[]? Pixels, Exception? Failure);

    public RasterWorker(SvgPictureCache pictures)
    {
        this.pictures = pictures;
        thread = new Thread(Run) { IsBackground = true, Name = "texture rasteriser", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    public void Add(Sprite sprite, int width, int height) => jobs.Add((sprite, width, height));

    public bool TryTake(out Raster raster) => done.TryDequeue(out raster!);

    private void Run()
    {
        try
        {
            Drain();
        }
        // Disposed: the jobs left are not wanted any more.
        catch (OperationCanceledException)
        {
        }
    }

    private void Drain()
    {
        foreach (var (sprite, w, h) in jobs.GetConsumingEnumerable(stop.Token))
        {
            try
            {
                done.Enqueue(new Raster(sprite, w, h, SvgRasterizer.Rasterize(pictures.Get(sprite.SourcePath), w, h), null));
            }
            // Handed back: the window's thread reports broken art where it is drawn.
            catch (Exception ex)
            {
                done.Enqueue(new Raster(sprite, w, h, null, ex));
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        jobs.Dispose();
        stop.Dispose();
    }
}
