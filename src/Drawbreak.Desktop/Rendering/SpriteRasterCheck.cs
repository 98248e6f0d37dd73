using Drawbreak.Platform.Content;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Rendering;

/// <summary>Draws every sprite of a content folder once, small, through the window's own
/// rasteriser, so that art the renderer cannot draw is a content problem found before play
/// rather than an exception on the frame that first shows it.</summary>
internal static class SpriteRasterCheck
{
    /// <summary>Side of the trial raster in pixels: the parser reads the whole document at any
    /// size, so a small one proves the file while costing little.</summary>
    private const int TrialSide = 32;

    /// <summary>The sprites that cannot be drawn, in the library's order; they are drawn side by
    /// side (the rasteriser is safe on any thread).</summary>
    /// <remarks>With <paramref name="memo"/>, a file whose bytes were drawn before is judged as
    /// it was then (a tool that checks many variants of one folder).</remarks>
    public static IReadOnlyList<ContentProblem> Problems(string contentRoot, SpriteLibrary sprites, SpriteRasterMemo? memo = null)
    {
        var names = sprites.Names;
        var found = new ContentProblem?[names.Count];
        Parallel.For(0, names.Count, i =>
        {
            // Files that do not load at all are already reported by the sprite library's own check.
            if (sprites.TryGet(names[i], out var sprite) && sprite is not null
                && (memo is null ? Problem(sprite) : memo.Problem(sprite, Problem)) is { } reason)
                found[i] = new ContentProblem(Path.GetRelativePath(contentRoot, sprite.SourcePath), "$", reason);
        });
        return [.. found.OfType<ContentProblem>()];
    }

    /// <summary>Why the sprite cannot be drawn, or null when it draws.</summary>
    public static string? Problem(Sprite sprite)
    {
        try
        {
            SvgRasterizer.Rasterize(sprite.SourcePath, TrialSide, TrialSide);
            return null;
        }
        // The SVG parser and Skia throw many kinds of exception on hostile files; each one means
        // the same to the game: this art cannot be drawn.
        catch (Exception ex)
        {
            return $"the SVG cannot be drawn ({ex.GetType().Name}: {Excerpt(ex.Message)}); fix or replace the file";
        }
    }

    private static string Excerpt(string message) => message.Length <= 160 ? message : message[..160] + "…";
}
