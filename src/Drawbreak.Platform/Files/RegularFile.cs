using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Drawbreak.Platform.Files;

/// <summary>
/// Reads outside files (replays, settings, the saved state, content) only when they are regular
/// files. A named pipe, device, socket or folder in their place is refused at once with its path:
/// opening a pipe for reading would wait for a writer that never comes, and a device never ends.
/// On Linux the file is opened without blocking and its type read from the open handle, so nothing
/// can be swapped in between the test and the read; elsewhere a folder is refused before opening.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens <paramref name="path"/> for reading (others may read and write it meanwhile).</summary>
    /// <exception cref="FileNotFoundException">Nothing is there (or a folder on the way is missing).</exception>
    /// <exception cref="IOException">It is not a regular file, or it cannot be opened; the message names it.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
            return OpenReadLinux(path);
        if (Directory.Exists(path))
            throw NotRegular(path, "a folder");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>The whole file, refused when longer than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileTooLargeException">The file holds more than <paramref name="maxBytes"/> bytes.</exception>
    /// <inheritdoc cref="OpenRead" path="/exception"/>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        if (stream.Length > maxBytes)
            throw new FileTooLargeException(path, maxBytes);
        var bytes = ReadAtMost(stream, maxBytes + 1);
        if (bytes.Length > maxBytes)
            throw new FileTooLargeException(path, maxBytes);
        return bytes;
    }

    /// <summary>At most <paramref name="count"/> bytes from the stream's position (a file that
    /// grows while it is read stops at the count).</summary>
    public static byte[] ReadAtMost(Stream stream, long count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (buffer.Length < count)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, count - buffer.Length));
            if (read == 0)
                break;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static FileStream OpenReadLinux(string path)
    {
        var full = Path.GetFullPath(path);
        var fd = Native.open(full, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                Native.ENOENT or Native.ENOTDIR => new FileNotFoundException($"Could not find file '{full}'.", full),
                Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"Access to the path '{full}' is denied."),
                _ => new IOException($"cannot open {path}: {reason}"),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[Native.StatxSize];
            if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, status) != 0)
                throw new IOException($"cannot read what {path} is: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            var mode = BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(Native.StatxModeOffset)) & Native.S_IFMT;
            if (mode != Native.S_IFREG)
            {
                throw NotRegular(path, mode switch
                {
                    Native.S_IFDIR => "a folder",
                    Native.S_IFIFO => "a named pipe (FIFO)",
                    Native.S_IFSOCK => "a socket",
                    Native.S_IFCHR or Native.S_IFBLK => "a device",
                    _ => "not a file",
                });
            }
            return new FileStream(handle, FileAccess.Read);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static IOException NotRegular(string path, string what) =>
        new($"{path} is {what}, not a regular file; give the path of a file");

    /// <summary>The Linux calls, with the constants of its system interface (the same on every
    /// architecture .NET runs on; the statx record's layout is fixed by the kernel).</summary>
    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1;
        public const int StatxSize = 256;
        public const int StatxModeOffset = 28;
        public const int S_IFMT = 0xF000;
        public const int S_IFREG = 0x8000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFIFO = 0x1000;
        public const int S_IFCHR = 0x2000;
        public const int S_IFBLK = 0x6000;
        public const int S_IFSOCK = 0xC000;
        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] status);
    }
}
