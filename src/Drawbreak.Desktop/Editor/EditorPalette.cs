using Drawbreak.Game.Drawing;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Editor;

/// <summary>The prefabs a designer places, in the palette's order, each with the sprite that
/// stands for it: pieces, terrain (the themes' grounds and blocks too), decor and draw areas.
/// Left out: what a level has once (backdrops, drawers, the hint), what the game makes while
/// playing (lines, effects, hint dots, the spline shape, interface) and the looks a target
/// chooses between (placed as part of a target, never alone).</summary>
public static class EditorPalette
{
    private static readonly string[] Folders = ["pieces/", "terrain/", "themes/", "decor/"];

    public static IReadOnlyList<(string Prefab, Sprite? Icon)> Entries(ContentLibrary library)
    {
        var list = new List<(string, Sprite?)>();
        foreach (var name in library.PrefabNames)
        {
            if (!library.TryGetPrefab(name, out var template))
                continue;
            var placeable = name == "draw_area"
                || (Folders.Any(f => name.StartsWith(f, StringComparison.Ordinal)) && !name.EndsWith("/background", StringComparison.Ordinal));
            var skin = template.GetComponent<Watermelon>() is not null && template.GetComponent<SmashSelector>() is null;
            if (!placeable || skin || template.GetComponent<LineCreator>() is not null)
                continue;
            var icon = template.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(r => r.Sprite is not null)?.Sprite;
            list.Add((name, icon));
        }
        return list;
    }
}
