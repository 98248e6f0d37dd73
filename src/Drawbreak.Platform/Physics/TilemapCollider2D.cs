using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Level terrain as a grid. <see cref="Rows"/> lists the rows from top to bottom, one character a
/// cell: '#' filled, '.' or ' ' empty. Cell (column c, row r counted from the bottom) covers
/// <see cref="Origin"/> + (c, r) × <see cref="CellSize"/> to one cell further, in the object's
/// frame. Filled cells are merged into as few boxes as a row-then-column sweep finds, which keeps
/// seams (where sliding bodies catch) to a minimum.
/// </summary>
public sealed class TilemapCollider2D : Collider2D
{
    private Vector2 cellSize = Vector2.One;
    private Vector2 origin;
    private List<string> rows = [];

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            CheckFinite(value, nameof(CellSize));
            cellSize = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>The bottom-left corner of the grid in the object's frame, in m.</summary>
    public Vector2 Origin
    {
        get => origin;
        set
        {
            CheckFinite(value, nameof(Origin));
            origin = value;
            MarkGeometryDirty();
        }
    }

    public List<string> Rows
    {
        get => rows;
        set
        {
            rows = value ?? [];
            MarkGeometryDirty();
        }
    }

    /// <summary>The merged boxes as cell rectangles: column, row from the bottom, width, height.</summary>
    public IReadOnlyList<(int Column, int Row, int Width, int Height)> MergedCells => Merge(rows);

    internal override void BuildShapes(ShapeSink sink)
    {
        if (!(cellSize.X > 0f) || !(cellSize.Y > 0f))
            throw new ArgumentException($"its cell size {cellSize} must be above 0 on both axes");
        foreach (var (column, row, width, height) in Merge(rows))
        {
            var min = origin + new Vector2(column * cellSize.X, row * cellSize.Y);
            var size = new Vector2(width * cellSize.X, height * cellSize.Y);
            sink.AddBox(min + size * 0.5f, size * 0.5f, 0f);
        }
    }

    internal static List<(int Column, int Row, int Width, int Height)> Merge(IReadOnlyList<string> rows)
    {
        var height = rows.Count;
        var done = new List<(int, int, int, int)>();
        // Open boxes keyed by their column span, growing upwards while the next row repeats the span.
        var open = new Dictionary<(int Start, int End), int>();
        var next = new Dictionary<(int Start, int End), int>();
        for (var r = 0; r < height; r++)
        {
            var text = rows[height - 1 - r] ?? "";
            next.Clear();
            var c = 0;
            while (c < text.Length)
            {
                var ch = text[c];
                if (ch is '.' or ' ')
                {
                    c++;
                    continue;
                }
                if (ch != '#')
                    throw new ArgumentException($"row {height - 1 - r} (from the top), column {c} holds '{ch}'; use '#' for a filled cell and '.' for an empty one");
                var start = c;
                while (c < text.Length && text[c] == '#')
                    c++;
                var span = (start, c);
                next[span] = open.Remove(span, out var bottom) ? bottom : r;
            }
            foreach (var (span, bottom) in open)
                done.Add((span.Start, bottom, span.End - span.Start, r - bottom));
            (open, next) = (next, open);
        }
        foreach (var (span, bottom) in open)
            done.Add((span.Start, bottom, span.End - span.Start, height - bottom));
        done.Sort();
        return done;
    }
}
