using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Drawbreak.Platform.Diagnostics;

/// <summary>
/// The trace: one JSON object a line, each starting with <c>frame</c>, game <c>time</c> and
/// <c>kind</c>, then the caller's fields in the caller's order. Nothing here reads the wall
/// clock, so the same content and input give the same file, byte for byte.
/// </summary>
/// <remarks>
/// Field values may be null, strings, booleans, integers, <see cref="float"/> and
/// <see cref="double"/> (shortest round-trip text, always with a decimal point or exponent so a
/// reader can tell them from integers; NaN and infinities become null), enums (their name),
/// <see cref="IReadOnlyDictionary{TKey,TValue}"/> of string to value (an object, in the
/// dictionary's enumeration order: pass an <see cref="OrderedDictionary{TKey,TValue}"/> when the
/// order matters) and any other <see cref="IEnumerable"/> (an array). Any other type is a
/// programming error and throws <see cref="ArgumentException"/> before anything is written.
/// Each line is handed to the writer in one call; the writer buffers, and the trace flushes it
/// on <see cref="Flush"/> (the log calls it after every error line), at most
/// <see cref="FlushInterval"/> after a line was written (<see cref="FlushIfDue"/>, once a frame,
/// so a reader following the file keeps up), on <see cref="Dispose"/>, and, for a trace that
/// owns its file, when the process exits or dies of an unhandled exception. If the writer fails
/// (disk full), that is reported once on standard error and the trace stops; the game goes on.
/// </remarks>
public sealed class Trace : IDisposable
{
    /// <summary>Game time is written rounded to this many decimals.</summary>
    public const int TimeDecimals = 6;

    /// <summary>Nesting of objects and arrays in one field value beyond this is refused.</summary>
    public const int MaxValueDepth = 32;

    /// <summary>The longest a written line waits in the buffer before <see cref="FlushIfDue"/>
    /// flushes it, in wall-clock time (it decides when bytes leave, never what they are).</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>Buffer of a trace file, in bytes: a few hundred lines.</summary>
    public const int FileBufferBytes = 64 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The trace keeps CJK labels and keys as written ("关卡"), not as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
    };

    private readonly object _gate = new();
    private readonly TextWriter? _writer;
    private readonly IFrameClock? _clock;
    private readonly bool _ownsWriter;
    private readonly TextWriter _failureReport;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _json;
    private bool _failed;
    private bool _disposed;
    private bool _pending;
    private long _firstPendingTimestamp;

    /// <summary>A trace writing to <paramref name="writer"/>; the caller keeps ownership of it
    /// (Dispose flushes but does not close it).</summary>
    public Trace(TextWriter writer, IFrameClock clock)
        : this(writer, clock, ownsWriter: false, failureReport: null)
    {
    }

    private Trace(TextWriter? writer, IFrameClock? clock, bool ownsWriter, TextWriter? failureReport)
    {
        if (writer is not null)
        {
            ArgumentNullException.ThrowIfNull(clock);
        }

        _writer = writer;
        _clock = clock;
        _ownsWriter = ownsWriter;
        _failureReport = failureReport ?? Console.Error;
        if (ownsWriter)
        {
            // Nothing buffered is lost when the process ends without disposing the trace: an
            // exception nobody catches skips the callers' finally blocks, and Environment.Exit
            // skips them too.
            AppDomain.CurrentDomain.UnhandledException += OnProcessEnding;
            AppDomain.CurrentDomain.ProcessExit += OnProcessEnding;
        }
    }

    /// <summary>A trace that writes nothing; <see cref="Write"/> returns at once.</summary>
    public static Trace Disabled { get; } = new(null, null, ownsWriter: false, failureReport: null);

    /// <summary>True when lines are being written.</summary>
    public bool Enabled
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null && !_failed && !_disposed;
            }
        }
    }

    /// <summary>Opens (truncates) <paramref name="path"/> as a UTF-8 trace file without a byte
    /// order mark, creating its directory.</summary>
    /// <exception cref="IOException">The file cannot be created; the message names it.</exception>
    public static Trace ToFile(string path, IFrameClock clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(clock);
        StreamWriter writer;
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, FileBufferBytes);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), FileBufferBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot create the trace file {path}: {e.Message}", e);
        }

        return new Trace(writer, clock, ownsWriter: true, failureReport: null);
    }

    /// <summary>Writes one line of the given <paramref name="kind"/> stamped with the clock's
    /// frame and time. The fields are a span, so a call site builds no array (a disabled trace
    /// costs nothing but the call).</summary>
    public void Write(string kind, params ReadOnlySpan<(string Key, object? Value)> fields)
    {
        if (_writer is null)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(kind);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_failed)
            {
                return;
            }

            var line = Format(_clock!.Frame, _clock.Time, kind, fields);
            try
            {
                _writer.Write(line);
                if (!_pending)
                {
                    _pending = true;
                    _firstPendingTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                ReportFailure(e);
            }
        }
    }

    /// <summary>Hands every buffered line to the file (or the caller's writer) now.</summary>
    public void Flush()
    {
        if (_writer is null)
        {
            return;
        }

        lock (_gate)
        {
            FlushLocked();
        }
    }

    /// <summary>Flushes when a line has waited <see cref="FlushInterval"/> or more; called once a
    /// frame. Costs a flag test when nothing waits.</summary>
    public void FlushIfDue()
    {
        if (_writer is null || !_pending)
        {
            return;
        }

        lock (_gate)
        {
            if (_pending && System.Diagnostics.Stopwatch.GetElapsedTime(_firstPendingTimestamp) >= FlushInterval)
            {
                FlushLocked();
            }
        }
    }

    private void FlushLocked()
    {
        if (_disposed || _failed || !_pending)
        {
            return;
        }

        _pending = false;
        try
        {
            _writer!.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            ReportFailure(e);
        }
    }

    private void OnProcessEnding(object? sender, EventArgs e) => Flush();

    public void Dispose()
    {
        if (_writer is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_ownsWriter)
            {
                AppDomain.CurrentDomain.UnhandledException -= OnProcessEnding;
                AppDomain.CurrentDomain.ProcessExit -= OnProcessEnding;
            }

            _disposed = true;
            _pending = false;
            try
            {
                if (!_failed)
                {
                    _writer.Flush();
                }

                if (_ownsWriter)
                {
                    _writer.Dispose();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failed)
                {
                    ReportFailure(e);
                }
            }
        }
    }

    /// <summary>Formats a game time the way the trace writes it (for readers comparing times).</summary>
    public static string FormatTime(double time) => FormatDouble(Math.Round(time, TimeDecimals, MidpointRounding.AwayFromZero));

    private string Format(int frame, double time, string kind, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        _buffer.ResetWrittenCount();
        // One writer for every line (under the lock), reset onto the emptied buffer.
        var json = _json ??= new Utf8JsonWriter(_buffer, WriterOptions);
        json.Reset(_buffer);
        try
        {
            json.WriteStartObject();
            json.WriteNumber("frame", frame);
            json.WritePropertyName("time");
            json.WriteRawValue(FormatTime(time), skipInputValidation: true);
            json.WriteString("kind", kind);
            foreach (var (key, value) in fields)
            {
                ArgumentNullException.ThrowIfNull(key, nameof(fields));
                json.WritePropertyName(key);
                WriteValue(json, value, depth: 0);
            }

            json.WriteEndObject();
            json.Flush();
        }
        catch
        {
            // A refused value leaves the writer mid-object: the next line starts from a new one.
            _json = null;
            throw;
        }

        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    /// <summary>Writes one trace value (the value kinds <see cref="Write"/> accepts); shared by the
    /// writers that record the same calls elsewhere, so both agree on every number and text.</summary>
    internal static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        if (depth > MaxValueDepth)
        {
            throw new ArgumentException($"a trace value is nested deeper than {MaxValueDepth} levels (a cycle?)");
        }

        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            case double d:
                WriteDouble(json, d);
                break;
            case float f:
                if (float.IsFinite(f))
                {
                    json.WriteRawValue(WithPoint(f.ToString("R", CultureInfo.InvariantCulture)), skipInputValidation: true);
                }
                else
                {
                    json.WriteNullValue();
                }

                break;
            case short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                json.WriteNumberValue(ul);
                break;
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            case IReadOnlyDictionary<string, object?> map:
                json.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, item, depth + 1);
                }

                json.WriteEndObject();
                break;
            case IEnumerable items:
                json.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(json, item, depth + 1);
                }

                json.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"a trace field cannot hold a {value.GetType().Name}; pass a number, text, bool, enum, dictionary or list");
        }
    }

    private static void WriteDouble(Utf8JsonWriter json, double d)
    {
        if (double.IsFinite(d))
        {
            json.WriteRawValue(FormatDouble(d), skipInputValidation: true);
        }
        else
        {
            json.WriteNullValue();
        }
    }

    private static string FormatDouble(double d) =>
        double.IsFinite(d) ? WithPoint(d.ToString("R", CultureInfo.InvariantCulture)) : "null";

    // "R" gives the shortest text that parses back to the same value; integral values get a
    // ".0" so a double never reads back as an integer.
    private static string WithPoint(string number) =>
        number.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? number : number + ".0";

    private void ReportFailure(Exception e)
    {
        try
        {
            _failureReport.WriteLine($"drawbreak: the trace can no longer be written ({e.Message}); tracing is off for the rest of this run");
        }
        catch (IOException)
        {
            // Standard error itself is gone; there is nobody left to tell.
        }
    }
}
