/*
 * Watches the animations of the shipped game scene by comparing a transform or colour before a
 * trigger with its value some frames later. Each test starts a ShippedGame on an empty data
 * folder, triggers a panel or the hint through GameManager.Live and then steps frames. Values at
 * rest are compared with a tolerance, and the pulse by its peak.
 */
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>The shipped game scene moves: the level label drops in, the result panels come in and
/// their buttons pulse, the hint's dots fade in.</summary>
public sealed class InterfaceMotionTests
{
    [Fact]
    public void TheLabelDropsInAndTheCompletePanelPopsInWithAPulsingNextButton()
    {
        using var data = new TempFolder();
        using var game = new ShippedGame(data.Path);
        var header = game.ObjectNamed("Header").Transform;
        game.Frames(60);
        Assert.Equal(0f, header.LocalPosition.Y, 3);

        var card = game.ObjectNamed("CompletePanel").Transform.GetChild(0);
        var next = game.ButtonNamed("NextButton").Transform;
        // The card already waits at 0.6 before the level is won, so reaching 1 later proves that
        // it grew.
        Assert.Equal(0.6f, card.LocalScale.X);
        GameManager.Live!.LevelComplete();
        game.Frames(30);
        Assert.Equal(1f, card.LocalScale.X, 3);
        // The peak over 150 frames is kept, since one sample could miss it. The range demands a
        // visible pulse and also limits its size.
        var largest = 1f;
        for (var i = 0; i < 150; i++)
        {
            game.Frame();
            largest = MathF.Max(largest, next.LocalScale.X);
        }
        Assert.InRange(largest, 1.05f, 1.08f);
    }

    [Fact]
    public void TheFailPanelSlidesInAndTheHintDotsFadeIn()
    {
        using var data = new TempFolder();
        using var game = new ShippedGame(data.Path);
        GameManager.Live!.HintReward();
        var guide = game.Engine.FindObjectsOfType<HintGuide>().Single();
        var dots = guide.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(dots);
        // No frame has run since the hint was asked for, so the dots must be transparent from the
        // moment they are created.
        Assert.All(dots, d => Assert.Equal(0f, d.Color.A));
        game.Frames(45);
        Assert.All(dots, d => Assert.Equal(0.9f, d.Color.A, 3));

        var card = game.ObjectNamed("FailPanel").Transform.GetChild(0);
        // The start height is read before the level fails, because the slide changes it.
        var start = card.LocalPosition.Y;
        GameManager.Live.LevelFail();
        game.Frames(40);
        Assert.True(start > 1000f);
        Assert.Equal(0f, card.LocalPosition.Y, 2);
    }
}
