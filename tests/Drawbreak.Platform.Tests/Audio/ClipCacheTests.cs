/*
 * Checks that loading sound content through a ClipCache gives the same clips as rendering it
 * without one. Each test builds its own temporary folder through Setup, loads with and without the
 * cache, and tampers with the cache file or the sound file between loads. The load without a cache
 * is the reference that AssertSameClips compares against. Since one cache file is expected at a
 * time, Assert.Single both finds that file and fails if a stale one is left beside it.
 */
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Audio;

/// <summary>Rendered clips come back from the cache bit for bit, and a cache that does not hold
/// exactly this content's rendering is rendered again and replaced, never played.</summary>
public sealed class ClipCacheTests
{
    private static string Sounds => File.ReadAllText(Path.Combine(GameAudioContent.Directory, "smash.json"));

    public enum Damage
    {
        None,
        Truncated,
        FlippedSample,
        Garbage,
        Empty,
    }

    [Theory]
    [InlineData(Damage.None)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.FlippedSample)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Empty)]
    public void A_second_load_reads_the_cache_and_a_damaged_cache_is_rendered_again(Damage damage)
    {
        // Each damage case works on a fresh folder, so its broken file can't reach another case.
        using var temp = new TempDirectory();
        var (audio, cache) = Setup(temp.Path, Sounds);
        var rendered = AudioClipLibrary.LoadDirectory(audio);
        AudioClipLibrary.LoadDirectory(audio, cache);
        var file = Assert.Single(Directory.GetFiles(cache.Directory));
        var bytes = File.ReadAllBytes(file);
        // The file written by the load above is overwritten in place. None writes the same bytes
        // back, which makes it the plain cache hit; FlippedSample changes a single bit 40 bytes
        // before the end, so the length stays right and only the content is wrong.
        File.WriteAllBytes(file, damage switch
        {
            Damage.Truncated => bytes[..(bytes.Length / 2)],
            Damage.FlippedSample => Flip(bytes, bytes.Length - 40),
            Damage.Garbage => [.. bytes.Select(b => (byte)(b ^ 0x5A))],
            Damage.Empty => [],
            _ => bytes,
        });

        var again = AudioClipLibrary.LoadDirectory(audio, cache);

        AssertSameClips(rendered, again);
        // After a damaged load the folder must again hold one file equal to the first, byte for
        // byte, so writing the cache has to be deterministic.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(cache.Directory))));
    }

    [Fact]
    public void Changed_content_is_rendered_again_and_replaces_the_stale_file()
    {
        using var temp = new TempDirectory();
        var (audio, cache) = Setup(temp.Path, Sounds);
        AudioClipLibrary.LoadDirectory(audio, cache);
        var stale = Assert.Single(Directory.GetFiles(cache.Directory));

        // The replacement relies on smash.json containing exactly this seed text. Without it the
        // content would stay the same, and the check that the cache file has a new name would
        // fail.
        File.WriteAllText(Path.Combine(audio, "sfx.json"), Sounds.Replace("\"seed\": 21", "\"seed\": 22", StringComparison.Ordinal));
        var changed = AudioClipLibrary.LoadDirectory(audio, cache);

        AssertSameClips(AudioClipLibrary.LoadDirectory(audio), changed);
        Assert.NotEqual(stale, Assert.Single(Directory.GetFiles(cache.Directory)));
    }

    [Fact]
    public void A_cache_kept_in_memory_reads_its_file_once_and_still_follows_the_content()
    {
        using var temp = new TempDirectory();
        var (audio, onDisk) = Setup(temp.Path, Sounds);
        var cache = new ClipCache(onDisk.Directory) { KeepsLastInMemory = true };
        var first = AudioClipLibrary.LoadDirectory(audio, cache);
        var file = Assert.Single(Directory.GetFiles(cache.Directory));

        // The file is no longer read: the same clips come back though it is damaged.
        File.WriteAllBytes(file, []);
        var again = AudioClipLibrary.LoadDirectory(audio, cache);
        Assert.All(first.Names, name => Assert.Same(first.Get(name), again.Get(name)));

        // Other sound content is another key: rendered afresh, never the kept clips.
        File.WriteAllText(Path.Combine(audio, "sfx.json"), Sounds.Replace("\"seed\": 21", "\"seed\": 22", StringComparison.Ordinal));
        var changed = AudioClipLibrary.LoadDirectory(audio, cache);
        AssertSameClips(AudioClipLibrary.LoadDirectory(audio), changed);
        // Proves that the new seed altered at least one clip; otherwise the comparison above would
        // pass even if the kept clips had been returned.
        Assert.Contains(first.Names, name => !first.Get(name).Samples.SequenceEqual(changed.Get(name).Samples));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_only_the_rendering()
    {
        using var temp = new TempDirectory();
        var (audio, _) = Setup(temp.Path, Sounds);
        // A folder can't be created beneath an ordinary file, so the cache path is unusable
        // whatever the permissions of the account running the tests.
        var blocked = Path.Combine(temp.Path, "a-file");
        File.WriteAllText(blocked, "not a folder");

        var clips = AudioClipLibrary.LoadDirectory(audio, new ClipCache(Path.Combine(blocked, "clips")));

        AssertSameClips(AudioClipLibrary.LoadDirectory(audio), clips);
    }

    private static (string Audio, ClipCache Cache) Setup(string root, string sounds)
    {
        // The sounds go into sfx.json, the name the tests later overwrite to change the content.
        // The cache folder sits beside the audio folder and isn't created here.
        var audio = Path.Combine(root, "audio");
        Directory.CreateDirectory(audio);
        File.WriteAllText(Path.Combine(audio, "sfx.json"), sounds);
        return (audio, new ClipCache(Path.Combine(root, "cache", "clips")));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Names are sorted first because their order doesn't matter, and a clip missing on either side
    /// fails there. Samples are then compared without a tolerance.
    /// </summary>
    private static void AssertSameClips(AudioClipLibrary expected, AudioClipLibrary actual)
    {
        Assert.Equal(expected.Names.Order(), actual.Names.Order());
        foreach (var name in expected.Names)
        {
            var a = expected.Get(name);
            var b = actual.Get(name);
            Assert.Equal((a.SampleRate, a.Channels), (b.SampleRate, b.Channels));
            Assert.True(a.Samples.SequenceEqual(b.Samples), $"clip {name} differs");
        }
    }
}
