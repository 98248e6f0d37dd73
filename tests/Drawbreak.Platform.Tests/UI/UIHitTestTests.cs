using System.Numerics;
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
        var label = scene.AddBox("Label", new Vector2(300f, 0f), new Vector2(100f, 100f), image: false);
        label.AddComponent<Text>().Content = "hi";
        var centre = new Vector2(540f, 960f);

        Assert.Equal([front.GetComponent<Image>()!, back.GetComponent<Image>()!], scene.HitTest.RaycastAll(centre));
        Assert.True(scene.HitTest.IsPointerOverUI(centre + new Vector2(150f, 0f)));
        // Texts are no raycast targets by default.
        Assert.False(scene.HitTest.IsPointerOverUI(centre + new Vector2(300f, 0f)));
        Assert.False(scene.HitTest.IsPointerOverUI(new Vector2(10f, 10f)));

        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal(back.GetComponent<Image>(), scene.HitTest.RaycastTop(centre));
        back.SetActive(false);
        Assert.False(scene.HitTest.IsPointerOverUI(centre));
    }

    [Fact]
    public void LaterCanvasSortOrderIsOnTop()
    {
        var scene = new UITestScene();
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
        Assert.False(list.GetComponent<UIRect>()!.GetScreenRect()!.Value.Contains(p));
        Assert.Null(scene.HitTest.RaycastTop(p));
    }
}
