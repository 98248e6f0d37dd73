namespace Drawbreak.Desktop.Editor;

/// <summary>One content field of a component as the inspector shows it: its current value (what
/// the loader set, or the component's default) and, for enumerations, the names to choose from.</summary>
public sealed record EditorField(string Component, string Name, FieldKind Kind, string Value, IReadOnlyList<string> Options, bool SetInFile);
