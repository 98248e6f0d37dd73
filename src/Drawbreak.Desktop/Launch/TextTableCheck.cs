using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Launch;

/// <summary>
/// Part of check-content: the interface texts. Each language's table reads as an object of
/// texts; every table has every key the others have, every key the game's code asks for
/// (<see cref="GameText.CodeKeys"/>) and every key the game scene's texts and the level select
/// name; the level label holds its number ({0}); and the font has every character of every text
/// and of every level's title (shown as the level starts).
/// </summary>
public static class TextTableCheck
{
    public static IReadOnlyList<ContentProblem> Problems(string root, GameContent content, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(fonts);
        var problems = new List<ContentProblem>();
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var language in GameText.Languages)
        {
            var file = $"{GameText.Folder}/{language}.json";
            var path = Path.Combine(root, GameText.Folder, language + ".json");
            if (!File.Exists(path))
            {
                problems.Add(new ContentProblem(file, "$", $"missing: the interface texts in this language (one object, key to text, as {GameText.Folder}/{GameText.English}.json)"));
                continue;
            }
            try
            {
                tables[language] = GameText.Read(path, file);
            }
            catch (JsonFileException e)
            {
                problems.Add(new ContentProblem(file, "$", e.Message));
            }
        }
        var wanted = new SortedSet<string>(GameText.CodeKeys, StringComparer.Ordinal);
        foreach (var key in SceneKeys(content))
            wanted.Add(key);
        foreach (var table in tables.Values)
            wanted.UnionWith(table.Keys);
        foreach (var (language, table) in tables)
        {
            var file = $"{GameText.Folder}/{language}.json";
            foreach (var key in wanted.Where(k => !table.ContainsKey(k)))
                problems.Add(new ContentProblem(file, "$", $"no text for '{key}', which the game shows (or another language has); add it"));
            if (table.TryGetValue(GameText.LevelLabelKey, out var label) && !label.Contains("{0}", StringComparison.Ordinal))
                problems.Add(new ContentProblem(file, "$." + GameText.LevelLabelKey, "the level label has no {0} where its number goes"));
            foreach (var (key, text) in table)
            {
                if (fonts.MissingCharacters(text) is { Count: > 0 } missing)
                    problems.Add(new ContentProblem(file, "$." + key, $"the font has no {string.Join(" ", missing)}; reword it, or add the characters to fonts/{FontLibrary.GlyphListFile} and run tools/fonts/subset.sh"));
            }
        }
        foreach (var level in content.Library?.Levels ?? [])
        {
            if (fonts.MissingCharacters(level.Title) is { Count: > 0 } missing)
                problems.Add(new ContentProblem(level.File, "$.title", $"the title is shown as the level starts, but the font has no {string.Join(" ", missing)}; reword it, or add the characters to fonts/{FontLibrary.GlyphListFile} and run tools/fonts/subset.sh"));
        }
        return problems;
    }

    /// <summary>The text keys of the game scene: its <see cref="LocalizedText"/>s and the level select's theme names.</summary>
    private static IEnumerable<string> SceneKeys(GameContent content)
    {
        using var session = GameSession.Create(new GameSessionOptions { Content = content });
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var keys = new List<string>();
        foreach (var text in session.Engine.FindObjectsOfType<LocalizedText>(includeInactive: true))
            keys.Add(text.key);
        foreach (var select in session.Engine.FindObjectsOfType<LevelSelect>(includeInactive: true))
            keys.AddRange(select.themeNames);
        return keys.Where(k => k.Length > 0);
    }
}
