using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Drawbreak.Platform.Files;

namespace Drawbreak.Platform.Content;

/// <summary>
/// The files of a level pack, read but not yet built: a folder or a zip file holding the manifest
/// <see cref="ManifestFile"/> (<c>{"name": "…", "author": "…", "levels": ["first", "second"]}</c>,
/// the levels in play order) and one level file a level, <c>levels/NAME.json</c>, in the format of
/// the content's own levels. Nothing is ever unpacked to the disk: only the manifest and the level
/// files it names are read from a zip, each at most <see cref="MaxFileBytes"/>. Every refusal is a
/// <see cref="LevelPackException"/> with the pack's path and the reason.
/// </summary>
public sealed partial class LevelPackSource
{
    public const string ManifestFile = "pack.json";
    public const string LevelsFolder = "levels";
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>The most bytes all the files of one pack may hold together.</summary>
    public const long MaxPackBytes = 64L * 1024 * 1024;
    public const int MaxLevels = 500;
    public const int MaxNameLength = 60;

    /// <summary>The name of the pack the game makes of the player's own levels folder.</summary>
    public const string UserLevelsName = "My levels";

    private LevelPackSource(string path, string name, string author, IReadOnlyList<string> order, IReadOnlyDictionary<string, string> texts)
    {
        Path = path;
        Name = name;
        Author = author;
        Order = order;
        Texts = texts;
    }

    /// <summary>The folder or zip file, as given.</summary>
    public string Path { get; }

    public string Name { get; }

    public string Author { get; }

    /// <summary>The levels' names in play order.</summary>
    public IReadOnlyList<string> Order { get; }

    /// <summary>Each level's file text, by its name.</summary>
    public IReadOnlyDictionary<string, string> Texts { get; }

    /// <summary>The level file of level <paramref name="name"/> inside a pack.</summary>
    public static string FileOf(string name) => $"{LevelsFolder}/{name}.json";

    /// <summary>Reads the pack at <paramref name="path"/>: a folder, or a zip file.</summary>
    /// <exception cref="LevelPackException">Anything that keeps the pack from being read.</exception>
    public static LevelPackSource Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (Directory.Exists(path))
                return FromFiles(path, file => ReadFolderFile(path, file));
            if (!File.Exists(path))
                throw new LevelPackException(path, "there is no such folder or zip file");
            using var stream = RegularFile.OpenRead(path);
            ZipArchive zip;
            try
            {
                zip = new ZipArchive(stream, ZipArchiveMode.Read);
            }
            catch (InvalidDataException ex)
            {
                throw new LevelPackException(path, $"it is neither a folder nor a readable zip file ({ex.Message})", ex);
            }
            using (zip)
                return FromFiles(path, file => ReadZipEntry(path, zip, file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelPackException(path, ex.Message, ex);
        }
    }

    /// <summary>The player's own levels folder as a pack named <see cref="UserLevelsName"/>: every
    /// <c>NAME.json</c> directly in it, in ordinal order of the names; null when the folder is
    /// missing or holds no level file. A manifest in the folder, when there is one, is used instead.</summary>
    public static LevelPackSource? ReadUserFolder(string dir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dir);
        if (!Directory.Exists(dir))
            return null;
        if (File.Exists(System.IO.Path.Combine(dir, ManifestFile)))
            return Read(dir);
        var names = Directory.EnumerateFiles(dir, "*.json")
            .Select(f => System.IO.Path.GetFileName(f)[..^".json".Length])
            .Where(n => NamePattern().IsMatch(n))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (names.Count == 0)
            return null;
        if (names.Count > MaxLevels)
            throw new LevelPackException(dir, $"it holds {names.Count} level files; a pack holds at most {MaxLevels}");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        long total = 0;
        try
        {
            foreach (var name in names)
            {
                var bytes = RegularFile.ReadAllBytes(System.IO.Path.Combine(dir, $"{name}.json"), MaxFileBytes);
                total += bytes.Length;
                if (total > MaxPackBytes)
                    throw new LevelPackException(dir, $"its level files hold more than {MaxPackBytes / (1024 * 1024)} MiB together");
                texts[name] = Decode(dir, $"{name}.json", bytes);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelPackException(dir, ex.Message, ex);
        }
        return new LevelPackSource(dir, UserLevelsName, "", names, texts);
    }

    private static LevelPackSource FromFiles(string path, Func<string, byte[]?> read)
    {
        var manifestBytes = read(ManifestFile)
            ?? throw new LevelPackException(path, $"it has no {ManifestFile}; a pack holds {ManifestFile} ({{\"name\": …, \"author\": …, \"levels\": […]}}) and {LevelsFolder}/NAME.json for each level");
        var (name, author, order) = ReadManifest(path, Decode(path, ManifestFile, manifestBytes));
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        long total = manifestBytes.Length;
        foreach (var level in order)
        {
            var file = FileOf(level);
            var bytes = read(file)
                ?? throw new LevelPackException(path, $"{ManifestFile} names level '{level}', but the pack has no {file}; add the file or take the name out of \"levels\"");
            total += bytes.Length;
            if (total > MaxPackBytes)
                throw new LevelPackException(path, $"its files hold more than {MaxPackBytes / (1024 * 1024)} MiB together");
            texts[level] = Decode(path, file, bytes);
        }
        return new LevelPackSource(path, name, author, order, texts);
    }

    private static (string Name, string Author, IReadOnlyList<string> Order) ReadManifest(string path, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            throw new LevelPackException(path, $"{ManifestFile} is not valid JSON ({ex.Message})", ex);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Bad(path, "is not a JSON object");
            string? name = null, author = null;
            List<string>? order = null;
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "name":
                        name = Text(path, member, required: true);
                        break;
                    case "author":
                        author = Text(path, member, required: false);
                        break;
                    case "levels":
                        order = Levels(path, member.Value);
                        break;
                    default:
                        throw Bad(path, $"has an unknown member \"{member.Name}\"; a manifest has \"name\", \"author\" and \"levels\"");
                }
            }
            if (name is null)
                throw Bad(path, "has no \"name\": give the pack's name, as the level select shows it");
            if (order is null)
                throw Bad(path, "has no \"levels\": list the levels' names in play order");
            return (name, author ?? "", order);
        }
    }

    private static string Text(string path, JsonProperty member, bool required)
    {
        if (member.Value.ValueKind != JsonValueKind.String)
            throw Bad(path, $"\"{member.Name}\" is not a string");
        var value = member.Value.GetString()!.Trim();
        if (required && value.Length == 0)
            throw Bad(path, $"\"{member.Name}\" is empty");
        if (value.Length > MaxNameLength)
            throw Bad(path, $"\"{member.Name}\" is {value.Length} characters long; keep it to {MaxNameLength}");
        if (value.Any(char.IsControl))
            throw Bad(path, $"\"{member.Name}\" holds a control character");
        return value;
    }

    private static List<string> Levels(string path, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Bad(path, "\"levels\" is not an array of level names");
        var order = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { } level || !NamePattern().IsMatch(level))
                throw Bad(path, $"\"levels\" holds {item.GetRawText()}, which is no level name (letters, digits, '_' and '-', as level01)");
            if (order.Contains(level, StringComparer.Ordinal))
                throw Bad(path, $"\"levels\" names '{level}' twice");
            order.Add(level);
        }
        if (order.Count == 0)
            throw Bad(path, "\"levels\" is empty: a pack has at least one level");
        if (order.Count > MaxLevels)
            throw Bad(path, $"\"levels\" names {order.Count} levels; a pack holds at most {MaxLevels}");
        return order;
    }

    private static LevelPackException Bad(string path, string what) => new(path, $"{ManifestFile} {what}");

    private static string Decode(string path, string file, byte[] bytes)
    {
        try
        {
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            throw new LevelPackException(path, $"{file} is not UTF-8 text", ex);
        }
    }

    private static byte[]? ReadFolderFile(string dir, string file)
    {
        var full = System.IO.Path.Combine(dir, file);
        if (!File.Exists(full) && !Directory.Exists(full))
            return null;
        try
        {
            return RegularFile.ReadAllBytes(full, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new LevelPackException(dir, $"{file} is larger than {MaxFileBytes / (1024 * 1024)} MiB");
        }
    }

    private static byte[]? ReadZipEntry(string path, ZipArchive zip, string file)
    {
        // Entries are looked up by exact name; no name in the zip becomes a path on the disk.
        var entry = zip.GetEntry(file);
        if (entry is null)
            return null;
        if (entry.Length > MaxFileBytes)
            throw new LevelPackException(path, $"{file} is larger than {MaxFileBytes / (1024 * 1024)} MiB");
        try
        {
            using var stream = entry.Open();
            var bytes = RegularFile.ReadAtMost(stream, MaxFileBytes + 1L);
            if (bytes.Length > MaxFileBytes)
                throw new LevelPackException(path, $"{file} is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            return bytes;
        }
        catch (InvalidDataException ex)
        {
            throw new LevelPackException(path, $"{file} cannot be unpacked ({ex.Message})", ex);
        }
    }

    /// <summary>A level name: letters, digits, '_' and '-'; never a path.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex NamePattern();
}
