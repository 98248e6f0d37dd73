using Drawbreak.Platform.Input;
using Raylib_cs;

namespace Drawbreak.Desktop.Window;

/// <summary>The keyboard of the window: raylib's queue of pressed keys, this frame, as the game's
/// <see cref="Key"/>s; a key the game does not know is <see cref="Key.Other"/>, both Enter keys are Enter.</summary>
internal static class WindowKeys
{
    /// <summary>Most presses read in one frame; the queue holds no more anyway.</summary>
    private const int MaxPerFrame = 16;

    public static void Sample(List<Key> pressed)
    {
        for (var i = 0; i < MaxPerFrame; i++)
        {
            var code = (KeyboardKey)Raylib.GetKeyPressed();
            if (code == KeyboardKey.Null)
                return;
            pressed.Add(ToKey(code) ?? Key.Other);
        }
    }

    public static Key? ToKey(KeyboardKey code) => code switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.R => Key.R,
        KeyboardKey.N => Key.N,
        KeyboardKey.H => Key.H,
        KeyboardKey.M => Key.M,
        KeyboardKey.P => Key.P,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.F11 => Key.F11,
        _ => null,
    };
}
