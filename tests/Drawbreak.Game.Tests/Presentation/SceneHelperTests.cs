/*
 * Tests three presentation helpers: fitting a background's width to the camera's view, scrolling a
 * texture offset with game time, and picking a random array element. Each engine test makes a new
 * GameTestEngine, adds the component, runs frames and reads the resulting scale, offset or log.
 * The fitting formula is also called directly, to compare two screen shapes without a scene.
 */
using System.Numerics;
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Game.Tests.Presentation;

public sealed class SceneHelperTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    public void SetWidthHeightFitsTheBackgroundToTheVisibleWidth(int width, int height)
    {
        var game = new GameTestEngine();
        game.Engine.Services.Get<Screen>().Resize(width, height);
        game.Engine.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = 5f;
        var bg = game.Engine.CreateObject("Background");
        // Three different starting values show what happens to each axis: x is computed, y keeps
        // its 1.25 and z becomes 0.
        bg.Transform.LocalScale = new Vector3(3f, 1.25f, 7f);
        game.Engine.CreateObject("Fitter").AddComponent<SetWidthHeight>().bg_sp = bg;

        game.Frames(1);

        float h = 5f, w = width, hh = height;
        // An orthographic size of 5 is half the visible height, so at 1080 by 1920 the visible
        // width is 10 * 1080 / 1920 = 5.625, and 5.625 / 9.2 is about 0.611. The comparison is
        // exact, so the order of the float operations matters.
        var expected = (h + h) * w / hh / 9.2f;
        Assert.Equal(new Vector3(expected, 1.25f, 0f), bg.Transform.LocalScale);
    }

    [Fact]
    public void ATallerScreenGetsANarrowerBackground()
    {
        Assert.Equal(10f * 1080f / 1920f / 9.2f, SetWidthHeight.FittedWidthScale(5f, 1080f, 1920f));
        // The taller screen shows a width of 4.5, which gives a scale of about 0.489 against
        // 0.611.
        Assert.Equal(10f * 1080f / 2400f / 9.2f, SetWidthHeight.FittedWidthScale(5f, 1080f, 2400f));
        Assert.True(SetWidthHeight.FittedWidthScale(5f, 1080f, 2400f) < SetWidthHeight.FittedWidthScale(5f, 1080f, 1920f));
    }

    [Fact]
    public void SetWidthHeightWithoutABackgroundSaysSo()
    {
        var game = new GameTestEngine();
        game.Engine.CreateObject("Main Camera").AddComponent<Camera>();
        game.Engine.CreateObject("Fitter").AddComponent<SetWidthHeight>();
        game.Frames(1);
        // The message must name the empty field, so whoever edits the scene knows what to assign.
        Assert.Contains(game.LogTexts("error"), t => t.Contains("bg_sp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 120f, 1f)]
    [InlineData(1f / 60f, 0f)]
    public void MaterialScrollingMovesWithGameTimeWhateverTheFrameRate(float dt, float timeScale)
    {
        var game = new GameTestEngine();
        game.Engine.Time.TimeScale = timeScale;
        var go = game.Engine.CreateObject("Clouds");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.TextureOffset = new Vector2(0.5f, 0f);
        var scrolling = go.AddComponent<MaterialScrolling>();
        scrolling.material = renderer;
        scrolling.scrollOffset = new Vector2(0.2f, -0.125f);

        // Runs as many frames as fill two seconds, such as 120 at 1/60. Rounding keeps a small
        // float error in the division from costing a frame.
        game.Frames((int)MathF.Round(2f / dt), dt);

        // Two seconds of game time: 0.5 + 0.4; 0 - 0.25 wraps to 0.75.
        var expected = timeScale == 0f ? new Vector2(0.5f, 0f) : new Vector2(0.9f, 0.75f);
        // Three decimals leave room for the error that builds up over as many as 240 small steps.
        Assert.Equal(expected.X, renderer.TextureOffset.X, 3);
        Assert.Equal(expected.Y, renderer.TextureOffset.Y, 3);
    }

    [Fact]
    public void MaterialScrollingWithoutAMaterialDoesNothing()
    {
        var game = new GameTestEngine();
        var go = game.Engine.CreateObject("Clouds");
        var renderer = go.AddComponent<SpriteRenderer>();
        // The material is left unset although a renderer sits on the same object. The scroller
        // must not pick that one up, and must not raise a component error either.
        go.AddComponent<MaterialScrolling>().scrollOffset = Vector2.One;
        game.Frames(3);
        Assert.Equal(Vector2.Zero, renderer.TextureOffset);
        Assert.Equal(0, game.Engine.ComponentErrorCount);
    }

    [Fact]
    public void RandomElementOfOneElementIsThatElement()
    {
        _ = new GameTestEngine();
        var only = new object();
        object[] array = [only];
        // Repeated draws would expose an index that only sometimes runs past the single element.
        for (var i = 0; i < 20; i++)
            Assert.Same(only, array.RandomElement());
    }

    [Fact]
    public void RandomElementReachesEveryElement()
    {
        _ = new GameTestEngine();
        int[] array = [10, 20, 30];
        // If the draws are even, the chance that 200 of them miss one of three elements is
        // negligible, so a failure points to an element that cannot be reached.
        var seen = Enumerable.Range(0, 200).Select(_ => array.RandomElement()).ToHashSet();
        Assert.Equal([10, 20, 30], seen.Order());
    }

    [Fact]
    public void RandomElementOfAnEmptyArrayIsAContentError()
    {
        _ = new GameTestEngine();
        // Assert.Throws accepts only this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => Array.Empty<int>().RandomElement());
        Assert.Contains("at least one", error.Message, StringComparison.Ordinal);
    }
}
