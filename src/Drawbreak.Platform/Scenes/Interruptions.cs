using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Scenes;

/// <summary>
/// The interruptions that are up. While any is up, game time stands still for the whole game:
/// no physics steps, no delayed calls, no timed waits, no tweens on game time, a zero delta for
/// every per-frame call. This multiplies with <see cref="GameTime.TimeScale"/> and is kept apart
/// from it: writing the time scale never ends an interruption, and an interruption ending
/// gives back whatever time scale the game wrote meanwhile. Each change is an "interruption"
/// trace line (<c>what</c>, <c>event</c> up or down).
/// </summary>
public sealed class Interruptions
{
    private readonly Trace trace;
    private int up;

    internal Interruptions(Trace trace) => this.trace = trace;

    /// <summary>True while at least one interruption is up.</summary>
    public bool Any => up != 0;

    /// <summary>0 while any interruption is up, else 1: the factor on game time.</summary>
    public float TimeFactor => up != 0 ? 0f : 1f;

    public bool IsUp(Interruption what) => (up & Bit(what)) != 0;

    /// <summary>True while a full-screen ad or the consent dialog has the screen: then the game
    /// takes no key and no pointer at all.</summary>
    public bool ScreenTaken => IsUp(Interruption.FullScreenAd) || IsUp(Interruption.Consent);

    /// <summary>Raises or ends <paramref name="what"/>; a change writes its trace line, a repeat nothing.</summary>
    public void Set(Interruption what, bool isUp)
    {
        var bit = Bit(what);
        if (((up & bit) != 0) == isUp)
            return;
        up = isUp ? up | bit : up & ~bit;
        trace.Write("interruption", ("what", NameOf(what)), ("event", isUp ? "up" : "down"));
    }

    /// <summary>The trace name of <paramref name="what"/>.</summary>
    public static string NameOf(Interruption what) => what switch
    {
        Interruption.FullScreenAd => "ad",
        Interruption.Consent => "consent",
        Interruption.AppOpenDue => "appOpenDue",
        Interruption.PauseMenu => "pause",
        Interruption.KeysList => "keys",
        Interruption.Settings => "settings",
        Interruption.Shop => "shop",
        Interruption.PieceIntro => "intro",
        Interruption.Menu => "menu",
        Interruption.LevelSelect => "levelSelect",
        _ => what.ToString(),
    };

    private static int Bit(Interruption what) => 1 << (int)what;
}
