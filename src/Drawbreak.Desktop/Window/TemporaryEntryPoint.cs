using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// Shows the renderer's demo scene until the game host's own entry point replaces this file
/// (delete it then: a project has one entry point). Usage: <c>drawbreak [SCREENSHOT.png]</c>.
/// </summary>
internal static class TemporaryEntryPoint
{
    public static int Main(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && !Directory.Exists(content); dir = dir.Parent)
            content = Path.Combine(dir.FullName, "content");
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine("no content/ folder found above " + AppContext.BaseDirectory);
            return 2;
        }
        var shot = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "drawbreak-demo.png");
        WindowDemo.Run(content, shot, frames: 30, GameLog.Silent());
        Console.WriteLine("screenshot: " + shot);
        return 0;
    }
}
