namespace Drawbreak.Platform.Tests.Storage;

/// <summary>A stream on a disk that runs full: writes are buffered, the first
/// <see cref="GoodFlushes"/> flushes succeed, and every later one (the one a dispose makes
/// included) fails as the operating system reports a full disk.</summary>
internal sealed class FullDiskStream : MemoryStream
{
    private int flushes;

    public int GoodFlushes { get; init; }

    public override void Flush()
    {
        if (++flushes > GoodFlushes)
            throw new IOException("No space left on device");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && flushes >= GoodFlushes)
            Flush();
        base.Dispose(disposing);
    }
}
