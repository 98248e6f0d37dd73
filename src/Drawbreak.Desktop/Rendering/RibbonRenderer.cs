using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Shapes;
using Raylib_cs;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="SplineShape"/> as the game shows it: the fill of a closed shape, then the
/// edge ribbon along its refreshed outline (mitred joins, a round fan where a corner is too sharp
/// to mitre cleanly, round caps on an open shape). The edge texture runs along the curve, stretched
/// once or tiled every <see cref="SplineShape.EdgeTileLength"/>, and across the ribbon's width.
/// </summary>
internal sealed class RibbonRenderer(TextureCache textures)
{
    /// <summary>A mitre longer than this many half widths is cut and the corner rounded.</summary>
    private const float MitreLimit = 2f;

    /// <summary>Triangles per half turn of a round cap or join.</summary>
    private const int FanSegments = 10;

    private readonly List<Vector2> screen = [];
    private readonly List<float> along = [];

    public void Draw(SplineShape shape, Camera camera, Vector2 screenSize, float ppu)
    {
        var outline = shape.Outline;
        if (outline.Count == 0)
            return;
        var m = shape.Transform.LocalToWorld;
        screen.Clear();
        foreach (var p in outline)
        {
            var w = Vector3.Transform(new Vector3(p, 0f), m);
            screen.Add(camera.WorldToScreenPoint(new Vector2(w.X, w.Y), screenSize));
        }
        var scale = shape.Transform.LossyScale;
        var worldScale = MathF.Sqrt(MathF.Abs(scale.X * scale.Y));
        var closed = !shape.IsOpenEnded && screen.Count >= 3;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (closed && shape.FillTriangles.Count > 0)
            DrawFill(shape, ppu * worldScale);
        var half = MathF.Max(0.5f, shape.EdgeWidth * worldScale * ppu * 0.5f);
        DrawEdge(shape, closed, half, ppu * worldScale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawFill(SplineShape shape, float ppu)
    {
        var texture = shape.FillSprite is { } sprite ? textures.Get(sprite, sprite.Size.X * ppu, sprite.Size.Y * ppu, repeat: true) : (Texture2D?)null;
        var tile = shape.FillSprite?.Size ?? Vector2.One;
        var outline = shape.Outline;
        Begin(texture, shape.FillColor);
        var tris = shape.FillTriangles;
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var index = tris[i + k];
                // Planar mapping in the shape's own frame: the fill pattern turns with the shape.
                var local = outline[index];
                Rlgl.TexCoord2f(local.X / tile.X, -local.Y / tile.Y);
                Vertex(screen[index]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawEdge(SplineShape shape, bool closed, float half, float ppu)
    {
        var n = screen.Count;
        along.Clear();
        var total = 0f;
        along.Add(0f);
        for (var i = 1; i < n; i++)
        {
            total += Vector2.Distance(screen[i - 1], screen[i]);
            along.Add(total);
        }
        var closing = closed ? Vector2.Distance(screen[^1], screen[0]) : 0f;
        var length = total + closing;
        // u per pixel along the curve: one repeat per tile length, or one stretch over the whole.
        var tilePixels = shape.EdgeTileLength > 0f ? shape.EdgeTileLength * ppu : MathF.Max(1f, length);
        Texture2D? texture = shape.EdgeSprite is { } sprite
            ? textures.Get(sprite, MathF.Min(tilePixels, 2048f), half * 2f, repeat: shape.EdgeTileLength > 0f, stretched: shape.EdgeTileLength <= 0f)
            : null;

        Begin(texture, shape.EdgeColor);
        if (n == 1)
        {
            Fan(screen[0], Vector2.UnitX, MathF.PI * 2f, half, 0f, tilePixels);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        var segments = closed ? n : n - 1;
        for (var s = 0; s < segments; s++)
        {
            var i = s;
            var j = (s + 1) % n;
            var ua = along[i] / tilePixels;
            var ub = (j == 0 ? length : along[j]) / tilePixels;
            var (la, ra) = Corner(i, closed, half);
            var (lb, rb) = Corner(j, closed, half);
            Quad(la, ra, lb, rb, ua, ub);
        }
        for (var i = 0; i < n; i++)
        {
            if (!closed && (i == 0 || i == n - 1))
                continue;
            if (NeedsRoundJoin(i, closed))
                Fan(screen[i], Vector2.UnitX, MathF.PI * 2f, half, along[i] / tilePixels, tilePixels);
        }
        if (!closed)
        {
            var start = Direction(0, 1);
            var end = Direction(n - 2, n - 1);
            // Half discs beyond each end, turned to face away from the stroke.
            Fan(screen[0], -Perp(start), MathF.PI, half, 0f, tilePixels);
            Fan(screen[^1], Perp(end), MathF.PI, half, total / tilePixels, tilePixels);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The left and right ribbon points at outline point <paramref name="i"/>: a mitre of
    /// the two segments meeting there, cut to plain normals when it would be too long.</summary>
    private (Vector2 Left, Vector2 Right) Corner(int i, bool closed, float half)
    {
        var n = screen.Count;
        var hasPrev = closed || i > 0;
        var hasNext = closed || i < n - 1;
        var dPrev = hasPrev ? Direction((i - 1 + n) % n, i) : Direction(i, (i + 1) % n);
        var dNext = hasNext ? Direction(i, (i + 1) % n) : dPrev;
        var nPrev = Perp(dPrev);
        var nNext = Perp(dNext);
        var mitre = nPrev + nNext;
        var p = screen[i];
        if (mitre.LengthSquared() < 1e-8f)
            return (p + nNext * half, p - nNext * half);
        mitre = Vector2.Normalize(mitre);
        var cos = Vector2.Dot(mitre, nNext);
        var reach = cos > 1e-4f ? half / cos : float.PositiveInfinity;
        if (reach > MitreLimit * half)
            return (p + mitre * half, p - mitre * half);
        return (p + mitre * reach, p - mitre * reach);
    }

    private bool NeedsRoundJoin(int i, bool closed)
    {
        var n = screen.Count;
        var dPrev = Direction((i - 1 + n) % n, i);
        var dNext = Direction(i, (i + 1) % n);
        var mitre = Perp(dPrev) + Perp(dNext);
        if (mitre.LengthSquared() < 1e-8f)
            return true;
        var cos = Vector2.Dot(Vector2.Normalize(mitre), Perp(dNext));
        return !(cos > 1e-4f) || 1f / cos > MitreLimit || Vector2.Dot(dPrev, dNext) < 0.7f;
    }

    private Vector2 Direction(int from, int to)
    {
        var d = screen[to] - screen[from];
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    /// <summary>The left normal in screen pixels (y grows downwards).</summary>
    private static Vector2 Perp(Vector2 d) => new(d.Y, -d.X);

    private static void Quad(Vector2 la, Vector2 ra, Vector2 lb, Vector2 rb, float ua, float ub)
    {
        Rlgl.TexCoord2f(ua, 0f);
        Vertex(la);
        Rlgl.TexCoord2f(ua, 1f);
        Vertex(ra);
        Rlgl.TexCoord2f(ub, 1f);
        Vertex(rb);

        Rlgl.TexCoord2f(ua, 0f);
        Vertex(la);
        Rlgl.TexCoord2f(ub, 1f);
        Vertex(rb);
        Rlgl.TexCoord2f(ub, 0f);
        Vertex(lb);
    }

    /// <summary>A fan of <paramref name="sweep"/> radians from <paramref name="from"/> around
    /// <paramref name="centre"/>: the texture's middle row at the centre, its edges on the rim.</summary>
    private static void Fan(Vector2 centre, Vector2 from, float sweep, float radius, float u, float tilePixels)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(FanSegments * sweep / MathF.PI));
        var start = MathF.Atan2(from.Y, from.X);
        var du = radius / tilePixels;
        for (var k = 0; k < steps; k++)
        {
            var a0 = start + sweep * k / steps;
            var a1 = start + sweep * (k + 1) / steps;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            Rlgl.TexCoord2f(u, 0.5f);
            Vertex(centre);
            Rlgl.TexCoord2f(u + MathF.Cos(a0) * du, 0.5f + 0.5f * MathF.Sin(a0));
            Vertex(p0);
            Rlgl.TexCoord2f(u + MathF.Cos(a1) * du, 0.5f + 0.5f * MathF.Sin(a1));
            Vertex(p1);
        }
    }

    private static void Begin(Texture2D? texture, Drawbreak.Platform.Rendering.Color color)
    {
        // Begin first: switching the batch's mode resets its texture to the default one.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        var c = SceneRenderer.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
