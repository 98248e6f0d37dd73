/*
 * Checks the camera's mapping between pixels and world units, the choice of the main camera and
 * the default screen size. MakeCamera places a camera in a fresh engine; the mapping tests pass
 * the screen size explicitly, while the last test lets the camera take it from the engine's Screen
 * service. Screen y grows downwards and world y upwards, so the mapping flips it.
 */
using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(Engine engine, Vector2 position, string name = "Camera")
    {
        var go = engine.CreateObject(name);
        go.Transform.Position = new Vector3(position, -10f);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(1920f, 1080f)]
    [InlineData(540f, 960f)]
    public void ScreenAndWorldPointsRoundTrip(float w, float h)
    {
        var engine = EngineFixture.Create();
        var camera = MakeCamera(engine, new Vector2(2f, -1f));
        var screen = new Vector2(w, h);
        foreach (var p in new[] { new Vector2(0f, 0f), new Vector2(w, h), new Vector2(w * 0.3f, h * 0.8f) })
        {
            // A round trip only shows that the two methods are inverses; the next test pins the
            // actual values.
            var back = camera.WorldToScreenPoint(camera.ScreenToWorldPoint(p, screen), screen);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Theory]
    // The camera keeps its half-height of 5; the width follows the aspect.
    [InlineData(1080f, 1920f, 2.8125f)]
    [InlineData(1920f, 1080f, 8.888889f)]
    public void HalfHeightIsKeptAndWidthFollowsTheAspect(float w, float h, float halfWidth)
    {
        var engine = EngineFixture.Create();
        var camera = MakeCamera(engine, new Vector2(2f, -1f));
        var screen = new Vector2(w, h);
        // Top-left pixel is the world's top-left corner; y goes up in the world.
        var topLeft = camera.ScreenToWorldPoint(Vector2.Zero, screen);
        // The half-width is 5 * w / h: 5 * 1080 / 1920 = 2.8125.
        Assert.Equal(2f - halfWidth, topLeft.X, 4);
        Assert.Equal(-1f + 5f, topLeft.Y, 4);
        Assert.Equal(new Vector2(w / 2f, h / 2f), camera.WorldToScreenPoint(new Vector2(2f, -1f), screen));
        // The height spans 10 units, so 1920 pixels give 192 per unit and 1080 give 108.
        Assert.Equal(h / 10f, camera.PixelsPerUnit(screen), 4);
    }

    [Fact]
    public void MainIsTheFlaggedCameraElseTheFirstEnabled()
    {
        var engine = EngineFixture.Create();
        var first = MakeCamera(engine, Vector2.Zero, "First");
        var second = MakeCamera(engine, Vector2.Zero, "Second");
        Assert.Same(first, Camera.MainOf(engine));
        second.IsMain = true;
        Assert.Same(second, Camera.MainOf(engine));
        second.Enabled = false;
        // The flag counts only while the camera is enabled, so the choice falls back to the first
        // one.
        Assert.Same(first, Camera.MainOf(engine));
        first.GameObject.SetActive(false);
        // Deactivating the object rules out its camera too, and with the second still disabled
        // none is left.
        Assert.Null(Camera.MainOf(engine));
        // Camera.Main takes no engine and answers for the current one, so this engine must be made
        // current first.
        engine.MakeCurrent();
        second.Enabled = true;
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void ScreenServiceDefaultsToTheHeadlessPortraitSize()
    {
        var engine = EngineFixture.Create();
        var camera = MakeCamera(engine, Vector2.Zero);
        Assert.Equal(new Vector2(1080f, 1920f), Screen.Of(engine).Size);
        // The camera's own position lands at the centre, half of 1080 by 1920.
        Assert.Equal(new Vector2(540f, 960f), camera.WorldToScreenPoint(Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.Of(engine).Resize(0f, 100f));
    }
}
