/*
 * Drives a button with a simulated pointer and checks its clicks, its state and its tint. Build
 * sets up a scene with one button in the middle and a listener that records clicks; the tests then
 * feed one pointer position and button state per frame. A click takes a sequence of frames, so the
 * order of the Frame calls is the test itself. ClickCounter stands at the receiving end of an
 * action that is bound by name.
 */
using System.Numerics;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The box is 300 × 120 around this point, so it spans x 390 to 690 and y 900 to 1020; the
    /// other point is well clear of it.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);
    private static readonly Vector2 Outside = new(50f, 50f);

    private static (UITestScene Scene, Button Button, List<int> Clicks) Build()
    {
        var scene = new UITestScene();
        var go = scene.AddBox("Play", Vector2.Zero, new Vector2(300f, 120f));
        var button = go.AddComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(scene.Engine.Time.FrameCount));
        // One frame passes before the scene is handed out, so tests send their pointer input to a
        // scene that has already run.
        scene.Frames(1);
        return (scene, button, clicks);
    }

    [Theory]
    // press at, release at, clicked?
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void ClickNeedsPressAndReleaseInside(bool pressInside, bool releaseInside, bool clicked)
    {
        var (scene, _, clicks) = Build();
        scene.Frame(pressInside ? Centre : Outside, down: true);
        // A second frame with the button held must not count as another press.
        scene.Frame(pressInside ? Centre : Outside, down: true);
        // The release alone decides nothing: in the third row it lands inside, but the press began
        // outside, so no click comes.
        scene.Frame(releaseInside ? Centre : Outside, down: false);
        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void TintFollowsHoverPressAndInteractable()
    {
        var (scene, button, clicks) = Build();
        var image = button.GetComponent<Image>()!;
        scene.Frame(Centre, down: false);
        Assert.Equal(ButtonState.Hover, button.State);
        Assert.Equal(button.HoverColor, image.DrawColor);
        scene.Frame(Centre, down: true);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(button.PressedColor, image.DrawColor);
        // Sliding off while still holding drops the pressed look, and the release outside then
        // gives no click.
        scene.Frame(Outside, down: true);
        Assert.Equal(ButtonState.Normal, button.State);
        scene.Frame(Outside, down: false);

        button.Interactable = false;
        // No frame is run in between, so the disabled colour has to show as soon as the property
        // is set.
        Assert.Equal(button.DisabledColor, image.DrawColor);
        scene.Frame(Centre, down: true);
        scene.Frame(Centre, down: false);
        // Covers the whole test: neither the press released outside nor the full one on the
        // disabled button may have clicked.
        Assert.Empty(clicks);
    }

    [Fact]
    public void ClickCallsBoundActionsAndWritesNothingWhenInactive()
    {
        var (scene, button, clicks) = Build();
        var counter = scene.Engine.CreateObject("Counter").AddComponent<ClickCounter>();
        // The action is bound by method name to a component on another object; nameof makes a
        // rename carry over to the binding.
        button.OnClick.Add(Drawbreak.Platform.Scenes.ActionBinding.Create(counter, nameof(ClickCounter.Count)));
        scene.Frame(Centre, down: true);
        scene.Frame(Centre, down: false);
        // The bound action and the code listener hang on the same event, and one click must reach
        // both, once each.
        Assert.Equal(1, counter.Calls);
        Assert.Single(clicks);

        button.GameObject.SetActive(false);
        // Calls Click directly, past the pointer handling, so the button itself has to refuse
        // while its object is inactive.
        button.Click();
        Assert.Equal(1, counter.Calls);
    }
}

/// <summary>
/// Receiver for the bound action; it counts calls so that a double call shows as well as a missing
/// one.
/// </summary>
public sealed class ClickCounter : Drawbreak.Platform.Scenes.Component
{
    public int Calls;

    [Drawbreak.Platform.Scenes.Action]
    public void Count() => Calls++;
}
