using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

public sealed class PointerEdgeQueueTests
{
    // D a press, U a release; the button state the game sees on each frame, one letter a frame.
    [Theory]
    [InlineData("", "UDU", "UDU")]           // nothing pending: the polled state
    [InlineData("D", "DDD", "DDD")]          // a press held over several frames
    [InlineData("DU", "UUU", "DUU")]         // a click inside one frame: down, then up next frame
    [InlineData("DUDU", "UUUUU", "DUDUU")]   // two clicks inside one frame: both reach the game, in order
    [InlineData("DD", "DDD", "DDD")]         // an edge repeating the state changes nothing
    public void EveryEdgeBetweenTwoFramesReachesTheGameInOrder(string edges, string polled, string seen)
    {
        var queue = new PointerEdgeQueue();
        foreach (var e in edges)
            queue.Add(e == 'D');
        var frames = string.Concat(polled.Select(p => queue.Next(p == 'D') ? 'D' : 'U'));
        Assert.Equal(seen, frames);
    }

    [Fact]
    public void AReleaseAndPressInsideOneFrameAreSeenAsBoth()
    {
        var queue = new PointerEdgeQueue();
        queue.Add(true);
        Assert.True(queue.Next(true));
        queue.Add(false);
        queue.Add(true);
        Assert.Equal([false, true, true], new[] { queue.Next(true), queue.Next(true), queue.Next(true) });
    }

    [Fact]
    public void AFloodOfEdgesIsBoundedAndThePollTakesOver()
    {
        var queue = new PointerEdgeQueue();
        for (var i = 0; i < 10 * PointerEdgeQueue.Capacity; i++)
            queue.Add(i % 2 == 0);
        Assert.Equal(PointerEdgeQueue.Capacity, queue.Pending);
        for (var i = 0; i < PointerEdgeQueue.Capacity; i++)
            queue.Next(false);
        Assert.False(queue.Next(false));
        Assert.True(queue.Next(true));
    }

    [Fact]
    public void TheWindowLibrarysHiddenButtonCallbackSetterIsFoundInItsSymbolTable()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), $"{library} is missing: the tests run beside the Linux build of raylib");
        var found = ElfSymbols.Find(library, ["glfwSetMouseButtonCallback", "InitWindow", "NoSuchFunction"]);
        Assert.True(found.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.True(found.ContainsKey("InitWindow"));
        Assert.False(found.ContainsKey("NoSuchFunction"));
        Assert.Empty(ElfSymbols.Find(typeof(ElfSymbols).Assembly.Location, ["InitWindow"]));
    }
}
