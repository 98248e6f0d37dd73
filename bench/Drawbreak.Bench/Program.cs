using System.Globalization;
using BenchmarkDotNet.Running;
using Drawbreak.Bench;

// "frame-bytes [level]" prints the allocation figures straight from the GC counters in a few
// seconds; anything else goes to BenchmarkDotNet.
if (args is ["frame-bytes", ..])
{
    FrameBytesReport.Print(Console.Out, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) - 1 : 0);
    return;
}
// "window-start [runs]" times the built executable's cold start to its first frame.
if (args is ["window-start", ..])
{
    WindowStartReport.Print(Console.Out, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : WindowStartReport.DefaultRuns);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
