using System.Text;

namespace Drawbreak.Platform.Diagnostics;

/// <summary>
/// The log file (<c>drawbreak.log</c>): one line per entry, prefixed with the wall-clock time
/// (UTC, ISO 8601 to the millisecond) and its level. The trace never carries wall-clock time, so
/// the log file is where a player's report shows when something happened. The file
/// is opened on the first line, so a run that logs nothing creates nothing. When a line would
/// take the file past <see cref="MaxBytes"/>, the file is rotated: <c>drawbreak.log</c> becomes
/// <c>drawbreak.log.1</c>, <c>.1</c> becomes <c>.2</c> and so on, and the oldest beyond
/// <see cref="KeepFiles"/> is deleted. Lines are appended at the file's end as it is when each is
/// written, so another writer's lines are never overwritten. A failure to write (a full disk, a
/// folder gone) never reaches the game: it is reported once on the error writer, the console keeps
/// the log, and the file is left alone for the rest of the run.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Size, in bytes, beyond which the log is rotated.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How many rotated files (<c>.1</c> … <c>.N</c>) are kept besides the current one.</summary>
    public const int DefaultKeepFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly TextWriter _errors;
    private readonly TimeProvider _clock;
    private Stream? _stream;
    private long _length;
    private bool _failed;
    private bool _disposed;

    /// <param name="path">The current log file.</param>
    /// <param name="maxBytes">Rotation size in bytes (at least 1).</param>
    /// <param name="keepFiles">Rotated files kept (0 means the old log is simply dropped on rotation).</param>
    /// <param name="errors">Where a write failure is reported once; standard error by default.</param>
    /// <param name="clock">The wall clock that stamps each line; the system clock by default.</param>
    public LogFile(string path, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles, TextWriter? errors = null,
        TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        _errors = errors ?? Console.Error;
        _clock = clock ?? TimeProvider.System;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public int KeepFiles { get; }

    /// <summary>Opens the file for appending; tests put a failing stream here.</summary>
    internal Func<string, Stream> OpenStream { get; init; } = path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    /// <summary>False once a write has failed; later lines are dropped.</summary>
    public bool Working
    {
        get
        {
            lock (_gate)
            {
                return !_failed;
            }
        }
    }

    /// <summary>Appends <c>2026-01-31T12:00:00.000Z LEVEL text</c>. Continuation lines of a
    /// multi-line text are indented so that every line of the file starts with a time stamp or
    /// with white space.</summary>
    public void Write(string level, string text)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(text);
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var line = stamp + " " + level + " " + text.ReplaceLineEndings("\n    ") + "\n";
        var bytes = Utf8.GetBytes(line);
        lock (_gate)
        {
            if (_failed || _disposed)
            {
                return;
            }

            try
            {
                if (_stream is null)
                {
                    Open();
                }

                if (_stream!.CanSeek)
                {
                    // Another process appending to the same file moves its end.
                    _length = _stream.Seek(0, SeekOrigin.End);
                }

                if (_length > 0 && _length + bytes.Length > MaxBytes)
                {
                    Rotate();
                }

                _stream!.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _failed = true;
                CloseAfterFailure();
                try
                {
                    _errors.WriteLine($"drawbreak: cannot write the log file {Path}: {e.Message}; the log goes to the console only for the rest of this run");
                }
                catch (Exception report) when (report is IOException or ObjectDisposedException)
                {
                    // Standard error is gone too; nothing else can be told.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            try
            {
                _stream?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // The last line was flushed when written; closing has nothing left to lose.
            }

            _stream = null;
        }
    }

    /// <summary>Closing a stream whose write failed flushes the same bytes again, which fails
    /// the same way (a full disk): that second failure has nothing left to lose.</summary>
    private void CloseAfterFailure()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The stream's handle is released by its finaliser; the file is not written again.
        }
    }

    private void Open()
    {
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        _stream = OpenStream(Path);
        _length = _stream.CanSeek ? _stream.Length : 0;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        FileRotation.Rotate(Path, KeepFiles);
        Open();
    }
}
