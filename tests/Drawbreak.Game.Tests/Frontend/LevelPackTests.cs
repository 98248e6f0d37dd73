/*
 * Builds small level packs on disk, loads them onto a shelf and plays the shipped game with that
 * shelf. MakePack writes a folder from two shipped levels, Zip packs it, and LevelPackShelf.Load
 * sorts the given paths into Packs and Refused. The game tests then open the pack's page, start a
 * level and draw its stored solution to win it. Pack progress is saved in the same prefs.json as
 * the main game but under keys with the pack's id, so the two can be checked side by side.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>Level packs, folder and zip, in the shipped game played headless: listed in the level
/// select under their names, played from there with a progress of their own, and a broken pack
/// refused with its path and reason while the game plays on.</summary>
public class LevelPackTests
{
    /// <summary>
    /// Given to each shelf load; a component type that cannot be found, as in the broken-level
    /// case, makes the pack's levels fail.
    /// </summary>
    private static readonly IReadOnlyList<System.Reflection.Assembly> Assemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly];

    /// <summary>A pack folder "Garden Trials" whose two levels are shipped levels 3 and 4.</summary>
    private static string MakePack(TempFolder root, string name = "Garden Trials", string[]? levels = null)
    {
        // The random suffix lets several packs share one root folder without a clash.
        var dir = Path.Combine(root.Path, "pack-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.Copy(Path.Combine(RepoContent.Folder, "levels", "level03.json"), Path.Combine(dir, "levels", "first.json"));
        File.Copy(Path.Combine(RepoContent.Folder, "levels", "level04.json"), Path.Combine(dir, "levels", "second.json"));
        // The manifest lists levels by file name without extension, in playing order. A caller can
        // name a level that has no file to get a broken pack.
        File.WriteAllText(Path.Combine(dir, "pack.json"), JsonSerializer.Serialize(new { name, author = "Ada", levels = levels ?? ["first", "second"] }));
        return dir;
    }

    private static string Zip(string dir)
    {
        var zip = dir + ".zip";
        // The folder's contents go in without the folder itself, so pack.json lies at the top of
        // the archive.
        ZipFile.CreateFromDirectory(dir, zip);
        return zip;
    }

    private static Dictionary<string, JsonElement> Prefs(TempFolder data) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(data.Path, "prefs.json")))!;

    private static LevelSelect OpenPackPage(ShippedGame game, string name)
    {
        GameManager.Live!.OpenLevelSelect();
        var select = game.Engine.FindObjectOfType<LevelSelect>(includeInactive: true)!;
        // PackShown is null on a page that is not a pack's. The limit of 12 turns ends the search
        // when the pack is not listed, and the check after the loop then fails with the name.
        for (var turns = 0; turns < 12 && select.PackShown?.Name != name; turns++)
            select.NextTheme();
        Assert.Equal(name, select.PackShown?.Name);
        return select;
    }

    /// <summary>
    /// Draws the solution kept in the level's own file, which the copies in a pack bring along, and
    /// then waits up to 600 frames for a panel. The caller checks which panel it was.
    /// </summary>
    private static void PlaySolution(ShippedGame game)
    {
        var level = LevelInfo.Current(game.Engine)!;
        var camera = Camera.MainOf(game.Engine)!;
        var screen = game.Engine.Services.Get<Screen>().Size;
        foreach (var (_, points) in SolutionFormat.Read(level.Members[SolutionFormat.Member], level.File))
        {
            for (var i = 1; i < points.Count; i++)
            {
                // Steps of at most 0.1 world units: a segment of 0.32 gives 4 steps and 5 samples.
                // At least one step is needed so that the division below is never by 0.
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / 0.1f));
                for (var s = 0; s <= steps; s++)
                    game.Frame(new PointerSample(camera.WorldToScreenPoint(Vector2.Lerp(points[i - 1], points[i], s / (float)steps), screen), true));
            }
            game.Frame(new PointerSample(camera.WorldToScreenPoint(points[^1], screen), false));
        }
        for (var i = 0; i < 600 && game.Trace("panel").Count == 0; i++)
            game.Frame();
    }

    [Fact]
    public void A_pack_folder_is_played_from_the_level_select_with_its_own_progress_and_the_main_progress_untouched()
    {
        using var data = new TempFolder();
        using var root = new TempFolder();
        // The main progress is set well past the start, so any change made by playing the pack
        // would be visible.
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), """{"关卡": 9, "LevelNumber": 10, "Language": "en"}""");
        // One shelf serves both games below, so the pack keeps its id and the second game finds
        // the progress saved by the first.
        var shelf = LevelPackShelf.Load(RepoContent.Loaded, null, [MakePack(root)], Assemblies);
        var pack = Assert.Single(shelf.Packs);

        using (var game = new ShippedGame(data.Path, packs: shelf))
        {
            var select = OpenPackPage(game, "Garden Trials");
            Assert.Equal("Garden Trials · Ada", select.themeTitle!.Content);
            // A fresh pack opens only its first level, although the main progress stands at 9.
            Assert.Equal([true, false], select.Buttons.Select(b => b.button!.Interactable));
            // If this call started the second level, the name check below would find "second" in
            // place of "first".
            select.Play(1);                                                   // locked: nothing
            select.Buttons[0].Pressed();
            game.Frames(2);
            var level = game.Trace("level").Last();
            Assert.Equal(pack.Id, level.GetProperty("pack").GetString());
            // The level's name carries the pack's id, so a pack level called "first" cannot be
            // mistaken for one of another pack or of the game.
            Assert.Equal($"pack/{pack.Id}/first", LevelInfo.Current(game.Engine)!.Name);

            PlaySolution(game);
            Assert.Equal("complete", game.Trace("panel").Single().GetProperty("panel").GetString());
            game.ButtonNamed("NextButton").Click();
            game.Frames(2);
            // Next stays inside the pack and takes the second level from its manifest, not the
            // next main level.
            Assert.Equal($"pack/{pack.Id}/second", LevelInfo.Current(game.Engine)!.Name);
            var prefs = Prefs(data);
            Assert.Equal((9, 10), (prefs["关卡"].GetInt32(), prefs["LevelNumber"].GetInt32()));
            // One level won gives a pack progress of 1, counted from 0 like the main one. The
            // stars use the full level name as their key.
            Assert.Equal(1, prefs[$"Pack_{pack.Id}"].GetInt32());
            Assert.InRange(prefs[$"Stars_pack/{pack.Id}/first"].GetInt32(), 1, 3);
        }
        using (var game = new ShippedGame(data.Path, packs: shelf))
        {
            // A new start goes back to the main game at its saved level, even though a pack was
            // played last.
            Assert.Equal("Level10", game.Trace("level").Last().GetProperty("template").GetString());
            var select = OpenPackPage(game, "Garden Trials");
            // The second level is open now, which shows that the pack progress was read back from
            // disk.
            Assert.Equal([true, true], select.Buttons.Select(b => b.button!.Interactable));
        }
    }

    [Fact]
    public void A_pack_zip_loads_and_its_first_level_plays()
    {
        using var data = new TempFolder();
        using var root = new TempFolder();
        var shelf = LevelPackShelf.Load(RepoContent.Loaded, null, [Zip(MakePack(root, "Zipped"))], Assemblies);
        // Checked before playing, so a zip that failed to load is reported here and not as a
        // missing page.
        Assert.Empty(shelf.Refused);

        using var game = new ShippedGame(data.Path, packs: shelf);
        OpenPackPage(game, "Zipped").Buttons[0].Pressed();
        game.Frames(2);
        Assert.EndsWith("/first", LevelInfo.Current(game.Engine)!.Name, StringComparison.Ordinal);
        PlaySolution(game);
        Assert.Equal("complete", game.Trace("panel").Single().GetProperty("panel").GetString());
    }

    [Theory]
    [InlineData("missing", "names level 'third', but the pack has no levels/third.json")]
    [InlineData("no-manifest", "it has no pack.json")]
    [InlineData("broken-level", "its levels do not load")]
    [InlineData("not-a-pack", "no such folder or zip file")]
    [InlineData("bad-zip", "neither a folder nor a readable zip file")]
    public void A_broken_pack_is_refused_with_its_path_and_reason_and_the_others_still_load(string fault, string reason)
    {
        using var root = new TempFolder();
        var good = MakePack(root, "Good one");
        // The missing case is made here, by listing "third" without a file for it, and so has no
        // branch in the switch below.
        var bad = MakePack(root, "Bad one", fault == "missing" ? ["first", "second", "third"] : null);
        switch (fault)
        {
            case "no-manifest":
                File.Delete(Path.Combine(bad, "pack.json"));
                break;
            case "broken-level":
                // Valid JSON with an unknown component type, so the pack fails when its levels are
                // loaded and not when the file is parsed.
                File.WriteAllText(Path.Combine(bad, "levels", "second.json"), """{"title": "x", "root": {"name": "L", "components": [{"type": "NoSuchThing"}]}}""");
                break;
            case "not-a-pack":
                // Here and in the next case the path is pointed elsewhere, and the folder made
                // above is left out of the load.
                bad = Path.Combine(root.Path, "nowhere");
                break;
            case "bad-zip":
                bad = Path.Combine(root.Path, "junk.zip");
                File.WriteAllText(bad, "not a zip");
                break;
        }

        // The broken pack is given first, so the good one loads only if a refusal does not end the
        // loop.
        var shelf = LevelPackShelf.Load(RepoContent.Loaded, null, [bad, good], Assemblies);

        Assert.Equal("Good one", Assert.Single(shelf.Packs).Name);
        var refusal = Assert.Single(shelf.Refused);
        // The refusal keeps the path exactly as it was given, and the message repeats it, so a
        // player can tell which pack is meant.
        Assert.Equal(bad, refusal.PackPath);
        Assert.Contains(bad, refusal.Message, StringComparison.Ordinal);
        Assert.Contains(reason, refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_pack_is_reported_by_the_game_which_plays_its_own_levels()
    {
        using var data = new TempFolder();
        using var root = new TempFolder();
        var shelf = LevelPackShelf.Load(RepoContent.Loaded, null, [Path.Combine(root.Path, "nowhere")], Assemblies);
        using var game = new ShippedGame(data.Path, packs: shelf);
        // The shelf was loaded before the game existed, so the game has to pass the refusal on to
        // its own trace.
        Assert.Contains(game.Trace("pack"), l => l.GetProperty("event").GetString() == "refused");
        // With no saved preferences and no usable pack, the game still starts at its first level.
        Assert.Equal("Level01", game.Trace("level").Last().GetProperty("template").GetString());
    }
}
