using System.Runtime.InteropServices;

namespace Drawbreak.Desktop.Window;

/// <summary>Whether the window's OpenGL draws on the processor (Mesa's llvmpipe or softpipe, the
/// Windows fallback), read from the renderer's name once the window's context is current.</summary>
internal static partial class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic"];

    /// <summary>The renderer's name, or null when it cannot be read (no such library, no context).</summary>
    public static string? RendererName()
    {
        try
        {
            var name = OperatingSystem.IsWindows() ? WindowsGetString(GlRenderer)
                : OperatingSystem.IsLinux() ? LinuxGetString(GlRenderer)
                : 0;
            return name == 0 ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint LinuxGetString(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint WindowsGetString(uint name);
}
