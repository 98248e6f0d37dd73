namespace Drawbreak.Desktop.Levels;

/// <summary>A family of careless tries of the level gate ("late press", "tap before"), named in
/// the report, and how many of its strokes may win before the level fails: one lucky stroke is
/// not yet a way through the level, a second is.</summary>
public sealed record StrokeFamily(string Name, IReadOnlyList<NaiveStroke> Strokes, int WinsAllowed);
