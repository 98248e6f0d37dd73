using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Desktop.Window;

/// <summary>What a game's window knows of its surroundings: the file that remembers its size and
/// place (null: nothing remembered), the content folder with its icon, and the log for both.</summary>
public sealed record WindowSetup(string? MemoryFile, string? ContentRoot, GameLog? Log);
