using System.Reflection;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Hosting;

/// <summary>Everything a game run is built from, other than the backend.</summary>
public sealed class GameSessionOptions
{
    public required string ContentRoot { get; init; }

    /// <summary>Where settings, saved state, analytics and the log live; null keeps saved state
    /// in memory and writes no log file (tests).</summary>
    public UserDirectories? Directories { get; init; }

    public Settings Settings { get; init; } = new();

    public required IReadOnlyList<Assembly> ComponentAssemblies { get; init; }

    public string? TraceFile { get; init; }

    /// <summary>A trace writer of the caller's (tests); wins over <see cref="TraceFile"/>.</summary>
    public TextWriter? TraceWriter { get; init; }

    public bool Verbose { get; init; }

    public TextWriter? Console { get; init; }

    public TextWriter? ConsoleErrors { get; init; }

    /// <summary>Where sound goes; null plays silently (headless runs, tests).</summary>
    public Func<GameLog, IAudioOutput>? AudioOutput { get; init; }

    /// <summary>Ads close themselves after their length and the consent dialog answers itself
    /// (runs without a window, replays), so such runs repeat exactly; false leaves them to the
    /// player in the window.</summary>
    public bool AdsCloseThemselves { get; init; } = true;

    /// <summary>Opens web pages; null records the request in the trace only.</summary>
    public Func<GameLog, IWebPageOpener>? WebPageOpener { get; init; }
}
