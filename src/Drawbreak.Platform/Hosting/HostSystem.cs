namespace Drawbreak.Platform.Hosting;

/// <summary>The desktop system whose conventions decide where the game keeps its files.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
