namespace Drawbreak.Desktop.Tests.Window;

/// <summary>Tests that open the game's window on the shared display. They run one at a time and
/// apart from every other test: the X pointer is one for the whole display, and a window opened by
/// another test could lie over the one being clicked.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
