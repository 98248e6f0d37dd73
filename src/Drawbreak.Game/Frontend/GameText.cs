using System.Globalization;
using System.Text.Json;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The interface texts of the running game, one table per language under the content's
/// <see cref="Folder"/> (<c>en.json</c>, <c>zh.json</c>: one object, key to text). The language
/// is the one chosen in the settings (<see cref="Preferences.Language"/>), else the system
/// locale's (<c>LC_ALL</c>, then <c>LC_MESSAGES</c>, then <c>LANG</c>: Chinese when it starts
/// with "zh", English otherwise). Stored keys, analytics values and log lines never come from
/// here. A key a table lacks shows as the key itself, with one error line naming it; a game
/// without content (scenes built in code) has no tables and shows keys, but its level label is
/// built in.
/// </summary>
public sealed class GameText
{
    public const string Folder = "strings";
    public const string English = "en";
    public const string Chinese = "zh";

    /// <summary>The key of the level label; its text holds <c>{0}</c> for the number.</summary>
    public const string LevelLabelKey = "level.label";

    public static readonly string[] Languages = [English, Chinese];

    /// <summary>The keys the game's code asks for (beside the <see cref="LocalizedText"/> keys and
    /// the level select's theme names of the content): every table must have them.</summary>
    public static readonly string[] CodeKeys =
    [
        LevelLabelKey, "complete.ink", "countdown.timeLeft", "countdown.survive",
        "fail.timeRanOut", "fail.lineHitFriend", "fail.friendHit", "fail.friendInBlast", "fail.otherwise",
        "ending.passed", "ending.stars",
    ];

    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The running game's texts.</summary>
    public static GameText Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Context.Get<GameText>();
    }

    /// <summary>The language of the system locale, by the POSIX order of the variables.</summary>
    public static string SystemLanguage(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (environment(name) is { Length: > 0 } value)
                return value.StartsWith(Chinese, StringComparison.OrdinalIgnoreCase) ? Chinese : English;
        }
        return English;
    }

    /// <summary>The language in force: the stored choice when it is one of <see cref="Languages"/>, else the system's.</summary>
    public static string Language
    {
        get
        {
            var chosen = Preferences.Language;
            return Array.IndexOf(Languages, chosen) >= 0 ? chosen : SystemLanguage(Environment.GetEnvironmentVariable);
        }
    }

    /// <summary>The text of <paramref name="key"/> in the language in force.</summary>
    public string Get(Engine engine, string key)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(key);
        var language = Language;
        if (Table(engine, language) is { } table && table.TryGetValue(key, out var text))
            return text;
        if (key == LevelLabelKey)
            return language == Chinese ? "关卡 {0}" : "Level {0}";
        if (engine.Services.TryGet<ContentLibrary>() is not null && reported.Add(language + "/" + key))
            engine.Log.Error($"No text for '{key}' in {Folder}/{language}.json; add it there (run check-content).");
        return key;
    }

    /// <summary>The text of <paramref name="key"/>, or <paramref name="fallback"/> in a game without
    /// content (scenes built in code); a table that lacks the key is reported as by <see cref="Get"/>.</summary>
    public string GetOr(Engine engine, string key, string fallback)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.TryGet<ContentLibrary>() is null ? fallback : Get(engine, key);
    }

    /// <summary>The level label: "Level 3" in English, exactly "关卡 3" in Chinese.</summary>
    public string LevelLabel(Engine engine, int number) =>
        string.Format(CultureInfo.InvariantCulture, Get(engine, LevelLabelKey), number.ToString(CultureInfo.InvariantCulture));

    private Dictionary<string, string>? Table(Engine engine, string language)
    {
        if (tables.TryGetValue(language, out var cached))
            return cached;
        if (engine.Services.TryGet<ContentLibrary>() is not { } library)
            return null;
        var file = $"{Folder}/{language}.json";
        Dictionary<string, string> table;
        try
        {
            table = Read(Path.Combine(library.Root, Folder, language + ".json"), file);
        }
        catch (Exception e) when (e is JsonFileException or IOException)
        {
            engine.Log.Error($"The {language} texts cannot be read ({e.Message}); the interface shows their keys. Run check-content.");
            table = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        tables[language] = table;
        return table;
    }

    /// <summary>Reads one table: an object of texts. Throws <see cref="JsonFileException"/> with
    /// the JSON path of anything else.</summary>
    public static Dictionary<string, string> Read(string path, string file)
    {
        var text = StrictJson.ReadText(path, file);
        using var document = StrictJson.Parse(text, file, JsonReadOptions.Strict);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonFileException(file, "$", $"a table of texts is one object of key to text, not {StrictJson.Describe(root)}");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
                throw new JsonFileException(file, "$." + member.Name, $"a text is a JSON string, not {StrictJson.Describe(member.Value)}");
            table[member.Name] = member.Value.GetString()!;
        }
        return table;
    }
}
