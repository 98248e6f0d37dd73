using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Drawbreak.Platform.Audio.Synthesis;

namespace Drawbreak.Platform.Audio;

/// <summary>
/// Rendered clips kept on disk between launches (under the user's cache folder), so a launch
/// reads them instead of synthesising them again. One file holds every clip of one version of
/// the sound content, named and keyed by <see cref="Key"/>: a hash of the synthesiser's
/// <see cref="Synthesizer.Version"/> and every parameter file's name and bytes. A file is used
/// only when its header, key, length, clip names and checksum all match; anything else (a stale,
/// truncated, corrupt or foreign file) is ignored, rendered again and replaced. Writing is
/// best-effort (a cache that cannot be written only costs the next launch its time) and atomic:
/// a temporary file renamed over the old one. With <see cref="KeepsLastInMemory"/>, the clips read
/// or written last stay in memory with their key, for a tool that loads the same content again and
/// again in one process.
/// </summary>
/// <remarks>
/// File layout, little-endian: magic "DBCLIPS\n"; int32 format version; 32-byte key; int32 clip
/// count; per clip: int32 name length, UTF-8 name, int32 sample rate, int32 channels, int32
/// sample count, float32 samples; then the SHA-256 of everything before it.
/// </remarks>
public sealed class ClipCache
{
    public const int FormatVersion = 1;

    private const int ChecksumBytes = 32;

    private static ReadOnlySpan<byte> Magic => "DBCLIPS\n"u8;

    private readonly Lock gate = new();
    private (byte[] Key, AudioClip[] Clips)? last;

    public ClipCache(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory = Path.GetFullPath(directory);
    }

    public string Directory { get; }

    /// <summary>Whether the clips read or written last are kept with their key and handed out
    /// again for that key without reading the file: the file is read once a process, not once a
    /// load. Clips are never changed after they are made, so every load may share them.</summary>
    public bool KeepsLastInMemory { get; init; }

    /// <summary>The key of a set of parameter files (names and bytes, in the order loaded).</summary>
    public static byte[] Key(IReadOnlyList<(string File, byte[] Bytes)> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(number, Synthesizer.Version);
        BinaryPrimitives.WriteInt32LittleEndian(number[4..], files.Count);
        hash.AppendData(number);
        foreach (var (file, bytes) in files)
        {
            var name = Encoding.UTF8.GetBytes(file);
            BinaryPrimitives.WriteInt32LittleEndian(number, name.Length);
            BinaryPrimitives.WriteInt32LittleEndian(number[4..], bytes.Length);
            hash.AppendData(number);
            hash.AppendData(name);
            hash.AppendData(bytes);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The file that holds the clips of <paramref name="key"/>.</summary>
    public string FileFor(byte[] key) => Path.Combine(Directory, $"clips-{Convert.ToHexStringLower(key, 0, 16)}.bin");

    /// <summary>The cached clips of <paramref name="key"/>, exactly the clips named
    /// <paramref name="names"/> in that order; null when there is no such file or it fails any check.</summary>
    public AudioClip[]? TryRead(byte[] key, IReadOnlyList<string> names)
    {
        lock (gate)
        {
            if (last is { } kept && kept.Key.AsSpan().SequenceEqual(key) && kept.Clips.Select(c => c.Name).SequenceEqual(names))
                return [.. kept.Clips];
        }
        var clips = ReadFile(key, names);
        if (clips is not null)
            Remember(key, clips);
        return clips;
    }

    private void Remember(byte[] key, IReadOnlyList<AudioClip> clips)
    {
        if (!KeepsLastInMemory)
            return;
        lock (gate)
            last = ([.. key], [.. clips]);
    }

    private AudioClip[]? ReadFile(byte[] key, IReadOnlyList<string> names)
    {
        byte[] data;
        try
        {
            var path = FileFor(key);
            if (!File.Exists(path))
                return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            return Parse(data, key, names);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Stores <paramref name="clips"/> under <paramref name="key"/> and removes the files
    /// of other keys; false when the folder cannot be written (nothing else happens then).</summary>
    public bool Write(byte[] key, IReadOnlyList<AudioClip> clips)
    {
        Remember(key, clips);
        var path = FileFor(key);
        var temporary = path + $".{Environment.ProcessId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                stream.Write(Serialise(key, clips));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            foreach (var old in System.IO.Directory.EnumerateFiles(Directory, "clips-*.bin"))
            {
                if (old != path)
                    File.Delete(old);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; a later write replaces it.
            }
            return false;
        }
    }

    private static byte[] Serialise(byte[] key, IReadOnlyList<AudioClip> clips)
    {
        var size = Magic.Length + 4 + key.Length + 4 + ChecksumBytes;
        foreach (var clip in clips)
            size += 4 + Encoding.UTF8.GetByteCount(clip.Name) + 12 + clip.Samples.Length * sizeof(float);
        var data = new byte[size];
        var at = 0;
        Magic.CopyTo(data);
        at += Magic.Length;
        WriteInt(data, ref at, FormatVersion);
        key.CopyTo(data, at);
        at += key.Length;
        WriteInt(data, ref at, clips.Count);
        foreach (var clip in clips)
        {
            var name = Encoding.UTF8.GetBytes(clip.Name);
            WriteInt(data, ref at, name.Length);
            name.CopyTo(data, at);
            at += name.Length;
            WriteInt(data, ref at, clip.SampleRate);
            WriteInt(data, ref at, clip.Channels);
            WriteInt(data, ref at, clip.Samples.Length);
            var samples = MemoryMarshal.AsBytes(clip.Samples);
            if (!BitConverter.IsLittleEndian)
                throw new PlatformNotSupportedException("the clip cache is written little-endian");
            samples.CopyTo(data.AsSpan(at));
            at += samples.Length;
        }
        SHA256.HashData(data.AsSpan(0, at), data.AsSpan(at));
        return data;
    }

    private static AudioClip[] Parse(byte[] data, byte[] key, IReadOnlyList<string> names)
    {
        var body = data.Length - ChecksumBytes;
        if (body < Magic.Length + 4 + key.Length + 4 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new FormatException("not a clip cache");
        Span<byte> checksum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(data.AsSpan(0, body), checksum);
        if (!checksum.SequenceEqual(data.AsSpan(body)))
            throw new FormatException("checksum differs");
        var at = Magic.Length;
        if (ReadInt(data, ref at, body) != FormatVersion || !data.AsSpan(at, key.Length).SequenceEqual(key))
            throw new FormatException("another format or content");
        at += key.Length;
        var count = ReadInt(data, ref at, body);
        if (count != names.Count)
            throw new FormatException("another set of clips");
        var clips = new AudioClip[count];
        for (var i = 0; i < count; i++)
        {
            var nameLength = ReadInt(data, ref at, body);
            if (nameLength < 0 || nameLength > body - at)
                throw new FormatException("name runs past the end");
            var name = Encoding.UTF8.GetString(data, at, nameLength);
            at += nameLength;
            if (name != names[i])
                throw new FormatException("another clip");
            var rate = ReadInt(data, ref at, body);
            var channels = ReadInt(data, ref at, body);
            var sampleCount = ReadInt(data, ref at, body);
            if (sampleCount < 0 || sampleCount > (body - at) / sizeof(float))
                throw new FormatException("samples run past the end");
            var samples = new float[sampleCount];
            data.AsSpan(at, sampleCount * sizeof(float)).CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            at += sampleCount * sizeof(float);
            clips[i] = new AudioClip(name, rate, channels, samples);
        }
        if (at != body)
            throw new FormatException("bytes left over");
        return clips;
    }

    private static void WriteInt(byte[] data, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), value);
        at += 4;
    }

    private static int ReadInt(byte[] data, ref int at, int end)
    {
        if (end - at < 4)
            throw new FormatException("ends early");
        var value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
        at += 4;
        return value;
    }
}
