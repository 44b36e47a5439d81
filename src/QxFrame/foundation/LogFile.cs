using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace QxFrame;

/// <summary>
/// One open log file that a line is in the kernel's hands as soon as <see cref="TryAppend"/> or <see cref="Append"/>
/// returns. On Linux the file is mapped shared and a line is copied into its pages: the kernel keeps those after the
/// process is killed and writes them out as it writes any file, without a system call per line. A line takes its bytes
/// with one atomic step on the file's end and is copied with no lock, so lines of many threads are copied at once, each
/// into its own bytes. Room is reserved ahead in steps by writing zeros (so a full disk is met when reserving, never as a
/// fault on a page, and the pages are in memory), and the next steps are reserved and mapped in by a pool thread while
/// the lines fill the current one, so that writing a line does not wait for the file system. The file's length is cut
/// back to its lines on <see cref="Trim"/> and <see cref="Dispose"/>, and a run that was killed leaves a zero tail (and
/// zeros where lines were being copied) that <see cref="TrimZeroTail(string)"/> mends. Elsewhere, past the mapped span,
/// and where a file cannot be reserved ahead (a device, some file systems), each line is one write.
/// </summary>
/// <remarks>
/// <see cref="TryAppend"/> may be called from any thread at any time. <see cref="Append"/>, <see cref="Trim"/> and
/// <see cref="Dispose"/> are not thread-safe among themselves: the channel calls them under its lock.
/// </remarks>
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

    // Set in the end while lines go the locked way: a trim or closing, or a file written line by line.
    private const long Gated = 1L << 62;

    // Threads copying a line, counted apart (by thread id) so that counting costs no shared cache line; a trim or
    // closing waits for them to finish once the gate is set.
    private const int WriterSlots = 16, SlotSpacing = 16;

    private readonly SafeFileHandle _handle;
    private readonly int _fd;
    // The reserved room and the mapping change under this lock (the pool thread's step ahead takes it too).
    private readonly object _roomLock = new();
    private readonly long[] _writers = new long[WriterSlots * SlotSpacing];
    private End _end;
    private byte* _map;
    private long _reserved;
    private volatile bool _aheadQueued, _aheadFailed;
    private bool _closed;

    // The bytes that lines have taken (each copied, or being copied by the thread that took it), and the gate; alone on
    // its cache line, which every line's atomic step pulls to its core.
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct End
    {
        [FieldOffset(64)] public long Value;
    }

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
            long length = linux ? TrimZeroTail(_handle) : RandomAccess.GetLength(_handle);
            bool mapped = false;
            // Only a plain file is mapped: a device or a pipe is written line by line.
            if (linux && IsPlainFile(_fd))
            {
                _ = flock(_fd, LOCK_SH | LOCK_NB);
                IntPtr at = mmap(IntPtr.Zero, (nuint)MapSpan, PROT_READ | PROT_WRITE, MAP_SHARED, _fd, 0);
                if (at != new IntPtr(-1))
                {
                    _map = (byte*)at;
                    mapped = true;
                }
            }
            _reserved = length;
            _end.Value = mapped ? length : length | Gated;
        }
        catch
        {
            _handle.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of the lines written, which is where the next line goes.</summary>
    public long Length => Volatile.Read(ref _end.Value) & ~Gated;

    /// <summary>The file is open for logging in another process (or held by a reader at that moment): use another.</summary>
    public sealed class InUseException(string path) : IOException("the log file " + path + " is in use by another process");

    /// <summary>Tests only: when it returns true, reserving room fails as on a full disk.</summary>
    internal static Func<bool>? NoRoom;

    /// <summary>
    /// Copies one whole line into the mapped file, without a lock, when it fits in the room reserved and the file's
    /// length before it is at most <paramref name="limit"/>; false, with nothing written, when the line must take
    /// <see cref="Append"/> instead (no room yet, past the limit, or a trim, a closing or line-by-line writing).
    /// </summary>
    public bool TryAppend(ReadOnlySpan<byte> line, long limit)
    {
        ref long writers = ref _writers[(Environment.CurrentManagedThreadId & (WriterSlots - 1)) * SlotSpacing];
        Interlocked.Increment(ref writers);
        long at = Volatile.Read(ref _end.Value), end;
        while (true)
        {
            end = at + line.Length;
            // The end is read before the room: a trim sets the room back only behind the gate.
            if ((at & Gated) != 0 || at > limit || end >= Volatile.Read(ref _reserved))
            {
                Interlocked.Decrement(ref writers);
                return false;
            }
            long seen = Interlocked.CompareExchange(ref _end.Value, end, at);
            if (seen == at)
                break;
            at = seen;
        }
        line.CopyTo(new Span<byte>(_map + at, line.Length));
        Interlocked.Decrement(ref writers);
        if (Volatile.Read(ref _reserved) - end < 2 * ReserveStep && !_aheadQueued && !_aheadFailed)
            QueueAhead();
        return true;
    }

    /// <summary>Appends one whole line; a failure (a full disk) leaves the file as it was, and the next line tries again.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        while (!TryAppend(line, long.MaxValue))
        {
            long at = Volatile.Read(ref _end.Value);
            if ((at & Gated) != 0)
            {
                // Written line by line: the gate stays, so every line comes here, under the channel's lock.
                at &= ~Gated;
                RandomAccess.Write(_handle, line, at);
                Volatile.Write(ref _end.Value, (at + line.Length) | Gated);
                return;
            }
            ReserveNow(at + line.Length);
        }
    }

    /// <summary>Cuts the file back to its lines, so that a reader sees no reserved zeros; the next line reserves again.</summary>
    public void Trim()
    {
        lock (_roomLock)
        {
            long length = CloseGate();
            CutToLines();
            _reserved = length;
            if (_map is not null)
                Volatile.Write(ref _end.Value, length);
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
                CloseGate();
                Unmap();
                CutToLines();
            }
            finally
            {
                _handle.Dispose();
            }
        }
    }

    // The lines caught up with the reserved room: reserve past the step that holds this line, here and now. Lines go on
    // copying below the room meanwhile, which is never in the zeros written here.
    private void ReserveNow(long end)
    {
        lock (_roomLock)
        {
            if (end < _reserved)
                return; // the step ahead got there first
            if (NoRoom?.Invoke() == true)
                throw new IOException("No space left on device", 28);
            if (end >= MapSpan)
            {
                WriteEachLine(); // past the mapped span
                return;
            }
            // A little here (the steps ahead take the big ones), so a line after a trim or an opening pays little. The
            // room ends past the line, so that a killed run always leaves a zero after its lines.
            long upTo = Math.Min(MapSpan, (end / NearStep + 1) * NearStep);
            Allocate(_reserved, upTo - _reserved);
            Volatile.Write(ref _reserved, upTo);
            _aheadFailed = false;
        }
    }

    private void QueueAhead()
    {
        lock (_roomLock)
        {
            if (_map is not null && _reserved >= MapSpan)
                _aheadFailed = true; // nothing more to reserve ahead: lines stop asking
            if (_aheadQueued || _aheadFailed || _closed || _map is null)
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
                _aheadQueued = false;
            }
        }
    }

    private void ReserveAheadLocked()
    {
        // After a trim (no room left at all) the next line reserves for itself: a reader that trimmed sees no zeros.
        if (_closed || _map is null || _reserved >= MapSpan || _reserved <= Length || NoRoom?.Invoke() == true)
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
        long length = CloseGate(); // for good: lines come to Append, one at a time
        Unmap();
        CutToLines();
        _reserved = length;
    }

    // Sets the gate, so that no line takes bytes without the lock, and waits for the lines being copied; the length.
    private long CloseGate()
    {
        long end = Interlocked.Or(ref _end.Value, Gated) & ~Gated;
        for (int slot = 0; slot < WriterSlots; slot++)
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _writers[slot * SlotSpacing]) != 0)
                spin.SpinOnce();
        }
        return end;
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
    }

    /// <summary>
    /// Mends a log file left by a run that was killed while room was reserved ahead, which ends in zeros; the file's new
    /// length. The zeros at the end are cut, and so are those among the lines, where lines were being copied at the kill:
    /// a line cut short there ends at its zeros, so it never runs into the next line. A text line never holds a zero
    /// byte; a file that does not end in zeros was closed whole and is left as it is.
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
        if (end == length)
            return length;
        end = DropInnerZeros(handle, end);
        RandomAccess.SetLength(handle, end);
        return end;
    }

    // Each run of zeros before end goes, and a line whose head stands before one ends with a line break in its place
    // (so does the last line, when it was cut short); the bytes are moved down in place. The length after.
    private static long DropInnerZeros(SafeFileHandle handle, long end)
    {
        byte[] block = new byte[64 * 1024];
        long from = 0, to = 0;
        byte last = (byte)'\n';
        while (from < end)
        {
            int n = RandomAccess.Read(handle, block.AsSpan(0, (int)Math.Min(block.Length, end - from)), from);
            if (n <= 0)
                break;
            int kept = 0;
            for (int i = 0; i < n;)
            {
                int text = block.AsSpan(i, n - i).IndexOf((byte)0);
                if (text < 0)
                    text = n - i;
                if (text > 0)
                {
                    block.AsSpan(i, text).CopyTo(block.AsSpan(kept));
                    kept += text;
                    last = block[kept - 1];
                    i += text;
                }
                if (i == n)
                    break;
                int zeros = block.AsSpan(i, n - i).IndexOfAnyExcept((byte)0);
                i += zeros < 0 ? n - i : zeros;
                if (last != (byte)'\n')
                {
                    block[kept++] = (byte)'\n';
                    last = (byte)'\n';
                }
            }
            if (to != from || kept != n)
                RandomAccess.Write(handle, block.AsSpan(0, kept), to);
            from += n;
            to += kept;
        }
        if (last != (byte)'\n')
            RandomAccess.Write(handle, "\n"u8, to++); // into the zeros that were cut
        return to;
    }

    /// <summary>
    /// Mends the file at <paramref name="path"/> (see <see cref="TrimZeroTail(SafeFileHandle)"/>) unless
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
