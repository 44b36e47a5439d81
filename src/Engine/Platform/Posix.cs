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

    /// <summary>
    /// Sleeps in the kernel until the monotonic clock reads <paramref name="seconds"/> more than now: one timed wait to
    /// an absolute deadline, which Linux ends within tens of microseconds once the thread's timer slack is small, with
    /// no spinning. False (nothing done) off Linux.
    /// </summary>
    public static bool SleepUntilLater(double seconds)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            if (!t_slackSet)
            {
                // The default 50 µs slack lets the kernel wake the thread that much late, in steps that vary.
                t_slackSet = true;
                prctl(PR_SET_TIMERSLACK, 1, 0, 0, 0);
            }
            if (clock_gettime(CLOCK_MONOTONIC, out Timespec at) != 0)
                return false;
            long ns = at.Nanoseconds + (long)(seconds * 1e9);
            at.Seconds += ns / 1_000_000_000;
            at.Nanoseconds = ns % 1_000_000_000;
            // A signal ends the wait early; the deadline is absolute, so the wait goes on to it.
            int error;
            while ((error = clock_nanosleep(CLOCK_MONOTONIC, TIMER_ABSTIME, in at, IntPtr.Zero)) == EINTR)
            {
            }
            return error == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [ThreadStatic] private static bool t_slackSet;

    private const int CLOCK_MONOTONIC = 1, TIMER_ABSTIME = 1, EINTR = 4, PR_SET_TIMERSLACK = 29;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);

    [DllImport("libc")]
    private static extern int clock_nanosleep(int clock, int flags, in Timespec request, IntPtr remain);

    [DllImport("libc")]
    private static extern int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);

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
