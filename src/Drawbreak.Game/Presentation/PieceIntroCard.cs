using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// What the one-card intro of a piece shows, carried by the piece's prefab: its art, its name and
/// one line of what it does. <see cref="piece"/> names the piece in the stored preferences
/// (<c>PieceSeen_&lt;piece&gt;</c>), so every copy of a piece shares one card and the card is shown
/// once per player, whichever level the piece first appears in. See <see cref="PieceIntro"/>.
/// </summary>
public sealed class PieceIntroCard : Component, IContentChecked
{
    /// <summary>Longest piece name the stored key is built from, in characters.</summary>
    public const int MaxPieceLength = 32;

    /// <summary>The piece's stored name: lower-case letters, digits, '_' and '-'.</summary>
    public string piece = "";

    /// <summary>The card's heading: the piece's name as the player reads it.</summary>
    public string title = "";

    /// <summary>One line of what the piece does.</summary>
    public string line = "";

    public Sprite? art;

    public static bool IsPieceName(string name)
    {
        if (name.Length == 0 || name.Length > MaxPieceLength)
            return false;
        foreach (var c in name)
        {
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-'))
                return false;
        }
        return true;
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!IsPieceName(piece))
            yield return (nameof(piece), $"name the piece with 1 to {MaxPieceLength} lower-case letters, digits, '_' or '-' (it is a stored key), not \"{piece}\"");
        if (string.IsNullOrWhiteSpace(title))
            yield return (nameof(title), "the intro card needs the piece's name as its title");
        if (string.IsNullOrWhiteSpace(line))
            yield return (nameof(line), "the intro card needs one line of what the piece does");
        if (art is null)
            yield return (nameof(art), "the intro card needs the piece's art: a \"sprite:name\" reference");
    }
}
