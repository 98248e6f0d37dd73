using System.Reflection;
using System.Text.Json;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// The content's assets (sprites, sounds, fonts) and what content may name (component types,
/// asset kinds, value types), in one place for the game, the content check and the tests.
/// Broken asset files become content problems, never exceptions.
/// </summary>
public sealed class GameAssets
{
    private readonly Task<(AudioClipLibrary? Library, IReadOnlyList<ContentProblem> Problems)> clips;
    private readonly Task<IReadOnlyList<ContentProblem>> spriteProblems;
    private readonly IReadOnlyList<ContentProblem> physicsProblems;
    private IReadOnlyList<ContentProblem>? problems;

    private GameAssets(string contentRoot, SpriteLibrary sprites, Task<(AudioClipLibrary?, IReadOnlyList<ContentProblem>)> clips,
        Task<IReadOnlyList<ContentProblem>> spriteProblems, FontLibrary fonts, PhysicsSettings physics, IReadOnlyList<ContentProblem> physicsProblems)
    {
        Physics = physics;
        ContentRoot = contentRoot;
        Sprites = sprites;
        this.clips = clips;
        this.spriteProblems = spriteProblems;
        Fonts = fonts;
        this.physicsProblems = physicsProblems;
    }

    public string ContentRoot { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>Null when the sound files are broken (see <see cref="Problems"/>). Waits for the
    /// sounds when they are still being read or rendered.</summary>
    public AudioClipLibrary? Clips => clips.GetAwaiter().GetResult().Library;

    public FontLibrary Fonts { get; }

    /// <summary>Gravity, layer names and the collision matrix of physics.json (defaults when the
    /// file is absent, or broken: see <see cref="Problems"/>).</summary>
    public PhysicsSettings Physics { get; }

    /// <summary>The broken sprites, sounds and physics settings; waits for the checks still running.</summary>
    public IReadOnlyList<ContentProblem> Problems => problems ??=
        [.. spriteProblems.GetAwaiter().GetResult(), .. clips.GetAwaiter().GetResult().Problems, .. physicsProblems];

    /// <summary>No assets: no sprites, fonts or sounds, default physics.</summary>
    public static GameAssets None { get; } = new("", new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "no-content", "sprites")),
        Task.FromResult<(AudioClipLibrary?, IReadOnlyList<ContentProblem>)>((AudioClipLibrary.FromTexts([]), [])),
        Task.FromResult<IReadOnlyList<ContentProblem>>([]),
        new FontLibrary(Path.Combine(AppContext.BaseDirectory, "no-content", "fonts")), new PhysicsSettings(), []);

    /// <summary>Loads the assets of <paramref name="contentRoot"/>; the sounds come from
    /// <paramref name="clipCache"/> when it holds their rendering (and go into it when not).
    /// Reading the sounds and checking every sprite take a while and share nothing with the rest
    /// of a content load, so they run on other threads meanwhile; <see cref="Clips"/> and
    /// <see cref="Problems"/> wait for them.</summary>
    public static GameAssets Load(string contentRoot, ClipCache? clipCache = null)
    {
        var sprites = new SpriteLibrary(Path.Combine(contentRoot, "sprites"));
        var audio = Path.Combine(contentRoot, "audio");
        var clips = Task.Run(() => LoadClips(audio, clipCache));
        var spriteProblems = Task.Run(() => (IReadOnlyList<ContentProblem>)
            [.. sprites.Validate().Select(problem => new ContentProblem(Relative(contentRoot, problem), "$", problem))]);
        var physicsProblems = new List<ContentProblem>();
        var physics = new PhysicsSettings();
        var physicsFile = Path.Combine(contentRoot, "physics.json");
        try
        {
            if (File.Exists(physicsFile))
                physics = PhysicsSettings.Load(physicsFile);
        }
        catch (JsonFileException ex)
        {
            physicsProblems.Add(new ContentProblem("physics.json", ex.JsonPath, ex.Hint.Length == 0 ? ex.Reason : $"{ex.Reason}. {ex.Hint}"));
        }
        return new GameAssets(contentRoot, sprites, clips, spriteProblems, new FontLibrary(Path.Combine(contentRoot, "fonts")), physics, physicsProblems);
    }

    // Content without sounds (a test fixture, a tool's scratch folder) plays nothing.
    private static (AudioClipLibrary?, IReadOnlyList<ContentProblem>) LoadClips(string dir, ClipCache? cache)
    {
        try
        {
            return (Directory.Exists(dir) ? AudioClipLibrary.LoadDirectory(dir, cache) : AudioClipLibrary.FromTexts([]), []);
        }
        catch (JsonFileException ex)
        {
            return (null, [.. ex.Problems.Select(p => new ContentProblem(p.File, p.JsonPath, p.Reason))]);
        }
    }

    private static string Relative(string root, string message)
    {
        var path = message.Split(':')[0];
        return Path.IsPathRooted(path) ? Path.GetRelativePath(root, path) : "sprites";
    }

    public AssetResolvers Resolvers()
    {
        var assets = new AssetResolvers();
        assets.Register<Sprite>("sprite", name => Sprites.TryGet(name, out var s) ? s : null);
        assets.Register<AudioClip>("clip", name => Clips is not null && Clips.TryGet(name, out var c) ? c : null);
        return assets;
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

    private static LayerMask ReadLayerMask(JsonCursor json)
    {
        const string Expected = "a layer mask is an array of layer numbers from 0 to 31, such as [0, 11, 14]";
        if (json.Kind != JsonValueKind.Array)
            throw json.Fail(Expected);
        var mask = LayerMask.None;
        foreach (var item in json.Items())
        {
            if (item.Kind != JsonValueKind.Number || !item.Element.TryGetInt32(out var layer) || layer is < 0 or >= PhysicsLayers.Count)
                throw item.Fail($"not a layer; {Expected}");
            if (mask.Contains(layer))
                throw item.Fail($"layer {layer} is listed twice; list each layer once");
            mask = mask.With(layer);
        }
        return mask;
    }

    private static Color ReadColor(JsonCursor json)
    {
        if (json.Kind == JsonValueKind.String)
        {
            return Color.TryParse(json.AsString(), out var c)
                ? c
                : throw json.Fail($"'{json.AsString()}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (json.Kind == JsonValueKind.Array && json.Count is 3 or 4)
        {
            var channels = new float[4] { 0, 0, 0, 1 };
            var i = 0;
            foreach (var item in json.Items())
            {
                if (item.Kind != JsonValueKind.Number || !item.Element.TryGetSingle(out var v) || v is < 0f or > 1f)
                    throw json.Fail($"colour channel {i} must be a number from 0 to 1");
                channels[i++] = v;
            }
            return new Color(channels[0], channels[1], channels[2], channels[3]);
        }
        throw json.Fail("a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] with channels from 0 to 1");
    }
}
