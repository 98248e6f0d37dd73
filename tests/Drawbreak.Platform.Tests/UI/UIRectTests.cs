using System.Numerics;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tests.UI;

public sealed class UIRectTests
{
    [Theory]
    // Screen size, expected scale: the portrait window and the headless screen scale exactly.
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(540f, 960f, 0.5f)]
    // Twice as wide: match halfway in log space gives sqrt(2 × 1).
    [InlineData(2160f, 1920f, 1.41421356f)]
    public void CanvasScaleMatchesWidthAndHeightHalfway(float w, float h, float scale)
    {
        var scene = new UITestScene(w, h);
        Assert.Equal(scale, scene.Canvas.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void FitModeKeepsTheWholeReferenceOnScreen()
    {
        var scene = new UITestScene(2160f, 1920f);
        scene.Canvas.ScaleMode = CanvasScaleMode.Fit;
        Assert.Equal(1f, scene.Canvas.ScaleFor(scene.Screen.Size), 5);
    }

    [Fact]
    public void AnchoredRectsNestAndConvertToScreenPixels()
    {
        var scene = new UITestScene(540f, 960f);
        // A top bar stretched across the canvas, 200 reference px high.
        var bar = scene.AddBox("Bar", Vector2.Zero, new Vector2(0f, 200f));
        var barRect = bar.GetComponent<UIRect>()!;
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        // A 100×100 button 50 px in from the bar's right edge.
        var button = scene.AddBox("Close", new Vector2(-50f, 0f), new Vector2(100f, 100f), bar.Transform);
        var r = button.GetComponent<UIRect>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
        r.Pivot = new Vector2(1f, 0.5f);

        Assert.Equal(new ScreenRect(0f, 0f, 540f, 100f), barRect.GetScreenRect());
        // Canvas units: x from 1080-50-100 = 930 to 1030, y centred in 1720..1920 → 1770..1870.
        Assert.Equal(new ScreenRect(465f, 25f, 50f, 50f), r.GetScreenRect());
    }

    [Fact]
    public void ScaleOfTheTransformGrowsTheRectAboutItsPivot()
    {
        var scene = new UITestScene();
        var box = scene.AddBox("Box", Vector2.Zero, new Vector2(100f, 100f));
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new ScreenRect(440f, 860f, 200f, 200f), box.GetComponent<UIRect>()!.GetScreenRect());
    }

    [Fact]
    public void AScaledParentScalesItsChildrenAboutItsPivotAndThePositionSlidesTheRect()
    {
        var scene = new UITestScene();
        var panel = scene.AddBox("Panel", Vector2.Zero, new Vector2(400f, 400f));
        // A 100×100 child 100 px right of the panel's centre.
        var child = scene.AddBox("Child", new Vector2(100f, 0f), new Vector2(100f, 100f), panel.Transform);
        var childRect = child.GetComponent<UIRect>()!;
        Assert.Equal(new ScreenRect(590f, 910f, 100f, 100f), childRect.GetScreenRect());

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new ScreenRect(565f, 935f, 50f, 50f), childRect.GetScreenRect());
        Assert.Equal(new Vector2(0.5f, 0.5f), childRect.GetLossyScale(scene.Screen.Size));

        // The local position moves the panel (and so the child) in canvas units, y up.
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
        Assert.Equal(new ScreenRect(590f, 1210f, 100f, 100f), childRect.GetScreenRect());
    }
}
