/*
 * Tests a scrolling list by laying out rows, then moving it with drags and wheel notches.
 * BuildList makes the viewport, the content and its rows; Drag plays a press, some moves and a
 * release over several frames. Expected positions follow from the layout worked out below and are
 * in reference pixels, so a smaller screen needs its pointer distances scaled. A frame is run
 * before sizes are read or drags begin, because the layout is worked out by the running scene.
 */
using System.Numerics;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tests.UI;

public sealed class ScrollContentTests
{
    // 800×600 viewport at the centre of the 1080×1920 canvas; rows 100 high, 16 apart, 24 padding:
    // content 24 + 10×100 + 9×16 + 24 = 1192, so the list scrolls 0..592.
    private const float MaxScroll = 592f;
    private static readonly Vector2 Centre = new(540f, 960f);

    internal static ScrollContent BuildList(UITestScene scene, int rows, bool buttons = false)
    {
        var viewport = scene.AddBox("List", Vector2.Zero, new Vector2(800f, 600f));
        var list = viewport.AddComponent<ScrollContent>();
        // Created without size or image, as the list works out its height from the rows.
        var content = scene.AddBox("Content", Vector2.Zero, Vector2.Zero, viewport.Transform, image: false);
        for (var i = 0; i < rows; i++)
        {
            // Width 0 on purpose: the list stretches rows to the viewport less the padding, 800 -
            // 2 × 24 = 752. Only the height of 100 counts.
            var row = scene.AddBox($"Row{i}", Vector2.Zero, new Vector2(0f, 100f), content.Transform);
            if (buttons)
                row.AddComponent<Button>();
        }
        return list;
    }

    private static void Drag(UITestScene scene, Vector2 from, Vector2 to, int steps = 5)
    {
        scene.Frame(from, down: true);
        // Starts at 1, since the press frame already covered the starting point; the last step
        // reaches the end, so the release adds no movement.
        for (var i = 1; i <= steps; i++)
            scene.Frame(Vector2.Lerp(from, to, i / (float)steps), down: true);
        scene.Frame(to, down: false);
    }

    [Fact]
    public void ChildrenAreStackedAndSetTheContentHeight()
    {
        var scene = new UITestScene();
        var list = BuildList(scene, rows: 10);
        scene.Frames(1);
        Assert.Equal(1192f, list.ContentHeight);
        Assert.Equal(MaxScroll, list.MaxScroll);
        var first = list.ContentRect!.Transform.GetChild(0).GameObject.GetComponent<UIRect>()!.GetScreenRect()!.Value;
        // Viewport top is at 960 − 300 = 660 px; the first row starts one padding below, inset by it.
        Assert.Equal(new ScreenRect(164f, 684f, 752f, 100f), first);

        // A hidden row takes its gap with it: 100 + 16 = 116 less.
        list.ContentRect.Transform.GetChild(9).GameObject.SetActive(false);
        scene.Frames(1);
        Assert.Equal(1192f - 116f, list.ContentHeight);
    }

    [Fact]
    public void DraggingMovesTheListWithThePointerAndClamps()
    {
        // Half the size of the 1080 × 1920 canvas, so pointer distances count double in the list.
        var scene = new UITestScene(540f, 960f);
        var list = BuildList(scene, rows: 10);
        scene.Frames(1);
        var centre = Centre / 2f;
        // 100 screen px up at scale 0.5 is 200 reference px further down the list.
        Drag(scene, centre, centre - new Vector2(0f, 100f));
        Assert.Equal(200f, list.ScrollPosition, 3);
        // 400 px would add 800 to the 200 already scrolled; the list stops at 592.
        Drag(scene, centre, centre - new Vector2(0f, 400f));
        Assert.Equal(MaxScroll, list.ScrollPosition, 3);
        // 500 px down is 1000 in the list, more than the 592 there is to go back, so it stops at
        // 0.
        Drag(scene, centre - new Vector2(0f, 100f), centre + new Vector2(0f, 400f));
        Assert.Equal(0f, list.ScrollPosition, 3);
    }

    /// <summary>
    /// One notch is 120, and a negative one moves further down the list. Ten of them would make
    /// 1200 and are held at the maximum; scrolling up from the top stays at 0.
    /// </summary>
    [Theory]
    // wheel notches per frame, frames, expected position
    [InlineData(-1f, 1, 120f)]
    [InlineData(-1f, 3, 360f)]
    [InlineData(-1f, 10, MaxScroll)]
    [InlineData(1f, 2, 0f)]
    public void WheelScrollsByStepsAndClamps(float notches, int frames, float expected)
    {
        var scene = new UITestScene();
        var list = BuildList(scene, rows: 10);
        scene.Frames(1);
        for (var i = 0; i < frames; i++)
            scene.Frame(Centre, down: false, wheel: notches);
        Assert.Equal(expected, list.ScrollPosition, 3);
    }

    [Fact]
    public void WheelOutsideTheListDoesNothing()
    {
        var scene = new UITestScene();
        var list = BuildList(scene, rows: 10);
        // The viewport spans x 140 to 940 and y 660 to 1260, so this point misses it; over the
        // list, three notches would have scrolled 360.
        scene.Frame(new Vector2(20f, 20f), down: false, wheel: -3f);
        Assert.Equal(0f, list.ScrollPosition);
    }

    [Fact]
    public void ShortListDoesNotScroll()
    {
        var scene = new UITestScene();
        // Three rows need 24 + 300 + 32 + 24 = 380, less than the 600 of the viewport, so there is
        // nowhere to scroll.
        var list = BuildList(scene, rows: 3);
        scene.Frames(1);
        Drag(scene, Centre, Centre - new Vector2(0f, 300f));
        Assert.Equal(0f, list.ScrollPosition);
    }

    [Fact]
    public void DragStartedOnARowButtonScrollsInsteadOfClicking()
    {
        var scene = new UITestScene();
        var list = BuildList(scene, rows: 10, buttons: true);
        var clicks = 0;
        foreach (var b in scene.Engine.FindObjectsOfType<Button>())
            b.OnClick.AddListener(() => clicks++);
        scene.Frames(1);
        // The list moves along with the pointer, so the release is over the same row button as the
        // press. Only the drag having taken over the press keeps it from being a click.
        Drag(scene, Centre, Centre - new Vector2(0f, 150f));
        Assert.Equal(0, clicks);
        Assert.Equal(150f, list.ScrollPosition, 3);

        // A tap without movement still clicks the row under it.
        scene.Frame(Centre, down: true);
        // Scrolled by 150, the centre is 450 down the content, inside the row from 372 to 472 and
        // not in a gap, so the tap does hit a button.
        scene.Frame(Centre, down: false);
        Assert.Equal(1, clicks);
    }
}
