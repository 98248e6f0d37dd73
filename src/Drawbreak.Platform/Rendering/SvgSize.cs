using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Drawbreak.Platform.Rendering;

/// <summary>Reads the intrinsic size of an SVG document (width/height, else the view box) without
/// drawing it, so that sizes and layouts are known in a headless run.</summary>
internal static class SvgSize
{
    /// <summary>Largest SVG file read, in bytes.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public static Vector2 Read(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        try
        {
            // Only a regular file, at most the bound of every content file: a pipe is never waited on.
            using var stream = Files.RegularFile.OpenRead(path);
            if (stream.Length > MaxBytes)
                throw new InvalidDataException($"{path}: the SVG is larger than {MaxBytes} bytes, the most a sprite may be");
            using var reader = XmlReader.Create(stream, settings);
            Vector2? size = null;
            while (reader.Read())
            {
                if (size is not null || reader.NodeType != XmlNodeType.Element)
                    continue;
                if (reader.LocalName != "svg")
                    throw new InvalidDataException($"{path}: the root element is <{reader.LocalName}>, not <svg>");
                size = FromAttributes(path, reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"));
            }
            // Read to the end: a truncated file, text after the root or bytes that are not UTF-8
            // fail here, at load, rather than when the renderer first draws the sprite.
            return size ?? throw new InvalidDataException($"{path}: no <svg> element");
        }
        catch (XmlException ex)
        {
            throw new InvalidDataException($"{path}: not a well-formed SVG file ({ex.Message}); fix or replace the file", ex);
        }
        catch (IOException ex) when (ex is not FileNotFoundException)
        {
            var reason = ex.Message.StartsWith(path, StringComparison.Ordinal) ? ex.Message[path.Length..].TrimStart() : ex.Message;
            throw new InvalidDataException($"{path}: {reason}", ex);
        }
    }

    internal static Vector2 FromAttributes(string path, string? width, string? height, string? viewBox)
    {
        Vector2? box = null;
        if (!string.IsNullOrWhiteSpace(viewBox))
        {
            var parts = viewBox.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !TryNumber(parts[2], out var bw) || !TryNumber(parts[3], out var bh))
                throw new InvalidDataException($"{path}: viewBox \"{viewBox}\" must be four numbers \"minX minY width height\"");
            box = new Vector2(bw, bh);
        }
        var w = Length(path, "width", width);
        var h = Length(path, "height", height);
        if (w is { } ww && h is { } hh)
            return new Vector2(ww, hh);
        if (box is { } b)
        {
            // One given length scales the view box proportionally.
            if (w is { } onlyW)
                return new Vector2(onlyW, onlyW * b.Y / b.X);
            if (h is { } onlyH)
                return new Vector2(onlyH * b.X / b.Y, onlyH);
            return b;
        }
        throw new InvalidDataException($"{path}: the <svg> element needs width and height or a viewBox to give the sprite a size");
    }

    private static float? Length(string path, string name, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var t = text.Trim();
        if (t.EndsWith('%'))
            return null;
        if (t.EndsWith("px", StringComparison.Ordinal))
            t = t[..^2];
        if (!TryNumber(t, out var value))
            throw new InvalidDataException($"{path}: {name}=\"{text}\" must be a number of pixels");
        return value;
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f && float.IsFinite(value);
}
