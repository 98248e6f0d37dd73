using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// Hands every left-button press and release of the window to a <see cref="PointerEdgeQueue"/>
/// as it happens. Raylib keeps only the button's state at its event poll, so a click whose press
/// and release both fall between two polls leaves no trace in it; its windowing layer (GLFW)
/// reports each edge to a callback. That layer is linked into raylib's library without exports,
/// so its callback setter is found in the library's full symbol table, and the new callback
/// passes every event on to raylib's own. Where that cannot be done (another platform, a
/// stripped library), <see cref="Install"/> says why and the window reads the state as before.
/// </summary>
/// <remarks>The callback is a plain native function with no context, and raylib has one window
/// per process: the queue it fills is the one field here, set while that window is open.</remarks>
internal static unsafe class MouseButtonHook
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const string AnchorName = "InitWindow";
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static PointerEdgeQueue? target;
    private static delegate* unmanaged<nint, int, int, int, void> previous;

    /// <summary>Installs the callback on the open window; null when done, else the reason it is not.</summary>
    public static string? Install(PointerEdgeQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        if (!OperatingSystem.IsLinux())
            return "clicks shorter than a frame are seen only on Linux";
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                return "raylib's library could not be found again";
            var anchor = NativeLibrary.GetExport(library, AnchorName);
            if (LoadedPath("libraylib") is not { } path)
                return "raylib's library file is not among the loaded files";
            var symbols = ElfSymbols.Find(path, [SetterName, AnchorName]);
            if (!symbols.TryGetValue(SetterName, out var setter) || !symbols.TryGetValue(AnchorName, out var anchorOffset))
                return $"{path} has no symbol table with {SetterName}";
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
                return "the window has no handle";
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                (anchor - (nint)anchorOffset + (nint)setter);
            target = queue;
            previous = set(window, &OnButton);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            return e.Message;
        }
    }

    /// <summary>Stops filling the queue (the window is closing).</summary>
    public static void Remove(PointerEdgeQueue queue)
    {
        if (ReferenceEquals(target, queue))
            target = null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
            target?.Add(action == Press);
        if (previous != null)
            previous(window, button, action, mods);
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0)
                continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name + ".so", StringComparison.Ordinal))
                return path;
        }

        return null;
    }
}
