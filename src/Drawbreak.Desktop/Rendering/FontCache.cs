using Drawbreak.Platform.UI;
using Raylib_cs;

namespace Drawbreak.Desktop.Rendering;

/// <summary>Raylib fonts of the <see cref="FontLibrary"/>, each loaded with its full glyph list at a
/// few pixel sizes (rounded up to 16 px steps) so text stays sharp at any window scale.</summary>
internal sealed class FontCache(FontLibrary library) : IDisposable
{
    private const int SizeStep = 16;
    private const int MaxSize = 256;

    private readonly Dictionary<(string Name, int Size), Font> fonts = [];
    private int[]? codepoints;

    public (Font Font, int BaseSize) Get(string name, float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep, SizeStep, MaxSize);
        if (!fonts.TryGetValue((name, size), out var font))
        {
            codepoints ??= library.Codepoints();
            var path = library.PathOf(name);
            font = LoadPacked(path, size);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[(name, size)] = font;
        }
        return (font, font.BaseSize);
    }

    /// <summary>The font at <paramref name="size"/>, or at the next step up when raylib's atlas
    /// estimate is too small for that size: it then stops packing at one glyph ("Failed to package
    /// character") and every glyph from there on would draw as nothing. A larger atlas drawn
    /// smaller keeps the text sharp.</summary>
    private Font LoadPacked(string path, int size)
    {
        for (var tried = size; tried <= MaxSize + PackingRetries * SizeStep; tried += SizeStep)
        {
            // Raylib's own "Failed to package" warning is muted: a short atlas is retried here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Raylib.LoadFontEx(path, tried, codepoints!, codepoints!.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (font.GlyphCount == 0)
                throw new InvalidDataException($"{path}: raylib could not load this font; run tools/fonts/subset.sh to remake it");
            if (AllPacked(font))
                return font;
            Raylib.UnloadFont(font);
        }
        throw new InvalidDataException($"{path}: raylib could not fit the font's glyphs into an atlas at {size} px or larger; remove glyphs from the font with tools/fonts/subset.sh");
    }

    private const int PackingRetries = 4;

    private static unsafe bool AllPacked(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            // A glyph left out of the atlas has an empty rectangle though it advances the pen.
            if (font.Recs[i].Width <= 0 && font.Glyphs[i].AdvanceX > 0)
                return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
