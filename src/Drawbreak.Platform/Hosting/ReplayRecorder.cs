using System.Globalization;
using System.Numerics;
using System.Text;
using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// Records a session's input as a version 2 replay (see <see cref="ReplayFile"/>), written as it
/// goes: the header when created, then one line for every frame (its time step, the pointer in
/// the reference-screen pixels the game sees, the keys pressed, the wheel, a focus change), flushed to the operating system
/// each frame, so a crash, a kill or a window closed from outside keeps every frame up to the
/// last one. Writing a frame allocates nothing. A write that fails (a full disk) stops the
/// recording, keeps what was written and is reported once through <see cref="Failed"/>; it never
/// reaches the game.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Stream output;
    private readonly byte[] line = new byte[128 + (ReplayFile.MaxKeysPerFrame * 12)];
    private readonly string name;
    private int lastFrame;
    private bool disposed;

    /// <param name="output">Where the lines go; the recorder owns it and disposes it.</param>
    /// <param name="screen">The reference screen the positions are in, pixels.</param>
    /// <param name="dt">The frame length for frames after the recording's end, seconds.</param>
    /// <param name="seed">The seed of the session's random numbers, when it has one.</param>
    /// <param name="selfClosingAds">Whether full-screen ads close themselves in this session.</param>
    /// <exception cref="ArgumentException">The screen or frame length is not valid for a replay.</exception>
    public ReplayRecorder(Stream output, Vector2 screen, double dt, int? seed, bool? selfClosingAds = null)
        : this(output, screen, dt, seed, selfClosingAds, "the replay")
    {
    }

    private ReplayRecorder(Stream output, Vector2 screen, double dt, int? seed, bool? selfClosingAds, string name)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Validates the screen and frame length now rather than when the file is read.
        _ = new ReplayFile(screen, dt, []);
        if (dt > 1)
            throw new ArgumentException($"the frame length {dt} must be at most 1 s", nameof(dt));
        this.output = output;
        this.name = name;
        Screen = screen;
        var header = string.Create(CultureInfo.InvariantCulture,
            $"{{\"format\":\"{ReplayFile.FormatName}\",\"version\":{ReplayFile.StreamVersion},\"screen\":[{screen.X},{screen.Y}],\"dt\":{dt:R}{(seed is { } s ? $",\"seed\":{s}" : "")}{(selfClosingAds is { } c ? (c ? ",\"selfClosingAds\":true" : ",\"selfClosingAds\":false") : "")}}}\n");
        output.Write(Encoding.UTF8.GetBytes(header));
        output.Flush();
    }

    /// <summary>Creates (or replaces) <paramref name="path"/> and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be created; the message names it.</exception>
    public static ReplayRecorder Create(string path, Vector2 screen, double dt, int? seed, bool? selfClosingAds = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileStream stream;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot write the replay {path}: {e.Message}", e);
        }
        try
        {
            return new ReplayRecorder(stream, screen, dt, seed, selfClosingAds, "the replay " + path);
        }
        catch
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // Closing flushes the header that just failed; the first failure is the one to tell.
            }
            throw;
        }
    }

    public Vector2 Screen { get; }

    /// <summary>Frames written so far.</summary>
    public int FrameCount => lastFrame;

    /// <summary>True once a write failed: later frames are not written.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Told once, with a sentence naming the file and the cause, when a write fails.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>Writes one frame: its length, the pointer the game saw, the keys pressed.</summary>
    /// <exception cref="ArgumentException">The frame does not follow the last one, the time step
    /// or the position is not finite.</exception>
    public void Record(int frame, float seconds, PointerSample sample, IReadOnlyList<Key> keys, float wheel = 0f, bool? focus = null,
        Vector2? view = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Stopped)
            return;
        if (frame != lastFrame + 1)
            throw new ArgumentException($"frame {frame} does not follow frame {lastFrame}", nameof(frame));
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentException($"time step {seconds} is not a finite number of seconds", nameof(seconds));
        if (!float.IsFinite(sample.Position.X) || !float.IsFinite(sample.Position.Y))
            throw new ArgumentException($"position {sample.Position} is not finite", nameof(sample));
        lastFrame = frame;
        // The engine clamps a stall to a third of a second; a replay holds at most one second.
        seconds = MathF.Min(seconds, 1f);
        // A pointer far outside the window is recorded at the edge of what a replay may hold.
        var reach = Screen * ReplayFile.MaxOffScreen;
        var p = Vector2.Clamp(sample.Position, -reach, reach);

        var span = line.AsSpan();
        var n = 0;
        Append(span, ref n, "{\"f\":"u8);
        n += Format(frame, span[n..]);
        Append(span, ref n, ",\"dt\":"u8);
        n += Format(seconds, span[n..]);
        Append(span, ref n, ",\"x\":"u8);
        n += Format(p.X, span[n..]);
        Append(span, ref n, ",\"y\":"u8);
        n += Format(p.Y, span[n..]);
        Append(span, ref n, sample.Down ? ",\"down\":true"u8 : ",\"down\":false"u8);
        if (wheel != 0f && float.IsFinite(wheel))
        {
            Append(span, ref n, ",\"wheel\":"u8);
            n += Format(Math.Clamp(wheel, -1000f, 1000f), span[n..]);
        }
        if (focus is { } hasFocus)
            Append(span, ref n, hasFocus ? ",\"focus\":true"u8 : ",\"focus\":false"u8);
        if (view is { } v && float.IsFinite(v.X) && float.IsFinite(v.Y))
        {
            var side = Screen * ReplayFile.MaxOffScreen;
            Append(span, ref n, ",\"view\":["u8);
            n += Format(Math.Clamp(v.X, 1f, side.X), span[n..]);
            Append(span, ref n, ","u8);
            n += Format(Math.Clamp(v.Y, 1f, side.Y), span[n..]);
            Append(span, ref n, "]"u8);
        }
        var count = Math.Min(keys.Count, ReplayFile.MaxKeysPerFrame);
        if (count > 0)
        {
            Append(span, ref n, ",\"keys\":["u8);
            for (var i = 0; i < count; i++)
            {
                if (i > 0)
                    Append(span, ref n, ","u8);
                Append(span, ref n, "\""u8);
                n += Encoding.ASCII.GetBytes(Keyboard.NameOf(keys[i]), span[n..]);
                Append(span, ref n, "\""u8);
            }
            Append(span, ref n, "]"u8);
        }
        Append(span, ref n, "}\n"u8);
        try
        {
            output.Write(line, 0, n);
            output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stopped = true;
            Failed?.Invoke($"cannot write {name}: {e.Message}; the recording stops before frame {frame} and the game plays on. Free disk space to record again.");
        }
    }

    private static void Append(Span<byte> to, ref int at, ReadOnlySpan<byte> text)
    {
        text.CopyTo(to[at..]);
        at += text.Length;
    }

    private static int Format(int value, Span<byte> to) =>
        value.TryFormat(to, out var written, default, CultureInfo.InvariantCulture) ? written : throw new InvalidOperationException("replay line buffer too small");

    private static int Format(float value, Span<byte> to) =>
        value.TryFormat(to, out var written, "R", CultureInfo.InvariantCulture) ? written : throw new InvalidOperationException("replay line buffer too small");

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            output.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Each frame was flushed when written; after a failed write closing fails the same way.
        }
    }
}
