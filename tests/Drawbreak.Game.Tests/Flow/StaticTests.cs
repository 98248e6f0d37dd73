/*
 * Checks that state reached through static members belongs to one game at a time. Making a
 * GameTestEngine puts its own fresh state in force, and running a frame on an older engine brings
 * that engine's state back. The tests switch between two engines, so the order of constructions
 * and Frames calls decides whose values the static members show.
 */
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;

namespace Drawbreak.Game.Tests.Flow;

public sealed class StaticTests
{
    [Fact]
    public void A_new_game_starts_from_the_defaults_whatever_an_earlier_game_left()
    {
        var first = new GameTestEngine();
        Static.levelIndex = 5;
        Static.itemIndex = 3;
        Static.levelList = new LevelData { Level = [2, 1, 0] };
        var player = first.Engine.CreateObject("Audio").AddComponent<Audio>();
        Assert.Same(player, Audio.instance);

        var second = new GameTestEngine();

        Assert.Equal(-1, Static.levelIndex);
        Assert.Equal(0, Static.itemIndex);
        Assert.Null(Static.levelList.Level);
        Assert.Null(Audio.instance);
        Assert.Null(GameManager.instance);

        // The first game's state is where it left it, once it runs again.
        first.Frames(1);
        Assert.Equal(5, Static.levelIndex);
        Assert.Same(player, Audio.instance);
        second.Frames(1);
        Assert.Equal(-1, Static.levelIndex);
    }

    [Fact]
    public void A_second_player_in_another_game_becomes_that_games_own_instance()
    {
        var first = new GameTestEngine();
        var firstPlayer = first.Engine.CreateObject("Audio").AddComponent<Audio>();
        var second = new GameTestEngine();
        var secondPlayer = second.Engine.CreateObject("Audio").AddComponent<Audio>();

        // A newcomer in the first game meets that game's player, even while the second is current.
        var duplicate = first.Engine.CreateObject("Audio again").AddComponent<Audio>();

        Assert.True(firstPlayer.IsAlive);
        Assert.True(secondPlayer.IsAlive);
        // Gone at once, with no frame run in between.
        Assert.False(duplicate.IsAlive);
        // Creating an object in the first game did not make that game current; running its frame
        // below does.
        Assert.Same(secondPlayer, Audio.instance);
        first.Frames(1);
        Assert.Same(firstPlayer, Audio.instance);
    }
}
