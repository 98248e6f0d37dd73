using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Desktop.Window;

/// <summary>What a game's window knows of its surroundings: the file that remembers its size and
/// place (null: nothing remembered), the content folder with its icon, the log for both, and
/// whether a large window draws at fewer pixels (<see cref="Platform.Hosting.Settings.WindowReducedResolution"/>;
/// null: where the GL is software).</summary>
public sealed record WindowSetup(string? MemoryFile, string? ContentRoot, GameLog? Log, bool? ReducedResolution = null);
