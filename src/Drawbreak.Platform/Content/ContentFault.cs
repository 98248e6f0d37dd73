namespace Drawbreak.Platform.Content;

/// <summary>A broken invariant of a component: the field at fault (empty: the component as a
/// whole) and a reason that says what to change.</summary>
public readonly record struct ContentFault(string Field, string Reason);
