using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// The content's assets (sprites, sounds, fonts) and what content may name (component types,
/// asset kinds, value types), in one place for the game, the content check and the tests.
/// Broken asset files become content problems, never exceptions.
/// </summary>
public sealed class GameAssets
{
    // Rendering every clip takes a while; a process that builds many sessions over the same
    // content (the tests, verify-levels) renders it once. Keyed by folder and newest file time.
    private static readonly ConcurrentDictionary<(string Dir, DateTime Stamp), AudioClipLibrary> ClipCache = new();

    private GameAssets(string contentRoot, SpriteLibrary sprites, AudioClipLibrary? clips, FontLibrary fonts,
        PhysicsSettings physics, IReadOnlyList<ContentProblem> problems)
    {
        Physics = physics;
        ContentRoot = contentRoot;
        Sprites = sprites;
        Clips = clips;
        Fonts = fonts;
        Problems = problems;
    }

    public string ContentRoot { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>Null when the sound files are broken (see <see cref="Problems"/>).</summary>
    public AudioClipLibrary? Clips { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Gravity, layer names and the collision matrix of physics.json (defaults when the
    /// file is absent, or broken: see <see cref="Problems"/>).</summary>
    public PhysicsSettings Physics { get; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public static GameAssets Load(string contentRoot)
    {
        var problems = new List<ContentProblem>();
        var sprites = new SpriteLibrary(Path.Combine(contentRoot, "sprites"));
        foreach (var problem in sprites.Validate())
            problems.Add(new ContentProblem(Relative(contentRoot, problem), "$", problem));
        AudioClipLibrary? clips = null;
        try
        {
            clips = LoadClips(Path.Combine(contentRoot, "audio"));
        }
        catch (AudioContentException ex)
        {
            foreach (var p in ex.Problems)
                problems.Add(new ContentProblem(p.File, p.JsonPath, p.Reason));
        }
        var physics = new PhysicsSettings();
        var physicsFile = Path.Combine(contentRoot, "physics.json");
        try
        {
            if (File.Exists(physicsFile))
                physics = PhysicsSettings.Load(physicsFile);
        }
        catch (InvalidDataException ex)
        {
            problems.Add(new ContentProblem("physics.json", "$", ex.Message));
        }
        return new GameAssets(contentRoot, sprites, clips, new FontLibrary(Path.Combine(contentRoot, "fonts")), physics, problems);
    }

    private static AudioClipLibrary LoadClips(string dir)
    {
        var stamp = Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.json").Select(File.GetLastWriteTimeUtc).DefaultIfEmpty().Max()
            : default;
        var key = (Path.GetFullPath(dir), stamp);
        if (ClipCache.TryGetValue(key, out var cached))
            return cached;
        // Content without sounds (a test fixture, a tool's scratch folder) plays nothing.
        var library = Directory.Exists(dir) ? AudioClipLibrary.LoadDirectory(dir) : AudioClipLibrary.FromTexts([]);
        ClipCache[key] = library;
        return library;
    }

    private static string Relative(string root, string message)
    {
        var path = message.Split(':')[0];
        return Path.IsPathRooted(path) ? Path.GetRelativePath(root, path) : "sprites";
    }

    /// <summary>Every problem of the content folder: its asset files, then its scenes, prefabs and levels.</summary>
    public IReadOnlyList<ContentProblem> CheckAll(IReadOnlyList<Assembly> componentAssemblies) =>
        [.. Problems, .. ContentLibrary.Check(ContentRoot, Types(componentAssemblies), Resolvers(), Values())];

    public AssetResolvers Resolvers()
    {
        var assets = new AssetResolvers();
        assets.Register<Sprite>("sprite", name => Sprites.TryGet(name, out var s) ? s : null);
        assets.Register<AudioClip>("clip", name => Clips is not null && Clips.TryGet(name, out var c) ? c : null);
        return assets;
    }

    /// <summary>Registers the sprite and font libraries with the engine for components that look
    /// assets up; the clips go in with the audio output.</summary>
    public void Register(Engine engine)
    {
        engine.Services.Register(Sprites);
        engine.Services.Register(Fonts);
    }

    public static ComponentTypeRegistry Types(IReadOnlyList<Assembly> assemblies) =>
        ComponentTypeRegistry.FromAssemblies([.. assemblies]);

    /// <summary>Value types beyond the loader's own: colours as "#RRGGBB", "#RRGGBBAA" or an array
    /// of 3 or 4 channels from 0 to 1; layer masks as an array of layer numbers.</summary>
    public static ContentValueReaders Values()
    {
        var values = new ContentValueReaders();
        values.Register(ReadColor);
        values.Register(ReadLayerMask);
        return values;
    }

    private static LayerMask ReadLayerMask(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw new ContentValueException($"a layer mask is an array of layer numbers from 0 to {PhysicsLayers.Count - 1}, such as [10, 11]");
        var mask = LayerMask.None;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var layer) || layer is < 0 or >= PhysicsLayers.Count)
                throw new ContentValueException($"{item.GetRawText()} is not a layer number from 0 to {PhysicsLayers.Count - 1}");
            mask = mask.With(layer);
        }
        return mask;
    }

    private static Color ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return Color.TryParse(json.GetString(), out var c)
                ? c
                : throw new ContentValueException($"'{json.GetString()}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            var channels = new float[4] { 0, 0, 0, 1 };
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var v) || v is < 0f or > 1f)
                    throw new ContentValueException($"colour channel {i} must be a number from 0 to 1");
                channels[i++] = v;
            }
            return new Color(channels[0], channels[1], channels[2], channels[3]);
        }
        throw new ContentValueException("a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] with channels from 0 to 1");
    }
}
