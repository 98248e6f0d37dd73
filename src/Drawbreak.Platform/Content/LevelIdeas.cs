namespace Drawbreak.Platform.Content;

/// <summary>
/// The words a level file uses to say what its puzzle asks: <c>"shape"</c>, the job of the
/// winning line, and <c>"mechanic"</c>, the piece the level turns on. Loading refuses any other
/// word, so the level table counts ideas and not spellings; levels/README.md documents each word.
/// </summary>
public static class LevelIdeas
{
    /// <summary>The level file's member naming what the winning line must be.</summary>
    public const string ShapeMember = "shape";

    /// <summary>The level file's member naming the piece the level turns on.</summary>
    public const string MechanicMember = "mechanic";

    /// <summary>What the winning line must be, in the order levels/README.md explains them.</summary>
    public static readonly IReadOnlyList<string> Shapes =
    [
        "drop", "bridge", "arch", "tent", "roof", "ramp", "wedge", "cup", "hook", "wheel", "carrier",
        "pusher", "stopper", "lever-arm", "weight", "plug", "shield", "timing", "chain-start", "cutter",
    ];

    /// <summary>The pieces a level can turn on ("target": nothing but targets, the teaching levels).</summary>
    public static readonly IReadOnlyList<string> Mechanics =
    [
        "target", "figure", "wall", "timer", "bomb", "platform", "pendulum", "gear", "lever", "path",
        "draw-area", "boulder", "saw", "spikes", "pipe", "seesaw", "spring", "balloon", "glass", "rope", "fan",
    ];

    /// <summary>The words <paramref name="member"/> accepts, or null for a member that is not an idea.</summary>
    public static IReadOnlyList<string>? Vocabulary(string member) => member switch
    {
        ShapeMember => Shapes,
        MechanicMember => Mechanics,
        _ => null,
    };
}
