namespace Drawbreak.Platform.Input;

/// <summary>The keys the game listens to, and <see cref="Other"/> for any other key (pressed,
/// traced and recorded, but bound to nothing). The names are the ones written in traces and replays.</summary>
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
    Other,
}
