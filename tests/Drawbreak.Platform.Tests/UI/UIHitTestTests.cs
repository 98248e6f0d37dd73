/*
 * Pins down which interface graphic a screen point hits: the order within and between canvases,
 * clipping by a scroll viewport, and the reuse of answers between queries. The tests build a
 * UITestScene with its default 1080×1920 screen, where one canvas unit is one pixel and a box at
 * position zero is centred on (540, 960). Queries go through scene.HitTest; scene.Frame steps the
 * engine first where a test needs an answer to exist before something changes. Box positions count
 * y upwards, screen points downwards.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tests.UI;

public sealed class UIHitTestTests
{
    [Fact]
    public void TopMostGraphicIsHitFirstAndNonTargetsAreIgnored()
    {
        var scene = new UITestScene();
        var back = scene.AddBox("Back", Vector2.Zero, new Vector2(400f, 400f));
        var front = scene.AddBox("Front", Vector2.Zero, new Vector2(100f, 100f));
        // Centred on x 840 and spanning 790 to 890, so it is clear of Back, which ends at x 740. A
        // hit there could only come from the text.
        var label = scene.AddBox("Label", new Vector2(300f, 0f), new Vector2(100f, 100f), image: false);
        label.AddComponent<Text>().Content = "hi";
        var centre = new Vector2(540f, 960f);

        Assert.Equal([front.GetComponent<Image>()!, back.GetComponent<Image>()!], scene.HitTest.RaycastAll(centre));
        // x 690 is past Front's right edge at 590 but still inside Back.
        Assert.True(scene.HitTest.IsPointerOverUI(centre + new Vector2(150f, 0f)));
        // Texts are no raycast targets by default.
        Assert.False(scene.HitTest.IsPointerOverUI(centre + new Vector2(300f, 0f)));
        Assert.False(scene.HitTest.IsPointerOverUI(new Vector2(10f, 10f)));

        // Front stays active and still covers the centre, so Back must be found through it. Front
        // is also no longer a target when Back is switched off, which leaves nothing to hit.
        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal(back.GetComponent<Image>(), scene.HitTest.RaycastTop(centre));
        back.SetActive(false);
        Assert.False(scene.HitTest.IsPointerOverUI(centre));
    }

    [Fact]
    public void LaterCanvasSortOrderIsOnTop()
    {
        var scene = new UITestScene();
        // The popup canvas is created later but has the lower order, 1 against 5, so creation
        // order alone would give the wrong winner.
        scene.Canvas.SortOrder = 5;
        var low = scene.AddBox("Low", Vector2.Zero, new Vector2(200f, 200f));
        var otherCanvas = scene.Engine.CreateObject("Popup");
        otherCanvas.AddComponent<Canvas>().SortOrder = 1;
        scene.AddBox("UnderPopup", Vector2.Zero, new Vector2(200f, 200f), otherCanvas.Transform);
        Assert.Equal(low.GetComponent<Image>(), scene.HitTest.RaycastTop(new Vector2(540f, 960f)));
    }

    [Fact]
    public void ScrollViewportClipsHitsOfItsRows()
    {
        var scene = new UITestScene();
        var list = ScrollContentTests.BuildList(scene, rows: 10);
        scene.Frames(1);
        // Row 6 lies below the 600 px viewport: its rect exists but is clipped away.
        var row = list.ContentRect!.Transform.GetChild(6).GameObject.GetComponent<UIRect>()!;
        var p = row.GetScreenRect()!.Value.Center;
        // Guards the test itself: the row's centre must really lie outside the list, or the null
        // below would say nothing about clipping.
        Assert.False(list.GetComponent<UIRect>()!.GetScreenRect()!.Value.Contains(p));
        Assert.Null(scene.HitTest.RaycastTop(p));
    }

    [Fact]
    public void EveryCallerInAFrameSharesOneHitTestAndAStillPointerCostsNone()
    {
        var scene = new UITestScene();
        scene.AddBox("Button", Vector2.Zero, new Vector2(200f, 200f));
        var centre = new Vector2(540f, 960f);
        scene.Frame(centre, down: false);
        // Both counters are read after the first frame, so the asserts below measure only the work
        // added since then.
        var tests = scene.HitTest.HitTestCount;
        var builds = scene.HitTest.BuildCount;

        // Another caller in the frame (the drawer) asks the same question.
        Assert.True(scene.HitTest.IsPointerOverUI(centre));
        Assert.NotNull(scene.HitTest.RaycastTop(centre));
        scene.Frames(5);
        Assert.Equal(tests, scene.HitTest.HitTestCount);

        // x 840 is outside the button (440 to 640). The move costs one new hit test, and the query
        // after the frame reuses it; the build count must not move, because only the pointer
        // changed.
        scene.Frame(centre + new Vector2(300f, 0f), down: false);
        Assert.False(scene.HitTest.IsPointerOverUI(centre + new Vector2(300f, 0f)));
        Assert.Equal(tests + 1, scene.HitTest.HitTestCount);
        Assert.Equal(builds, scene.HitTest.BuildCount);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the theory below; a name without an arm throws
    /// there.
    /// </summary>
    public static TheoryData<string> Changes => ["cover", "move", "slide", "scale", "screen", "sort", "destroy", "raycast", "disable", "reparent"];

    /// <summary>The kept order and rectangles follow every kind of change of the interface: the
    /// answer after the change is the one a fresh hit test gives.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptAnswerFollowsEveryChangeOfTheInterface(string change)
    {
        var scene = new UITestScene();
        var button = scene.AddBox("Button", Vector2.Zero, new Vector2(200f, 200f));
        var cover = scene.AddBox("Cover", Vector2.Zero, new Vector2(400f, 400f));
        // Cover is the later sibling and would win at the centre, so it starts inactive to let
        // Button give the first answer.
        cover.SetActive(false);
        var popup = scene.Engine.CreateObject("Popup");
        // Below the main canvas, whose order is left at its default, so UnderPopup surfaces only
        // when Button stops answering or the order changes.
        popup.AddComponent<Canvas>().SortOrder = -1;
        var under = scene.AddBox("UnderPopup", Vector2.Zero, new Vector2(100f, 100f), popup.Transform);
        var centre = new Vector2(540f, 960f);
        // Gives the hit test an answer to keep. No frame runs between the change and the next
        // query, so a stale answer would show.
        scene.Frame(centre, down: false);
        Assert.Equal("Button", scene.HitTest.RaycastTop(centre)?.Name);

        // Only the chosen arm runs. "move" and "slide" lift Button by 500, to y 360 to 560 on
        // screen, clear of the pointer at 960; "reparent" makes UnderPopup a child of Button, so
        // it comes out on top of its new parent.
        var expected = change switch
        {
            "cover" => Do(() => cover.SetActive(true), "Cover"),
            "move" => Do(() => button.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0f, 500f), "UnderPopup"),
            // Position tweens slide interface objects through their transform.
            "slide" => Do(() => button.Transform.LocalPosition = new Vector3(0f, 500f, 0f), "UnderPopup"),
            "scale" => Do(() => button.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f), "Button"),
            // Twice the pixels: the centre of the old screen is now off every box.
            "screen" => Do(() => scene.Screen.Resize(2160f, 3840f), null),
            "sort" => Do(() => popup.GetComponent<Canvas>()!.SortOrder = 10, "UnderPopup"),
            "destroy" => Do(() => scene.Engine.DestroyImmediate(button), "UnderPopup"),
            "raycast" => Do(() => button.GetComponent<Image>()!.RaycastTarget = false, "UnderPopup"),
            "disable" => Do(() => scene.Canvas.Enabled = false, "UnderPopup"),
            "reparent" => Do(() => under.Transform.SetParent(button.Transform), "UnderPopup"),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // A 0.1 scale leaves the button 20 px wide about its centre: still under the pointer,
        // but not 80 px to the side.
        Assert.Equal(expected, scene.HitTest.RaycastTop(centre)?.Name);
        // x 620 was inside the unscaled button, which reached 640, so a hit here would mean the
        // old rectangle was still in use.
        if (change == "scale")
            Assert.Null(scene.HitTest.RaycastTop(centre + new Vector2(80f, 0f)));
        Assert.Equal(scene.HitTest.RaycastAll(centre).FirstOrDefault()?.Name, scene.HitTest.RaycastTop(centre)?.Name);
    }

    /// <summary>
    /// Lets a switch arm both apply its change and yield the name expected on top afterwards; null
    /// means nothing is hit.
    /// </summary>
    private static string? Do(Action change, string? expected)
    {
        change();
        return expected;
    }
}
