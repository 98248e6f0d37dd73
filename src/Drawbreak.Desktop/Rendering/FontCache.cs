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
            font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.GlyphCount == 0)
                throw new InvalidDataException($"{path}: raylib could not load this font; run tools/fonts/subset.sh to remake it");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[(name, size)] = font;
        }
        return (font, size);
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
