namespace Drawbreak.Platform.UI;

/// <summary>
/// The fonts of a content folder: each <c>name.ttf</c> is the font "name". The glyphs a font is
/// loaded with are ASCII 32–126 plus every character listed in <c>glyphs.txt</c> in the same
/// folder (the CJK characters the game shows); the same file drives the font subset script, so
/// what is loaded is what the shipped subset contains.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultFontName = "SmileySans-Subset";

    public const string GlyphListFile = "glyphs.txt";

    public FontLibrary(string directory) => Directory = Path.GetFullPath(directory);

    /// <summary>The fonts of a content folder (its <c>fonts/</c>).</summary>
    public static FontLibrary InContent(string contentRoot) => new(Path.Combine(contentRoot, "fonts"));

    public string Directory { get; }

    /// <summary>The TTF file of the font; throws naming the folder when it is missing.</summary>
    public string PathOf(string fontName)
    {
        var name = fontName.Length == 0 ? DefaultFontName : fontName;
        var path = Path.Combine(Directory, name + ".ttf");
        if (!File.Exists(path))
            throw new FileNotFoundException($"no font '{name}': expected {path} (run tools/fonts/subset.sh to make the default one)", path);
        return path;
    }

    /// <summary>ASCII 32–126 followed by the listed characters (in file order, without repeats).</summary>
    public int[] Codepoints()
    {
        var list = new List<int>();
        var seen = new HashSet<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
            seen.Add(c);
        }
        var file = Path.Combine(Directory, GlyphListFile);
        if (File.Exists(file))
        {
            var text = File.ReadAllText(file);
            for (var i = 0; i < text.Length; i++)
            {
                var cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i))
                    i++;
                if (!char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && seen.Add(cp))
                    list.Add(cp);
            }
        }
        return [.. list];
    }

    /// <summary>Characters of <paramref name="text"/> that the fonts are not loaded with (they would
    /// draw as '?'), for content checks.</summary>
    public IReadOnlyList<string> MissingCharacters(string text)
    {
        var known = Codepoints().ToHashSet();
        var missing = new List<string>();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsSurrogatePair(text, i))
                i++;
            if (cp is '\n' or '\r' || known.Contains(cp))
                continue;
            var s = char.ConvertFromUtf32(cp);
            if (!missing.Contains(s))
                missing.Add(s);
        }
        return missing;
    }
}
