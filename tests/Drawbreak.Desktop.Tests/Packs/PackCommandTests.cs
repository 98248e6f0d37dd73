/*
 * Builds a small pack folder, runs the pack command on it and checks the exit code, the messages
 * and the zip beside the folder. One test reads the zip back through LevelPackSource and lists its
 * entries; the other names a level that the folder lacks and expects no zip.
 */
using System.Text.Json;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Tests.Packs;

/// <summary>drawbreak pack DIR: a pack whose levels pass is zipped, and the zip reads back as the
/// folder; a refused pack writes nothing and says which and why.</summary>
public sealed class PackCommandTests
{
    /// <summary>
    /// The levels go into the manifest only. The folder holds just first.json, a copy of a shipped
    /// level, so any other name is a missing level.
    /// </summary>
    private static string MakePack(string[] levels)
    {
        var dir = Path.Combine(Launch.Drawbreak.TempDir(), "garden");
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.Copy(Path.Combine(Launch.Drawbreak.ContentDir, "levels", "level03.json"), Path.Combine(dir, "levels", "first.json"));
        File.WriteAllText(Path.Combine(dir, "pack.json"), JsonSerializer.Serialize(new { name = "Garden", author = "Ada", levels }));
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not part of the pack");
        return dir;
    }

    [Fact]
    public void A_pack_whose_levels_pass_is_written_as_a_zip_holding_the_manifest_and_its_levels()
    {
        var dir = MakePack(["first"]);

        var result = Launch.Drawbreak.Run("pack", dir);

        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        Assert.Contains("levels/first.json: passes", result.Out);
        // The zip takes the folder's path with .zip added: garden becomes garden.zip.
        var zip = dir + ".zip";
        var read = LevelPackSource.Read(zip);
        Assert.Equal(("Garden", "Ada"), (read.Name, read.Author));
        Assert.Equal(["first"], read.Order);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "levels", "first.json")), read.Texts["first"]);
        using var archive = System.IO.Compression.ZipFile.OpenRead(zip);
        // The full list in order also shows that notes.txt was left out.
        Assert.Equal(["pack.json", "levels/first.json"], archive.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void A_manifest_naming_a_missing_level_is_refused_with_the_packs_path_and_no_zip_is_written()
    {
        var dir = MakePack(["first", "second"]);

        var result = Launch.Drawbreak.Run("pack", dir);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"level pack {dir} refused: pack.json names level 'second', but the pack has no levels/second.json", result.Out);
        Assert.False(File.Exists(dir + ".zip"));
    }
}
