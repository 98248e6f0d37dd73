using System.Reflection;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Platform.Hosting;

/// <summary>Everything a game run is built from, other than the backend. A test swaps a part
/// here (content, scenes, audio output, web opener) rather than wiring an engine by hand.</summary>
public sealed class GameSessionOptions
{
    /// <summary>The content folder, loaded for this run alone when <see cref="Content"/> is not given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Content loaded once and shared by many runs (the level verifier, the tests); wins
    /// over <see cref="ContentRoot"/>. <see cref="GameContent.None"/> runs without content.</summary>
    public GameContent? Content { get; init; }

    /// <summary>Where settings, saved state, analytics and the log live; null keeps saved state
    /// in memory and writes no log file (tests).</summary>
    public UserDirectories? Directories { get; init; }

    public Settings Settings { get; init; } = new();

    /// <summary>The component types content may name; needed with <see cref="ContentRoot"/>.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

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

    /// <summary>Gravity, layers and collision matrix; null: the content's physics.json.</summary>
    public PhysicsSettings? Physics { get; init; }

    /// <summary>Scenes built some other way than from the content (tests build theirs in code).</summary>
    public ISceneSource? Scenes { get; init; }

    /// <summary>Where the analytics files go; null: the analytics folder of <see cref="Directories"/>
    /// (in memory without them).</summary>
    public string? AnalyticsDir { get; init; }

    /// <summary>The analytics session id; null draws a new one.</summary>
    public string? AnalyticsSession { get; init; }

    /// <summary>The wall clock of the analytics records; null is the system clock.</summary>
    public TimeProvider? AnalyticsTime { get; init; }

    /// <summary>The level packs offered beside the content's levels (built over <see cref="Content"/>,
    /// see <see cref="LevelPackShelf.Load"/>); null offers none.</summary>
    public LevelPackShelf? Packs { get; init; }

    /// <summary>A faulty component fails the run instead of being logged (tests).</summary>
    public bool RethrowComponentExceptions { get; init; }
}
