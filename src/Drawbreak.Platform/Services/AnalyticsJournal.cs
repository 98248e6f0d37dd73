using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services;

/// <summary>
/// What one local analytics service does with the calls it receives: each call goes to the trace
/// at once (kind <c>analytics</c> with <c>service</c>, <c>call</c> and <c>values</c>, no wall-clock
/// time, so traces stay deterministic) and, once the service has started, as one JSON line to
/// <c>analytics/&lt;service&gt;.jsonl</c>:
/// <c>{"time":"…Z","session":"…","service":"…","call":"…","values":{…}}</c>.
/// </summary>
/// <remarks>
/// <para>Calls made before <see cref="Start"/> are kept (at most <see cref="MaxPendingCalls"/>) and
/// written when it runs, in the order they were made, each with the time it was made.</para>
/// <para>Each line is written by opening the file for appending, writing the whole line and
/// flushing it to the disk, so a crash loses at most the line being written. A line cut short by
/// such a crash is closed with a line end before the next line is added, so it never spoils a
/// good line; readers skip it. A file that would grow past <see cref="MaxFileBytes"/> is rotated:
/// <c>x.jsonl</c> becomes <c>x.jsonl.1</c>, <c>.1</c> becomes <c>.2</c>, and the oldest beyond
/// <see cref="KeepFiles"/> is deleted.</para>
/// <para>With no directory (tests) written calls are kept in memory (<see cref="Written"/>). A
/// write that fails is logged once as an error and the journal keeps later calls in memory for
/// the rest of the run; the game never sees the failure.</para>
/// Thread-safe.
/// </remarks>
public sealed class AnalyticsJournal
{
    /// <summary>Size, in bytes, past which a service's file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Rotated files kept besides the current one.</summary>
    public const int DefaultKeepFiles = 4;

    /// <summary>Calls kept while the service has not started; later ones are dropped (logged once).</summary>
    public const int MaxPendingCalls = 10_000;

    /// <summary>Calls kept in memory without a directory, or after a write failure.</summary>
    public const int MaxMemoryCalls = 100_000;

    /// <summary>The extension of a service's file.</summary>
    public const string FileExtension = ".jsonl";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Level texts such as 关卡12 stay readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };


    private readonly object gate = new();
    private readonly Trace trace;
    private readonly GameLog log;
    private readonly TimeProvider time;
    private readonly List<AnalyticsCall> pending = [];
    private readonly List<AnalyticsCall> memory = [];
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private bool tailChecked;
    private bool fileFailed;
    private bool droppedReported;

    /// <param name="service">The service's name: the trace's <c>service</c> field and the file's name.</param>
    /// <param name="directory">The analytics folder; null keeps calls in memory only.</param>
    /// <param name="session">Names this run in every line of the file.</param>
    public AnalyticsJournal(string service, Trace trace, GameLog log, string? directory, string session,
        TimeProvider? time = null, long maxFileBytes = DefaultMaxFileBytes, int keepFiles = DefaultKeepFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(service);
        ArgumentNullException.ThrowIfNull(trace);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(session);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        Service = service;
        this.trace = trace;
        this.log = log;
        Session = session;
        this.time = time ?? TimeProvider.System;
        MaxFileBytes = maxFileBytes;
        KeepFiles = keepFiles;
        FilePath = directory is null ? null : Path.Combine(Path.GetFullPath(directory), service + FileExtension);
    }

    public string Service { get; }

    public string Session { get; }

    /// <summary>The service's current file; null without a directory.</summary>
    public string? FilePath { get; }

    public long MaxFileBytes { get; }

    public int KeepFiles { get; }

    /// <summary>True once <see cref="Start"/> has run: calls are written as they come.</summary>
    public bool Started
    {
        get
        {
            lock (gate)
                return started;
        }
    }

    private bool started;

    /// <summary>Calls kept until the service starts.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
                return pending.Count;
        }
    }

    /// <summary>Written calls kept in memory (no directory, or after a write failure), oldest first.</summary>
    public IReadOnlyList<AnalyticsCall> Written
    {
        get
        {
            lock (gate)
                return memory.ToArray();
        }
    }

    /// <summary>Records one call: to the trace now, to the file now or when the service starts.</summary>
    /// <param name="values">The call's values in order; texts, numbers, bools, null, nested
    /// dictionaries of string to value and lists of values.</param>
    public void Record(string call, IReadOnlyDictionary<string, object?> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(call);
        ArgumentNullException.ThrowIfNull(values);
        var entry = new AnalyticsCall(Service, call, values, time.GetUtcNow(), Session);
        lock (gate)
        {
            trace.Write("analytics", ("service", Service), ("call", call), ("values", values));
            if (!started)
            {
                if (pending.Count < MaxPendingCalls)
                {
                    pending.Add(entry);
                }
                else if (!droppedReported)
                {
                    droppedReported = true;
                    log.Error($"{Service} has not started and already holds {MaxPendingCalls} calls; later calls of this run are dropped");
                }

                return;
            }

            Write(entry);
        }
    }

    /// <summary>Starts the service: the calls kept so far are written in order, later calls as
    /// they come. A repeated start changes nothing.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (started)
                return;
            started = true;
            foreach (var entry in pending)
                Write(entry);
            pending.Clear();
        }
    }

    private void Write(AnalyticsCall entry)
    {
        if (FilePath is null || fileFailed)
        {
            if (memory.Count < MaxMemoryCalls)
                memory.Add(entry);
            return;
        }

        var line = FormatLine(entry);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (!tailChecked)
            {
                tailChecked = true;
                if (EndsInsideALine(FilePath))
                    line = [(byte)'\n', .. line];
            }

            var length = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (length > 0 && length + line.Length > MaxFileBytes)
                FileRotation.Rotate(FilePath, KeepFiles);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
            memory.Add(entry);
            log.Error($"cannot write the analytics file {FilePath}: {e.Message}; {Service} keeps its calls in memory for the rest of this run. Free disk space or fix the folder's permissions.");
        }
    }

    /// <summary>True when the file's last byte is not a line end: a line cut short by a crash.</summary>
    private static bool EndsInsideALine(string path)
    {
        if (!File.Exists(path))
            return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0)
            return false;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>The name of the <paramref name="index"/>-th rotated file (1 is the newest).</summary>
    public static string RotatedPath(string path, int index) => FileRotation.RotatedPath(path, index);

    private byte[] FormatLine(AnalyticsCall entry)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", entry.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", entry.Session);
            json.WriteString("service", entry.Service);
            json.WriteString("call", entry.Call);
            json.WritePropertyName("values");
            Trace.WriteValue(json, entry.Values, depth: 0);
            json.WriteEndObject();
        }

        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }
}
