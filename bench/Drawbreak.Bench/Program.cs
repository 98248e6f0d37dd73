using System.Globalization;
using BenchmarkDotNet.Running;
using Drawbreak.Bench;

// Quick reports straight from the GC counters and the stopwatch, in seconds; anything else goes
// to BenchmarkDotNet. Level numbers from 1.
//   frame-bytes [LEVEL]          bytes per idle and per busy frame
//   frame-times [LEVEL] [RUNS]   percentiles of single frame times with the level's reference solution
//   cold-start [RUNS]            process start to exit after the first frame, headless, built executable
switch (args)
{
    case ["frame-bytes", ..]:
        FrameBytesReport.Print(Console.Out, Level(args, 1, 1));
        return;
    case ["frame-times", ..]:
        FrameTimesReport.Print(Console.Out, Level(args, 1, 15), args.Length > 2 ? Number(args[2]) : FrameTimesReport.DefaultRuns);
        return;
    case ["cold-start", ..]:
        ColdStartReport.Print(Console.Out, args.Length > 1 ? Number(args[1]) : ColdStartReport.DefaultRuns);
        return;
}
// "window-idle [WxH] [LEVEL]" reads the CPU an idle level costs in a window (default 540x960, the first level).
if (args is ["window-idle", ..])
{
    var size = (args.Length > 1 ? args[1] : "540x960").Split('x');
    WindowIdleReport.Print(Console.Out, int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), Level(args, 2, 1));
    return;
}
// "window-start [runs]" times the built executable's cold start to its first frame.
if (args is ["window-start", ..])
{
    WindowStartReport.Print(Console.Out, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : WindowStartReport.DefaultRuns);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

static int Level(string[] args, int at, int fallback) => (args.Length > at ? Number(args[at]) : fallback) - 1;

static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
