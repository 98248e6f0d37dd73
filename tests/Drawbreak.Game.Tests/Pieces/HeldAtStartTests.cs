using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Game.Tests.Frontend;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Game.Tests.Pieces;

/// <summary>Threats of the shipped levels that wait before they move: the player gets time to
/// act, and a race starts with the player's first move where the level says so.</summary>
public sealed class HeldAtStartTests
{
    private const int SawBlade = 42;     // level43: the saw waits a moment
    private const int StopTheSwing = 36; // level37: the swing waits for the first press

    [Theory]
    [InlineData(SawBlade, false)]
    [InlineData(StopTheSwing, false)]
    [InlineData(StopTheSwing, true)]
    public void A_held_threat_stays_put_until_its_time_after_the_level_is_playable_or_the_first_press(int position, bool press)
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), $$"""{"关卡": {{position}}}""");
        using var game = new ShippedGame(data.Path);
        var hold = game.Engine.FindObjectOfType<HeldAtStart>()!;
        var body = hold.GetComponentsInChildren<Rigidbody2D>().First();
        var start = body.Transform.Position;
        Assert.True(LevelManager.Live!.IsPlayable);

        if (press)
        {
            Assert.True(hold.releaseOnFirstPress);
            game.Frames(20);
            game.Frame(new PointerSample(new Vector2(540f, 1150f), true));
            game.Frame(new PointerSample(new Vector2(540f, 1150f), true));
            Assert.Equal("press", game.Trace("release").Single().GetProperty("why").GetString());
            game.Frames(30);
            Assert.NotEqual(start, body.Transform.Position);
            return;
        }

        game.Seconds(hold.seconds - 0.1f);
        Assert.Equal(start, body.Transform.Position);
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        Assert.Empty(game.Trace("release"));
        Assert.Empty(game.Trace("fail"));
        game.Seconds(0.2f);
        Assert.Equal("time", game.Trace("release").Single().GetProperty("why").GetString());
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        game.Frames(30);
        Assert.NotEqual(start, body.Transform.Position);
    }
}
