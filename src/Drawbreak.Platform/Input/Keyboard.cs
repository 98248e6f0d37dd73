namespace Drawbreak.Platform.Input;

/// <summary>
/// The keys pressed during one frame, as the game sees them. The host calls <see cref="Update"/>
/// once at the start of each frame with the presses since the previous frame (from the window or
/// a replay); a press is seen on exactly one frame. Holding a key is not a press.
/// </summary>
public sealed class Keyboard
{
    private readonly List<Key> pressed = [];

    /// <summary>Keys pressed since the previous frame, in the order they were pressed.</summary>
    public IReadOnlyList<Key> PressedThisFrame => pressed;

    public bool WasPressed(Key key) => pressed.Contains(key);

    public void Update(IReadOnlyList<Key> keys)
    {
        pressed.Clear();
        for (var i = 0; i < keys.Count; i++)
            pressed.Add(keys[i]);
    }

    /// <summary>The name of a key as traces and replays spell it.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.Escape => "Escape",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.R => "R",
        Key.N => "N",
        Key.H => "H",
        Key.M => "M",
        Key.P => "P",
        Key.F1 => "F1",
        Key.F11 => "F11",
        Key.Other => "Other",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a key the game knows"),
    };

    /// <summary>The key named <paramref name="name"/> (exact spelling of <see cref="NameOf"/>).</summary>
    public static bool TryParse(string name, out Key key)
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            if (NameOf(k) == name)
            {
                key = k;
                return true;
            }
        }
        key = default;
        return false;
    }
}
