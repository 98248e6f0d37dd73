using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>A save that fails (the disk is full) is told to the player once, in the game, and the
/// progress stays in memory until a save succeeds.</summary>
public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void Failing_saves_show_the_notice_once_and_the_progress_is_written_once_saving_works_again()
    {
        using var temp = new TempFolder();
        using var game = new ShippedGame(temp.Path);
        var store = game.Engine.Services.Get<KeyValueStore>();
        var blocker = Path.Combine(temp.Path, "prefs.json.lock");
        File.Delete(blocker);
        Directory.CreateDirectory(blocker); // every save now fails

        store.SetInts(("LevelNumber", 5), ("关卡", 4));
        game.Frames(2);
        store.SetInt("ItemUnlock3", 1);
        game.Frames(2);

        Assert.Equal(["SaveNoticeToast"], game.Trace("notice").Select(n => n.GetProperty("name").GetString()));
        Assert.True(game.ObjectNamed("SaveNoticeToast").ActiveSelf);

        Directory.Delete(blocker);
        store.SetInt("Coins", 2);
        game.Frames(2);
        var saved = KeyValueStore.Open(Path.Combine(temp.Path, "prefs.json"), Platform.Diagnostics.GameLog.Silent());
        Assert.Equal((5, 4, 1, 2), (saved.GetInt("LevelNumber"), saved.GetInt("关卡"), saved.GetInt("ItemUnlock3"), saved.GetInt("Coins")));
        Assert.Single(game.Trace("notice"));
    }
}
