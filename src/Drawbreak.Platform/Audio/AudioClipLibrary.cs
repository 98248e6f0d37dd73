using System.Text;
using Drawbreak.Platform.Audio.Synthesis;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Audio;

/// <summary>
/// Every clip of the game, by name: each parameter file under the audio folder
/// (<c>content/audio/*.json</c>, format in <see cref="AudioParameterFile"/> and
/// <c>content/audio/README.md</c>) is read and each clip rendered once, at load, or read back
/// from a <see cref="ClipCache"/> that holds this very content's rendering. Loading is
/// all-or-nothing: any broken file (or a clip name used twice) fails the whole load, and the
/// exception lists every problem with its file and JSON path.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> clips;

    private AudioClipLibrary(Dictionary<string, AudioClip> clips) => this.clips = clips;

    public IReadOnlyCollection<string> Names => clips.Keys;

    public IEnumerable<AudioClip> Clips => clips.Values;

    public int Count => clips.Count;

    /// <summary>Loads every <c>*.json</c> directly in <paramref name="audioDirectory"/>, in name
    /// order; with <paramref name="cache"/>, takes the clips from it when it holds this content's
    /// rendering, and otherwise renders them and stores them there.</summary>
    public static AudioClipLibrary LoadDirectory(string audioDirectory, ClipCache? cache = null)
    {
        if (!Directory.Exists(audioDirectory))
            throw new JsonFileException(audioDirectory, "$", "the audio folder does not exist; pass the game's content folder");
        var files = Directory.GetFiles(audioDirectory, "*.json").Order(StringComparer.Ordinal).ToArray();
        var root = Path.GetDirectoryName(Path.GetFullPath(audioDirectory).TrimEnd(Path.DirectorySeparatorChar)) ?? audioDirectory;
        return Load(files.Select(f => (Path.GetRelativePath(root, f), (Func<string>)(() =>
            StrictJson.ReadText(f, Path.GetRelativePath(root, f))))), cache);
    }

    /// <summary>Loads parameter texts given as (file name, JSON) pairs.</summary>
    public static AudioClipLibrary FromTexts(IEnumerable<(string File, string Json)> files) =>
        Load(files.Select(f => (f.File, (Func<string>)(() => f.Json))), cache: null);

    private static AudioClipLibrary Load(IEnumerable<(string File, Func<string> Read)> files, ClipCache? cache)
    {
        var problems = new List<JsonFileException>();
        var definitions = new List<ClipDefinition>();
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        var texts = new List<(string File, byte[] Bytes)>();
        foreach (var (file, read) in files)
        {
            try
            {
                var text = read();
                if (cache is not null)
                    texts.Add((file, Encoding.UTF8.GetBytes(text)));
                foreach (var definition in AudioParameterFile.Parse(file, text))
                {
                    if (origin.TryGetValue(definition.Name, out var first))
                    {
                        problems.Add(new JsonFileException(file, "$.clips." + definition.Name,
                            $"clip '{definition.Name}' is already defined in {first}; rename one of them"));
                        continue;
                    }
                    origin[definition.Name] = file;
                    definitions.Add(definition);
                }
            }
            catch (JsonFileException ex)
            {
                problems.Add(ex);
            }
        }
        if (problems.Count > 0)
            throw new JsonFileException(problems);
        var key = cache is null ? null : ClipCache.Key(texts);
        var rendered = key is null ? null : cache!.TryRead(key, [.. definitions.Select(d => d.Name)]);
        if (rendered is null)
        {
            var fresh = new AudioClip[definitions.Count];
            Parallel.For(0, definitions.Count, i => fresh[i] = Synthesizer.Render(definitions[i]));
            rendered = fresh;
            if (key is not null)
                cache!.Write(key, rendered);
        }
        return new AudioClipLibrary(rendered.ToDictionary(c => c.Name, StringComparer.Ordinal));
    }

    /// <summary>The clip named <paramref name="name"/> (a content reference <c>"clip:name"</c>).</summary>
    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"no audio clip '{name}'; the clips are: {string.Join(", ", clips.Keys.Order(StringComparer.Ordinal))}");

    public bool TryGet(string name, out AudioClip clip) => clips.TryGetValue(name, out clip!);
}
