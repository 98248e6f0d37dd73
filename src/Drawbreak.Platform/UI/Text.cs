namespace Drawbreak.Platform.UI;

/// <summary>A single- or multi-line label ('\n' breaks lines) drawn in its rect with a font from the
/// <see cref="FontLibrary"/>. Every character must be in the font's glyph list. With
/// <see cref="Wrap"/> the renderer also breaks lines at spaces so that none is wider than the rect.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content = "";

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize = 64f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>A font of the library by name; empty for the library's default.</summary>
    public string FontName = "";

    /// <summary>Extra space between characters, in reference pixels.</summary>
    public float Spacing;

    /// <summary>Break lines at spaces to fit the rect's width (each line aligned on its own).</summary>
    public bool Wrap;
}
