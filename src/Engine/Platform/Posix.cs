using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>The few C library calls .NET has no managed form of. Each does nothing useful off Linux and macOS.</summary>
internal static class Posix
{
    private static bool IsPosix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Flushes a folder's entries to disk (after a rename into it, say); best effort, failures are ignored.</summary>
    public static void SyncFolder(string folder)
    {
        if (!IsPosix)
            return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library under another name: the rename stands, only its durability is the system's business.
        }
    }

    /// <summary>
    /// The canonical path of an existing file: absolute, with every link and "." or ".." resolved, so two names of one
    /// file compare equal. A path that cannot be resolved comes back only made absolute.
    /// </summary>
    public static string CanonicalPath(string path)
    {
        string full = Path.GetFullPath(path);
        if (!IsPosix)
            return full;
        IntPtr resolved;
        try
        {
            resolved = realpath(full, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return full;
        }
        if (resolved == IntPtr.Zero)
            return full;
        try
        {
            return Marshal.PtrToStringUTF8(resolved) ?? full;
        }
        finally
        {
            free(resolved);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr p);
}
