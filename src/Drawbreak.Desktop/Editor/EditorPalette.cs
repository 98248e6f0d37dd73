using Drawbreak.Game.Drawing;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Desktop.Editor;

/// <summary>The prefabs a designer places, in the palette's order, each with the sprite that
/// stands for it: pieces, terrain (the themes' grounds and blocks too), decor and draw areas.
/// Left out: what a level has once (backdrops, drawers, the hint), what the game makes while
/// playing (lines, effects, hint dots, the spline shape, interface) and the looks a target
/// chooses between (placed as part of a target, never alone).</summary>
public static class EditorPalette
{
    private static readonly string[] Folders = ["pieces/", "terrain/", "themes/", "decor/"];

    /// <summary>A prefab's name as the palette shows it: its own name first, the theme after it
    /// ("block (desert)"), since a narrow palette keeps only the start.</summary>
    public static string Label(string prefab)
    {
        var parts = prefab.Split('/');
        return parts.Length == 3 && parts[0] == "themes" ? $"{parts[2]} ({parts[1]})" : parts[^1].Replace('_', ' ');
    }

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
            // A piece with an intro card is shown by the card's art; a draw area is a shape, not
            // a sprite: its fill stands for it.
            var icon = template.GetComponent<PieceIntroCard>()?.art
                ?? template.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(r => r.Sprite is not null)?.Sprite
                ?? template.GetComponent<SplineShape>()?.FillSprite;
            list.Add((name, icon));
        }
        return list;
    }
}
