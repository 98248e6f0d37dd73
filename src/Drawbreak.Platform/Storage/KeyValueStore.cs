using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Files;

namespace Drawbreak.Platform.Storage;

/// <summary>
/// The persistent key-value store behind the game's saved state (<c>prefs.json</c>): string keys
/// (case-sensitive, any Unicode) to 32-bit integers or texts.
/// </summary>
/// <remarks>
/// The file is one JSON object, integers as numbers and texts as strings, written literally
/// (<c>{"关卡": 1}</c>). Every set rewrites it through <see cref="AtomicFile"/> (a temporary file of
/// its own, flushed, renamed over <c>path</c>), so a crash leaves either the old file or the new
/// one, never half of one, and a reader never finds it empty. A leftover temporary file from such
/// a crash is never read, and is removed at the next open.
/// <para>
/// Two stores on one file (two processes, or two in one) lose no write: each save holds the lock
/// file <c>path.lock</c>, reads the file as it is, keeps the keys the other store wrote since and
/// writes its own changes over them.
/// </para>
/// <para>
/// Only a regular file of at most <see cref="MaxFileBytes"/> is read. A save that is read-only is
/// read, reported and left alone: nothing is saved that session. A folder, pipe or device in its
/// place is reported and left alone too.
/// </para>
/// <para>
/// Nothing is lost silently: a file that does not parse is renamed aside to
/// <c>path.corrupt-yyyyMMddHHmmss</c> (UTC) and an error line names both paths; values of a type
/// this store does not write (a fraction, a bool, an integer beyond 32 bits) are kept and written
/// back untouched, and reading them gives the default. A failed write (a full disk) logs one error,
/// keeps every change in memory and writes them all at the next set; it never throws into game
/// code, and the file on disk keeps the last state that was written whole.
/// </para>
/// Every set writes a trace line <c>{"kind":"pref","key":…,"value":…}</c>.
/// </remarks>
public sealed class KeyValueStore
{
    private static readonly JsonWriterOptions FileWriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly object _gate = new();
    private readonly string? _path;
    private readonly GameLog _log;

    // Values are int, string, or a JsonElement for a value this store does not write itself
    // (kept so that rewriting the file never drops it). Insertion order is the file's order.
    private readonly OrderedDictionary<string, object> _values;
    private readonly bool _persist;

    // Keys set since the last successful write: they win over the file's values when saving.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _lastWriteFailed;
    private bool _noticeOwed;

    /// <summary>Largest saved state read, in bytes (the bound of every JSON file the game reads).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>How long a save waits for another store holding the lock before it counts as failed.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private KeyValueStore(string? path, GameLog log, OrderedDictionary<string, object> values, bool persist)
    {
        _path = path;
        _log = log;
        _values = values;
        _persist = persist;
    }

    /// <summary>The file behind the store; null for <see cref="InMemory"/>.</summary>
    public string? Path => _path;

    /// <summary>True while the last write failed: progress is in memory only until a write succeeds.</summary>
    public bool SaveFailing
    {
        get
        {
            lock (_gate)
            {
                return _lastWriteFailed;
            }
        }
    }

    /// <summary>Creates the temporary file of a save; tests give a stream that fails.</summary>
    internal Func<string, Stream>? CreateTemporary { get; set; }

    /// <summary>True once for each run of failed writes (the first call after a write failed,
    /// until a write succeeds and another fails): the game tells the player once, not every set.</summary>
    public bool TakeFailureNotice()
    {
        lock (_gate)
        {
            var owed = _noticeOwed;
            _noticeOwed = false;
            return owed;
        }
    }

    /// <summary>Opens the store kept in <paramref name="path"/>. Never throws for a missing,
    /// unreadable or corrupt file: see the type's remarks.</summary>
    /// <param name="timeProvider">Supplies the UTC time that names a corrupt file kept aside.</param>
    public static KeyValueStore Open(string path, GameLog log, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var full = System.IO.Path.GetFullPath(path);
        byte[] bytes;
        string? tooLarge = null;
        try
        {
            bytes = RegularFile.ReadAllBytes(full, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            AtomicFile.RemoveStale(full);
            return new KeyValueStore(full, log, new OrderedDictionary<string, object>(StringComparer.Ordinal), persist: true);
        }
        catch (FileTooLargeException)
        {
            bytes = [];
            tooLarge = $"it is larger than {MaxFileBytes} bytes, the most a saved state may hold";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would replace a file we could not even read; keep it and save nothing.
            log.Error($"cannot read the saved state {full}: {e.Message}. The game starts from defaults and will not save this session, so the file stays as it is; fix the file (or its permissions) to keep your progress.");
            return new KeyValueStore(full, log, new OrderedDictionary<string, object>(StringComparer.Ordinal), persist: false);
        }

        if (tooLarge is null && IsReadOnly(full))
        {
            TryParse(bytes, out var kept, out _);
            log.Error($"the saved state {full} is read-only: the game plays from it but saves nothing this session, and leaves it as it is. Make it writable (chmod u+w) to keep new progress.");
            return new KeyValueStore(full, log, kept, persist: false);
        }

        AtomicFile.RemoveStale(full);
        var reason = tooLarge ?? "";
        if (tooLarge is null && TryParse(bytes, out var values, out reason))
        {
            return new KeyValueStore(full, log, values, persist: true);
        }

        var now = (timeProvider ?? TimeProvider.System).GetUtcNow();
        var aside = AsidePath(full, now);
        try
        {
            File.Move(full, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the saved state {full} is unreadable ({reason}) and could not be moved aside to {aside} ({e.Message}). The game starts from defaults and will not save this session, so the file stays as it is.");
            return new KeyValueStore(full, log, new OrderedDictionary<string, object>(StringComparer.Ordinal), persist: false);
        }

        log.Error($"the saved state {full} is unreadable ({reason}); it was kept as {aside} and the game starts from defaults.");
        return new KeyValueStore(full, log, new OrderedDictionary<string, object>(StringComparer.Ordinal), persist: true);
    }

    /// <summary>A store that lives only in memory (tests, tools). Sets are still traced.</summary>
    public static KeyValueStore InMemory(GameLog? log = null) =>
        new(null, log ?? GameLog.Silent(), new OrderedDictionary<string, object>(StringComparer.Ordinal), persist: false);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when
    /// the key is absent or holds something else (a text, a fraction, a number beyond 32 bits).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value is int i ? i : defaultValue;
        }
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the
    /// key is absent or holds something else.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value is string s ? s : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Writes the changes a failed save left in memory, if any (the game calls it as it
    /// ends, the last save point there is); nothing to do costs nothing.</summary>
    public void SavePending()
    {
        lock (_gate)
        {
            if (_persist && _changed.Count > 0)
            {
                Save();
            }
        }
    }

    /// <summary>Sets every pair in one write, so a crash leaves all of them old or all new (the
    /// values one action changes belong together). One trace line per key, as for single sets.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, _) in values)
            ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            foreach (var (key, value) in values)
            {
                _values[key] = value;
                _changed.Add(key);
                _log.Trace.Write("pref", ("key", key), ("value", value));
            }
            if (_persist && values.Length > 0)
            {
                Save();
            }
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _changed.Add(key);
            _log.Trace.Write("pref", ("key", key), ("value", value));
            if (_persist)
            {
                Save();
            }
        }
    }

    private void Save()
    {
        var path = _path!;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            using (AcquireLock(path + ".lock"))
            {
                TakeOthersWrites(path);
                var buffer = new ArrayBufferWriter<byte>(256);
                using (var json = new Utf8JsonWriter(buffer, FileWriterOptions))
                {
                    WriteObject(json);
                }

                buffer.Write("\n"u8);
                AtomicFile.Write(path, buffer.WrittenSpan, CreateTemporary);
            }

            _changed.Clear();
            if (_lastWriteFailed)
            {
                _lastWriteFailed = false;
                _log.Info($"the saved state {path} is written again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a full disk would otherwise repeat it on every set.
            if (!_lastWriteFailed)
            {
                _lastWriteFailed = true;
                _noticeOwed = true;
                _log.Error($"cannot save the game state to {path}: {e.Message}. Changes are kept in memory and saved on the next successful write; free disk space or fix the folder's permissions.");
            }
        }
    }

    /// <summary>The values another store wrote to the file since this one read it, for every key
    /// this one has not changed since its last write. An unreadable file has nothing to give.</summary>
    private void TakeOthersWrites(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }

        if (!TryParse(bytes, out var onDisk, out _))
        {
            return;
        }

        foreach (var (key, value) in onDisk)
        {
            if (!_changed.Contains(key))
            {
                _values[key] = value;
            }
        }
    }

    /// <summary>The lock file held, exclusively, for one save (released when disposed, or when the
    /// process dies).</summary>
    /// <exception cref="IOException">Another store held it for longer than <see cref="LockWait"/>.</exception>
    private static FileStream AcquireLock(string lockPath)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LockWait && File.Exists(lockPath))
            {
                Thread.Sleep(1);
            }
        }
    }

    private static bool IsReadOnly(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
            }

            // The owner's write bit: the super-user could write anyway, but a player who took it
            // away wants the file left alone.
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void WriteObject(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            json.WritePropertyName(key);
            switch (value)
            {
                case int i:
                    json.WriteNumberValue(i);
                    break;
                case string s:
                    json.WriteStringValue(s);
                    break;
                case JsonElement element:
                    element.WriteTo(json);
                    break;
                default:
                    throw new InvalidOperationException($"the store holds a {value.GetType().Name} under '{key}'");
            }
        }

        json.WriteEndObject();
    }

    private static bool TryParse(byte[] bytes, out OrderedDictionary<string, object> values, out string reason)
    {
        values = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        ReadOnlyMemory<byte> content = bytes;
        if (content.Span.StartsWith("\uFEFF"u8))
        {
            content = content[3..]; // a byte order mark from an editor
        }

        if (!Utf8.IsValid(content.Span))
        {
            reason = "the file is not UTF-8 text";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Number when member.Value.TryGetInt32(out var i) => i,
                    _ => member.Value.Clone(),
                };
            }

            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
    }

    private static string AsidePath(string path, DateTimeOffset utcNow)
    {
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        // Two corrupt files within the same second must not overwrite each other.
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return aside;
    }
}
