using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Drawbreak.Desktop.Launch;

/// <summary>
/// The Windows build is a console program, so that its commands (<c>check-content</c>,
/// <c>verify-levels</c>, …) print into the command prompt they are started from. Started from
/// Explorer or a shortcut it gets a console window of its own, which would stand behind the game
/// and close with it, unread. So a process that is alone on its console lets go of it at once:
/// the console window closes, and from then on standard output and error are discarded, since
/// their handles led to that console (the log file keeps every line). Started from a prompt, or
/// with its output redirected, nothing changes.
/// </summary>
[SupportedOSPlatform("windows")]
public static partial class WindowsConsole
{
    /// <summary>Call first, before anything keeps a reference to <see cref="Console.Out"/> or
    /// <see cref="Console.Error"/>.</summary>
    public static void LetGoWhenAlone()
    {
        // Two slots: a count of 1 means only this process; 0 means no console at all.
        var processes = new uint[2];
        if (GetConsoleProcessList(processes, (uint)processes.Length) != 1)
            return;
        if (IsRedirected(StdOutput) || IsRedirected(StdError))
            return;
        if (!FreeConsole())
            return;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
    }

    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint FileTypeChar = 0x0002;

    // A console handle is a character device; a file or a pipe means someone reads the output.
    private static bool IsRedirected(int which)
    {
        var handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeChar;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetConsoleProcessList([Out] uint[] processList, uint count);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FreeConsole();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(IntPtr handle);
}
