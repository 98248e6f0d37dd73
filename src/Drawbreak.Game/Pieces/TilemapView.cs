/*
 * Builds the terrain's picture once, in Awake, from the collider's merged boxes; this class never
 * rebuilds it, so later changes to the cells would not show.
 */
using System.Numerics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>Draws the terrain of the <see cref="TilemapCollider2D"/> on its object: one tiled
/// sprite child per merged box of filled cells, so what is solid is exactly what is seen.</summary>
public sealed class TilemapView : Component, IContentChecked
{
    public Sprite? tile;
    public int sortingOrder;

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        // The field name is empty because the problem concerns the object's components, not a
        // field of this one.
        if (GetComponent<TilemapCollider2D>() is null)
            yield return ("", "a TilemapView needs a TilemapCollider2D on the same object; add one or remove the view");
    }

    protected override void Awake()
    {
        if (GetComponent<TilemapCollider2D>() is not { } map)
        {
            Log.Error($"TilemapView on '{Name}' needs a TilemapCollider2D on the same object");
            return;
        }
        var i = 0;
        foreach (var (column, row, width, height) in map.MergedCells)
        {
            var size = new Vector2(width * map.CellSize.X, height * map.CellSize.Y);
            var min = map.Origin + new Vector2(column * map.CellSize.X, row * map.CellSize.Y);
            var go = Engine.CreateObject($"Cells{i++}", Transform);
            // The position is the box's centre, so half the size is added to its minimum corner.
            // With origin (0, 0) and 1 by 1 cells, a box at column 2, row 0, 3 wide and 1 high has
            // min (2, 0) and centre (3.5, 0.5).
            go.Transform.LocalPosition = new Vector3(min + size * 0.5f, 0f);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = tile;
            sprite.DrawMode = SpriteDrawMode.Tiled;
            sprite.TiledSize = size;
            sprite.SortingOrder = sortingOrder;
        }
    }
}
