namespace Drawbreak.Desktop.Launch;

/// <summary>What the command line asked of a game run.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? SettingsFile { get; init; }
    public string? ContentDir { get; init; }

    /// <summary>Level packs (folders or zip files) offered in the level select beside the player's own levels.</summary>
    public IReadOnlyList<string> Packs { get; init; } = [];
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// When null, the replay's step, the headless default or real time applies.
    /// </summary>
    public float? Dt { get; init; }
    public string? ReplayFile { get; init; }
    public string? RecordFile { get; init; }
    public string? TraceFile { get; init; }
    public bool Verbose { get; init; }
    public string? ScreenshotFile { get; init; }
    public int? AtFrame { get; init; }
}
