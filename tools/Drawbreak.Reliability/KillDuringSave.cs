using System.Diagnostics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Reliability;

/// <summary>
/// Starts a child that saves progress the way a Skip does (the level number and the level index
/// in one write, plus the coins) as fast as it can, SIGKILLs it at a random moment, and reads the
/// saved state as the next launch would. Every read must find a file that parses (nothing kept
/// aside as corrupt), the two level values in step, and progress never behind the last read:
/// the old state or the new, never a torn one.
/// </summary>
public static class KillDuringSave
{
    public const string ChildCommand = "save-child";

    private const string NumberKey = "LevelNumber";
    private const string LevelKey = "关卡";

    public static int Run(int count, int seed)
    {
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

    /// <summary>The child: saves forever, each save one write of values that must agree.</summary>
    public static int Child(string dir)
    {
        var store = KeyValueStore.Open(Path.Combine(dir, "prefs.json"), GameLog.Silent());
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            var number = store.GetInt(NumberKey, 1);
            store.SetInts((NumberKey, number + 1), (LevelKey, number), ("Coins", number));
        }
    }

    private static Process Start(string dir) => SelfProcess.Start([ChildCommand, "--dir", dir], redirectError: false);
}
