/*
 * Adds two renderers to the demo scene and refreshes one WorldDrawList after each change. The
 * Gathered and Sorted counters, compared with their values after the first refresh, show how much
 * work each refresh did, while the names show the resulting order.
 */
using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Tests.Rendering;

/// <summary>The world's kept draw order: gathered and sorted once for an unchanged scene, sorted
/// again when a sorting order changes, gathered again when the structure changes.</summary>
public sealed class WorldDrawListTests
{
    [Fact]
    public void The_draw_order_is_kept_until_a_sorting_order_or_the_structure_changes()
    {
        using var demo = Window.DemoScene.Load();
        var engine = demo.Engine;
        var back = engine.CreateObject("Back").AddComponent<SpriteRenderer>();
        back.SortingOrder = -50;
        var front = engine.CreateObject("Front").AddComponent<LineRenderer>();
        front.SortingOrder = 50;
        var list = new WorldDrawList();

        // Each call refreshes the list, so it can move the counters. The filter drops the demo
        // scene's own renderers and also "Later".
        string[] Order() => [.. list.Refresh(engine, out _).Select(i => i.Renderer.GameObject.Name).Where(n => n is "Back" or "Front")];

        Assert.Equal(["Back", "Front"], Order());
        var (gathered, sorted) = (list.Gathered, list.Sorted);
        for (var i = 0; i < 3; i++)
            Assert.Equal(["Back", "Front"], Order());
        Assert.Equal((gathered, sorted), (list.Gathered, list.Sorted));

        // Moves Back from -50 past Front at 50: one more sort, but no new gathering.
        back.SortingOrder = 100;
        Assert.Equal(["Front", "Back"], Order());
        Assert.Equal((gathered, sorted + 1), (list.Gathered, list.Sorted));

        // 75 falls between Front at 50 and Back at 100.
        engine.CreateObject("Later").AddComponent<SpriteRenderer>().SortingOrder = 75;
        Assert.Equal(["Front", "Later", "Back"], list.Refresh(engine, out var regathered)
            .Select(i => i.Renderer.GameObject.Name).Where(n => n is "Back" or "Front" or "Later"));
        Assert.True(regathered);
        Assert.Equal(gathered + 1, list.Gathered);

        // An inactive object leaves the draw order; Later is still active but Order filters it
        // out.
        back.GameObject.SetActive(false);
        Assert.Equal(["Front"], Order());
    }
}
