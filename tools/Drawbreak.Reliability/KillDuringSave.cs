using System.Diagnostics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Reliability;

/// <summary>
/// Starts a child that saves progress the way a Skip does (the level number and the level index
/// in one write, plus the coins) as fast as it can, SIGKILLs it at a random moment, and reads the
/// saved state as the next launch would. Every read must find a file that parses (nothing kept
/// aside as corrupt), the two level values in step, and progress never behind the last read:
/// the old state or the new, never a torn one. With two instances, two children save into the
/// same file at once, each under keys of its own, and both are killed: each one's values must
/// still be in step and never behind, so neither's save ever dropped the other's.
/// </summary>
public static class KillDuringSave
{
    public const string ChildCommand = "save-child";

    private const string NumberKey = "LevelNumber";
    private const string LevelKey = "关卡";

    public static int Run(int count, int seed, int instances = 1)
    {
        if (instances == 2)
            return RunTwo(count, seed);
        var random = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), $"drawbreak-kill-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        int torn = 0, kills = 0, last = 1;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < count; i++)
            {
                using (var child = Start(dir))
                {
                    // Saving starts once the child has opened the store.
                    if (child.StandardOutput.ReadLine() != "ready")
                        throw new InvalidOperationException("the saving child did not start");
                    Thread.Sleep(random.Next(0, 40));
                    child.Kill();
                    child.WaitForExit();
                    kills++;
                }
                var store = KeyValueStore.Open(prefs, GameLog.Silent());
                var number = store.GetInt(NumberKey, 1);
                var level = store.GetInt(LevelKey, 0);
                var aside = Directory.EnumerateFiles(dir, "prefs.json.corrupt-*").Any();
                if (aside || number != level + 1 || number < last || store.GetInt("Coins") != level)
                {
                    torn++;
                    Console.WriteLine($"  TORN after kill {i + 1}: {NumberKey} {number}, {LevelKey} {level}, coins {store.GetInt("Coins")}, last {last}, kept aside {aside}");
                }
                last = number;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"kill: {kills} SIGKILLs during saves in {clock.Elapsed.TotalSeconds:0} s, {last - 1} saves survived, {torn} torn");
        return torn == 0 ? 0 : 1;
    }

    /// <summary>Two children saving into one file at once, both SIGKILLed at random moments.</summary>
    private static int RunTwo(int count, int seed)
    {
        var random = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), $"drawbreak-kill2-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        int torn = 0, kills = 0;
        var last = new[] { 1, 1 };
        var clock = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var children = new[] { Start(dir, "a"), Start(dir, "b") };
                foreach (var child in children)
                {
                    if (child.StandardOutput.ReadLine() != "ready")
                        throw new InvalidOperationException("a saving child did not start");
                }
                Thread.Sleep(random.Next(5, 40));
                foreach (var child in children.OrderBy(_ => random.Next()))
                {
                    child.Kill();
                    child.WaitForExit();
                    child.Dispose();
                    kills++;
                    Thread.Sleep(random.Next(0, 3));
                }
                var store = KeyValueStore.Open(prefs, GameLog.Silent());
                var aside = Directory.EnumerateFiles(dir, "prefs.json.corrupt-*").Any();
                for (var k = 0; k < 2; k++)
                {
                    var tag = k == 0 ? "a" : "b";
                    var number = store.GetInt(tag + NumberKey, 1);
                    var level = store.GetInt(tag + LevelKey, 0);
                    if (aside || number != level + 1 || number < last[k])
                    {
                        torn++;
                        Console.WriteLine($"  LOST after kill round {i + 1}: instance {tag} {NumberKey} {number}, {LevelKey} {level}, last {last[k]}, kept aside {aside}");
                    }
                    last[k] = Math.Max(last[k], number);
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"kill (two instances on one file): {kills} SIGKILLs during saves in {clock.Elapsed.TotalSeconds:0} s, {last[0] - 1} + {last[1] - 1} saves survived, {torn} torn or lost");
        return torn == 0 ? 0 : 1;
    }

    /// <summary>The child: saves forever, each save one write of values that must agree; with a
    /// tag, under keys of its own (two children on one file).</summary>
    public static int Child(string dir, string tag = "")
    {
        var store = KeyValueStore.Open(Path.Combine(dir, "prefs.json"), GameLog.Silent());
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            var number = store.GetInt(tag + NumberKey, 1);
            if (tag.Length == 0)
                store.SetInts((NumberKey, number + 1), (LevelKey, number), ("Coins", number));
            else
                store.SetInts((tag + NumberKey, number + 1), (tag + LevelKey, number));
        }
    }

    private static Process Start(string dir, string tag = "") =>
        SelfProcess.Start(tag.Length == 0 ? [ChildCommand, "--dir", dir] : [ChildCommand, "--dir", dir, "--tag", tag], redirectError: false);
}
