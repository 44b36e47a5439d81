using System.Globalization;
using Engine;

namespace QxFrame;

// The channel's line path. A caller stamps, masks and encodes its line on its own thread, then copies it into the open
// log file: without a lock while the file stands as the last line under writeLock left it (the same second, room
// reserved, under the size limit), else under writeLock, which opens, rolls and reserves. When the call returns the line
// is in the kernel's hands (see LogFile), so a crash or a kill loses no line that was logged, lines never interleave,
// and each thread's lines keep their order.
public static partial class Diagnostic
{
    // Lines up to this size keep their thread's byte buffer; a longer one gets bytes of its own.
    private const int KeptLineBytes = 64 * 1024;

    // What a thread keeps from line to line (its line's bytes, its clock reading, its last prefix and stamp), in one
    // object: a line reads one thread static.
    [ThreadStatic] private static LineState? t_line;
    [ThreadStatic] private static bool t_resolvingFolder;
    private static int s_exitHooked;

    /// <summary>Cuts the open file back to the lines written so far, so that a reader sees no room reserved ahead.</summary>
    internal static void Flush()
    {
        lock (writeLock)
            TrimFile();
    }

    // Flush, and the open file's full path and the length of the lines it then held: lines logged after may be being
    // copied into it while it is read.
    private static (string? Path, long Length) FlushOpenFile()
    {
        lock (writeLock)
        {
            TrimFile();
            return s_file is null || CurrentFilePath is null ? (null, 0) : (Path.GetFullPath(CurrentFilePath), s_file.Length);
        }
    }

    /// <summary>Writes one line to the file before returning; after shutdown it only reports.</summary>
    internal static void WriteLog(string text)
    {
        if (isShutdown)
        {
            ReportShutdowned();
            return;
        }
        // The folder comes from the configuration, which is read on the calling thread as it always was.
        if (Volatile.Read(ref s_logFileName) is null && !t_resolvingFolder)
            ResolveLogFolder();
        LineState state = t_line ??= new LineState();
        LogLine line = Stamp(text, state);
        bool nested = state.Writing;
        // A line logged from inside a write on this thread (by a listener of the engine's log) has bytes of its own.
        byte[]? bytes = nested ? null : state.Bytes;
        int length = Encode(in line, state, ref bytes);
        if (!nested && bytes.Length <= KeptLineBytes)
            state.Bytes = bytes;
        state.Writing = true;
        try
        {
            // The file is read before the key of the second it holds for (see OpenLane).
            LogFile? lane = Volatile.Read(ref s_lane);
            long key = Volatile.Read(ref s_laneKey);
            if (lane is null || (ulong)(line.UtcTicks - (key & ~1L)) >= TimeSpan.TicksPerSecond
                || !lane.TryAppend(bytes.AsSpan(0, length), (key & 1) != 0 ? long.MaxValue : MaxLogFileBytes))
            {
                lock (writeLock)
                    WriteLine(in line, bytes.AsSpan(0, length));
            }
        }
        finally
        {
            state.Writing = nested;
        }
    }

    private static LogLine Stamp(string text, LineState state)
    {
        long ticks = LineUtcTicks(state);
        return QxApplication.IsMainThread
            ? new LogLine(text, ticks, Time.RealtimeSinceStartup, Time.FrameCount, true, CultureInfo.CurrentCulture)
            : new LogLine(text, ticks, QxApplication.realtimeSinceStartup, Environment.CurrentManagedThreadId, false, CultureInfo.CurrentCulture);
    }

    private sealed class LineState
    {
        public byte[]? Bytes;
        public bool Writing;
        // The wall clock is read at most once per 100 ms on a thread; in between, the time of a line is that reading
        // plus the tick count since, which costs a fraction of a clock read. The prefix and the file names count seconds.
        public long WallTick, WallUtcTicks;
        // The last prefix and stamp the thread encoded, and what they were made of: lines logged close together share them.
        public readonly byte[] Head = new byte[PrefixLength + StampCapacity];
        public int HeadLength, HeadBits, HeadNumber;
        public long HeadSecond;
        public bool HeadMain;
        public CultureInfo? HeadCulture;
    }

    private static long LineUtcTicks(LineState state)
    {
        if (!ReferenceEquals(UtcNow, s_systemUtc))
            return UtcNow().Ticks;
        long tick = Environment.TickCount64;
        if (state.WallUtcTicks == 0 || (ulong)(tick - state.WallTick) >= 100)
        {
            state.WallTick = tick;
            return state.WallUtcTicks = DateTime.UtcNow.Ticks;
        }
        return state.WallUtcTicks + (tick - state.WallTick) * TimeSpan.TicksPerMillisecond;
    }

    private const int PrefixLength = 10; // "[HH:mm:ss]"

    // "[HH:mm:ss]", the stamp, the masked text and a line end as UTF-8, with no strings made on the way (but for a text
    // whose URLs are masked).
    private static int Encode(in LogLine line, LineState state, [System.Diagnostics.CodeAnalysis.NotNull] ref byte[]? bytes)
    {
        ReadOnlySpan<byte> head = Head(in line, state);
        string text = LogRedaction.Redact(line.Text);
        // A zero byte in the file marks bytes a killed run had taken and not yet written (see LogFile.TrimZeroTail).
        if (text.Contains('\0'))
            text = text.Replace("\0", "\\0", StringComparison.Ordinal);
        int most = head.Length + s_utf8.GetMaxByteCount(text.Length) + 1;
        if (bytes is null || bytes.Length < most)
            bytes = new byte[Math.Max(256, most)];
        head.CopyTo(bytes);
        int n = head.Length + s_utf8.GetBytes(text, bytes.AsSpan(head.Length));
        bytes[n++] = (byte)'\n';
        return n;
    }

    // "[HH:mm:ss]" and the stamp, encoded (they are ASCII): made again only when one of their parts changed.
    private static ReadOnlySpan<byte> Head(in LogLine line, LineState state)
    {
        long second = line.UtcTicks / TimeSpan.TicksPerSecond;
        int bits = BitConverter.SingleToInt32Bits(line.Seconds);
        if (state.HeadLength == 0 || second != state.HeadSecond || bits != state.HeadBits || line.Number != state.HeadNumber
            || line.MainThread != state.HeadMain || !ReferenceEquals(line.Culture, state.HeadCulture))
        {
            Span<char> chars = stackalloc char[PrefixLength + StampCapacity];
            TimeSpan t = new DateTime(line.UtcTicks, DateTimeKind.Utc).TimeOfDay;
            chars[0] = '[';
            Digits(chars, 1, t.Hours);
            chars[3] = ':';
            Digits(chars, 4, t.Minutes);
            chars[6] = ':';
            Digits(chars, 7, t.Seconds);
            chars[9] = ']';
            int h = PrefixLength + FormatStamp(chars[PrefixLength..], in line);
            state.HeadLength = s_utf8.GetBytes(chars[..h], state.Head);
            (state.HeadSecond, state.HeadBits, state.HeadNumber, state.HeadMain, state.HeadCulture) =
                (second, bits, line.Number, line.MainThread, line.Culture);
        }
        return state.Head.AsSpan(0, state.HeadLength);
    }

    private static void Digits(Span<char> into, int at, int value)
    {
        into[at] = (char)('0' + value / 10);
        into[at + 1] = (char)('0' + value % 10);
    }

    private static void ResolveLogFolder()
    {
        t_resolvingFolder = true;
        try
        {
            _ = LogFileName;
        }
        catch (Exception)
        {
            // The line meets the same failure when it makes the path, and reports it there.
        }
        finally
        {
            t_resolvingFolder = false;
        }
    }

    private static void ReportShutdowned()
    {
        if (!s_quietShutdown)
            ReportOnEngineLog(LogType.Warning, "WriteLog error shutdowned");
    }

    // The open file is closed when the process ends, normally or by an unhandled exception, so that it keeps no room
    // reserved ahead. Its lines are in the file already.
    private static void HookExit()
    {
        if (Interlocked.Exchange(ref s_exitHooked, 1) != 0)
            return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAtExit();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => CloseAtExit();
    }

    private static void CloseAtExit()
    {
        if (!Monitor.TryEnter(writeLock, TimeSpan.FromSeconds(2)))
            return;
        try
        {
            CloseStreams();
        }
        finally
        {
            Monitor.Exit(writeLock);
        }
    }
}
