namespace Drawbreak.Platform.Input;

/// <summary>The keys the game listens to. A backend reports only these; the names are the ones
/// written in traces and replays.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    R,
    N,
    H,
    M,
    P,
    F1,
    F11,
}
