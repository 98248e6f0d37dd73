/*
 * Plays levels at the same time and compares the outcome with plays made one after another, down
 * to the bytes of the trace files. The first test drives LevelPlayer from its own threads against
 * one shared player; the second runs LevelVerifier with one worker and with four. Each play or run
 * writes to a path of its own, so the traces can be compared once all have ended.
 */
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Levels;

/// <summary>Games of one process run side by side on one shared content and never see each
/// other: each plays exactly as it would alone.</summary>
public sealed class ParallelGamesTests
{
    /// <summary>
    /// Loaded on first use and then shared by the plays of the first test, on the test's thread and
    /// on the two it starts. Sharing one content is the point: separate copies could not show one
    /// game disturbing another.
    /// </summary>
    private static readonly Lazy<LevelPlayer> Player = new(() =>
        LevelPlayer.For(GameContent.Load(ContentLocator.Find(null) ?? throw new InvalidOperationException("no content folder above the tests"),
            ComponentAssemblies.All)));

    /// <summary>A whole launch that plays the solution of level <paramref name="index"/>.</summary>
    private static LevelRun Play(int index, string trace)
    {
        var player = Player.Value;
        var level = LevelVerifier.ListLevels(player.Content)[index];
        return player.Play(index, level.Template.Name, LevelSolution.Of(level), 0, LevelGate.FramesAfterSolution, trace);
    }

    [Fact]
    public void Two_sessions_on_two_threads_play_two_levels_each_as_it_plays_alone()
    {
        var dir = Launch.Drawbreak.TempDir();
        // Zero-based positions in the level list.
        int[] levels = [0, 13];
        var alone = levels.Select(i => Play(i, Path.Combine(dir, $"alone{i}.jsonl"))).ToArray();

        // Holds each thread until both have arrived, so that neither game is over before the other
        // starts.
        using var start = new Barrier(levels.Length);
        var together = new LevelRun?[levels.Length];
        var errors = new Exception?[levels.Length];
        var threads = levels.Select((level, k) => new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // for the test's thread to report. Each thread writes only to its own slot k, which
            // needs no lock.
            try
            {
                start.SignalAndWait();
                together[k] = Play(level, Path.Combine(dir, $"together{level}.jsonl"));
            }
            catch (Exception ex)
            {
                errors[k] = ex;
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        // The arrays and trace files may be read only after both threads have ended.
        foreach (var t in threads)
            t.Join();

        // Comes first because a thread that failed leaves its slot in together null.
        Assert.All(errors, e => Assert.Null(e));
        for (var k = 0; k < levels.Length; k++)
        {
            Assert.True(alone[k].Won, $"level at {levels[k]} is not won alone");
            Assert.Equal(alone[k].PanelFrame, together[k]!.PanelFrame);
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, $"alone{levels[k]}.jsonl")),
                File.ReadAllBytes(Path.Combine(dir, $"together{levels[k]}.jsonl")));
        }
        // Shows that the traces tell the two levels apart; otherwise the comparisons above would
        // hold even if both threads had played the same level.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(dir, "alone0.jsonl")), File.ReadAllBytes(Path.Combine(dir, "alone13.jsonl")));
    }

    [Fact]
    public void Verify_levels_gives_the_same_table_and_traces_on_one_worker_and_on_many()
    {
        var dir = Launch.Drawbreak.TempDir();
        // Names the trace folder after the worker count, "1" or "4", which keeps the two runs
        // apart.
        string Verify(int workers)
        {
            var report = new StringWriter();
            var code = LevelVerifier.Run(null, Path.Combine(dir, workers.ToString(System.Globalization.CultureInfo.InvariantCulture)), null, report,
                ["level01", "level06", "level14"], workers);
            Assert.Equal(ExitCodes.Done, code);
            return report.ToString();
        }

        var serial = Verify(1);
        var parallel = Verify(4);

        Assert.Equal(serial, parallel);
        // GetFiles promises no order, so both lists of names are sorted before they are compared.
        var serialTraces = Directory.GetFiles(Path.Combine(dir, "1")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(serialTraces);
        Assert.Equal(serialTraces, Directory.GetFiles(Path.Combine(dir, "4")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var name in serialTraces)
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "1", name!)), File.ReadAllBytes(Path.Combine(dir, "4", name!)));
    }
}
