using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace QxFrame;

/// <summary>
/// One open log file that a line is in the kernel's hands as soon as <see cref="Append"/> returns. On Linux the file is
/// mapped shared and a line is copied into its pages: the kernel keeps those after the process is killed and writes them
/// out as it writes any file, without a system call per line. Room is reserved ahead in steps by writing zeros (so a
/// full disk is met when reserving, never as a fault on a page, and the pages are in memory), and the next steps are
/// reserved and mapped in by a pool thread while the lines fill the current one, so that writing a line does not wait
/// for the file system. The file's length is
/// cut back to its lines on <see cref="Trim"/> and <see cref="Dispose"/>, and a run that was killed leaves a zero tail
/// that <see cref="TrimZeroTail(string)"/> removes. Elsewhere, past the mapped span, and where a file cannot be reserved
/// ahead (a device, some file systems), each line is one write.
/// </summary>
/// <remarks>Appending, trimming and disposing are not thread-safe: the channel calls them under its lock.</remarks>
internal sealed unsafe class LogFile : IDisposable
{
    /// <summary>The room reserved at a time; a killed run leaves at most three steps of zeros after its lines.</summary>
    internal const int ReserveStep = 1024 * 1024;

    private const int NearStep = 16 * 1024;

    private static readonly byte[] s_zeros = new byte[64 * 1024];

    // Address space only: a file is mapped once, and a file that outgrows this (within the second of its name) is
    // written line by line from there.
    private const long MapSpan = 64L * 1024 * 1024;

    private const int PROT_READ = 1, PROT_WRITE = 2, MAP_SHARED = 1, MADV_POPULATE_WRITE = 23;
    private const int LOCK_SH = 1, LOCK_EX = 2, LOCK_NB = 4;
    private const int FALLOC_FL_KEEP_SIZE = 1, EINTR = 4, ENODEV = 19, ESPIPE = 29, ENOSYS = 38, EOPNOTSUPP = 95;

    private readonly SafeFileHandle _handle;
    private readonly int _fd;
    // The reserved room and the mapping change under this lock (the pool thread's step ahead takes it too).
    private readonly object _roomLock = new();
    private volatile bool _mapped;
    private byte* _map;
    private long _reserved;
    private bool _aheadQueued, _aheadFailed, _closed;

    /// <summary>Opens or creates <paramref name="path"/> for appending after its last line.</summary>
    public LogFile(string path)
    {
        _handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            bool linux = OperatingSystem.IsLinux();
            _fd = (int)_handle.DangerousGetHandle();
            // A file another process logs into is not shared: each would write at its own end and cut the file under
            // the other's mapped pages when it closes (a fault that ends that process). Nobody else holding it, it may
            // end in the zeros of a killed run; the shared lock then tells other processes that it is in use.
            if (linux && IsPlainFile(_fd) && flock(_fd, LOCK_EX | LOCK_NB) != 0)
                throw new InUseException(path);
            Length = linux ? TrimZeroTail(_handle) : RandomAccess.GetLength(_handle);
            // Only a plain file is mapped: a device or a pipe is written line by line.
            if (linux && IsPlainFile(_fd))
            {
                _ = flock(_fd, LOCK_SH | LOCK_NB);
                IntPtr at = mmap(IntPtr.Zero, (nuint)MapSpan, PROT_READ | PROT_WRITE, MAP_SHARED, _fd, 0);
                if (at != new IntPtr(-1))
                {
                    _map = (byte*)at;
                    _mapped = true;
                }
            }
            _reserved = Length;
        }
        catch
        {
            _handle.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of the lines written, which is where the next line goes.</summary>
    public long Length { get; private set; }

    /// <summary>The file is open for logging in another process (or held by a reader at that moment): use another.</summary>
    public sealed class InUseException(string path) : IOException("the log file " + path + " is in use by another process");

    /// <summary>Tests only: when it returns true, reserving room fails as on a full disk.</summary>
    internal static Func<bool>? NoRoom;

    /// <summary>Appends one whole line; a failure (a full disk) leaves the file as it was, and the next line tries again.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        long end = Length + line.Length;
        if (_mapped && end > Volatile.Read(ref _reserved))
            ReserveNow(end);
        if (_mapped)
        {
            line.CopyTo(new Span<byte>(_map + Length, line.Length));
            Length = end;
            if (Volatile.Read(ref _reserved) - end < 2 * ReserveStep && !Volatile.Read(ref _aheadQueued))
                QueueAhead();
            return;
        }
        RandomAccess.Write(_handle, line, Length);
        Length = end;
    }

    /// <summary>Cuts the file back to its lines, so that a reader sees no reserved zeros; the next line reserves again.</summary>
    public void Trim()
    {
        lock (_roomLock)
        {
            CutToLines();
            _reserved = Length;
        }
    }

    public void Dispose()
    {
        lock (_roomLock)
        {
            if (_closed)
                return;
            _closed = true;
            try
            {
                Unmap();
                CutToLines();
            }
            finally
            {
                _handle.Dispose();
            }
        }
    }

    // The lines caught up with the reserved room: reserve up to the step that holds this line, here and now.
    private void ReserveNow(long end)
    {
        lock (_roomLock)
        {
            if (end <= _reserved)
                return; // the step ahead got there first
            if (NoRoom?.Invoke() == true)
                throw new IOException("No space left on device", 28);
            if (end > MapSpan)
            {
                WriteEachLine(); // past the mapped span
                return;
            }
            // A little here (the steps ahead take the big ones), so a line after a trim or an opening pays little.
            long upTo = Math.Min(MapSpan, (end + NearStep - 1) / NearStep * NearStep);
            Allocate(_reserved, upTo - _reserved);
            Volatile.Write(ref _reserved, upTo);
            _aheadFailed = false;
        }
    }

    private void QueueAhead()
    {
        lock (_roomLock)
        {
            if (_aheadQueued || _aheadFailed || _closed || !_mapped || _reserved >= MapSpan)
                return;
            _aheadQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static file => file.ReserveAhead(), this, preferLocal: false);
    }

    // On a pool thread: the next step is reserved and its pages are brought in and made writable, so that the lines
    // that fill it copy into pages that are there. A failure here is left for the line that needs the room to report.
    private void ReserveAhead()
    {
        lock (_roomLock)
        {
            // Still queued while it runs, so that lines meanwhile do not queue it again (nor wait for it).
            try
            {
                ReserveAheadLocked();
            }
            finally
            {
                Volatile.Write(ref _aheadQueued, false);
            }
        }
    }

    private void ReserveAheadLocked()
    {
        // After a trim (no room left at all) the next line reserves for itself: a reader that trimmed sees no zeros.
        if (_closed || !_mapped || _reserved >= MapSpan || _reserved <= Length || NoRoom?.Invoke() == true)
            return;
        long from = _reserved, length = Math.Min(ReserveStep, MapSpan - from);
        try
        {
            Allocate(from, length);
        }
        catch (IOException)
        {
            _aheadFailed = true;
            return;
        }
        _ = madvise((IntPtr)(_map + from), (nuint)length, MADV_POPULATE_WRITE); // older kernels fault them in as lines come
        Volatile.Write(ref _reserved, from + length);
    }

    // Zeros written through the page cache: the file system takes the room now (a full disk fails here), and the pages
    // are there when lines are copied in.
    private void Allocate(long from, long length)
    {
        for (long at = from, end = from + length; at < end; at += s_zeros.Length)
            RandomAccess.Write(_handle, s_zeros.AsSpan(0, (int)Math.Min(s_zeros.Length, end - at)), at);
    }

    // Whether room can be reserved in the file at all: a plain file says so, a device or a pipe does not.
    private static bool IsPlainFile(int fd)
    {
        int result;
        do
            result = fallocate(fd, FALLOC_FL_KEEP_SIZE, 0, 1);
        while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);
        return result == 0 || Marshal.GetLastPInvokeError() is not (ENODEV or ESPIPE or EOPNOTSUPP or ENOSYS);
    }

    private void WriteEachLine()
    {
        Unmap();
        _mapped = false;
        CutToLines();
        _reserved = Length;
    }

    // Room reserved, or partly reserved by a step that failed, goes.
    private void CutToLines()
    {
        if (RandomAccess.GetLength(_handle) > Length)
            RandomAccess.SetLength(_handle, Length);
    }

    private void Unmap()
    {
        if (_map is null)
            return;
        munmap((IntPtr)_map, (nuint)MapSpan);
        _map = null;
        _mapped = false;
    }

    /// <summary>
    /// Cuts the zero bytes at the end of a log file left by a run that was killed while room was reserved ahead; the
    /// file's new length. A text line never holds a zero byte.
    /// </summary>
    internal static long TrimZeroTail(SafeFileHandle handle)
    {
        long length = RandomAccess.GetLength(handle);
        Span<byte> block = stackalloc byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(block.Length, end);
            int read = RandomAccess.Read(handle, block[..n], end - n);
            if (read != n)
                return length; // not a plain file: leave it alone
            int last = block[..n].LastIndexOfAnyExcept((byte)0);
            if (last >= 0)
            {
                end = end - n + last + 1;
                break;
            }
            end -= n;
        }
        if (end != length)
            RandomAccess.SetLength(handle, end);
        return end;
    }

    /// <summary>
    /// Trims the zero tail of the file at <paramref name="path"/> (see <see cref="TrimZeroTail(SafeFileHandle)"/>) unless
    /// a process has it open for logging; failures are ignored.
    /// </summary>
    internal static void TrimZeroTail(string path)
    {
        if (!OperatingSystem.IsLinux())
            return; // only mapped files reserve room ahead
        try
        {
            using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            if (flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0)
                TrimZeroTail(handle);
        }
        catch (Exception)
        {
            // A file in use or not ours to change stays as it is.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fallocate(int fd, int mode, long offset, long length);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, long offset);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc")]
    private static extern int madvise(IntPtr addr, nuint length, int advice);

    [DllImport("libc")]
    private static extern int munmap(IntPtr addr, nuint length);
}
