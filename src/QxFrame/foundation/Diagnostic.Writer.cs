using System.Globalization;
using Engine;

namespace QxFrame;

// The channel's line path. A caller stamps, masks and encodes its line on its own thread, then copies it into the open
// log file under writeLock; when the call returns the line is in the kernel's hands (see LogFile), so a crash or a kill
// loses no line that was logged, lines never interleave, and each thread's lines keep their order.
public static partial class Diagnostic
{
    // Lines up to this size keep their thread's byte buffer; a longer one gets bytes of its own.
    private const int KeptLineBytes = 64 * 1024;

    [ThreadStatic] private static byte[]? t_lineBytes;
    [ThreadStatic] private static bool t_writing;
    [ThreadStatic] private static bool t_resolvingFolder;
    private static int s_exitHooked;

    /// <summary>Cuts the open file back to the lines written so far, so that a reader sees no room reserved ahead.</summary>
    internal static void Flush()
    {
        lock (writeLock)
            TrimFile();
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
        LogLine line = Stamp(text);
        bool nested = t_writing;
        // A line logged from inside a write on this thread (by a listener of the engine's log) has bytes of its own.
        byte[]? bytes = nested ? null : t_lineBytes;
        int length = Encode(in line, ref bytes);
        if (!nested && bytes.Length <= KeptLineBytes)
            t_lineBytes = bytes;
        t_writing = true;
        try
        {
            lock (writeLock)
                WriteLine(in line, bytes.AsSpan(0, length));
        }
        finally
        {
            t_writing = nested;
        }
    }

    private static LogLine Stamp(string text)
    {
        long ticks = LineUtcTicks();
        return QxApplication.IsMainThread
            ? new LogLine(text, ticks, Time.RealtimeSinceStartup, Time.FrameCount, true, CultureInfo.CurrentCulture)
            : new LogLine(text, ticks, QxApplication.realtimeSinceStartup, Environment.CurrentManagedThreadId, false, CultureInfo.CurrentCulture);
    }

    // The wall clock is read at most once per 100 ms on a thread; in between, the time of a line is that reading plus the
    // tick count since, which costs a fraction of a clock read. The prefix and the file names count seconds.
    [ThreadStatic] private static long t_wallTick, t_wallUtcTicks;

    private static long LineUtcTicks()
    {
        if (!ReferenceEquals(UtcNow, s_systemUtc))
            return UtcNow().Ticks;
        long tick = Environment.TickCount64;
        if (t_wallUtcTicks == 0 || (ulong)(tick - t_wallTick) >= 100)
        {
            t_wallTick = tick;
            return t_wallUtcTicks = DateTime.UtcNow.Ticks;
        }
        return t_wallUtcTicks + (tick - t_wallTick) * TimeSpan.TicksPerMillisecond;
    }

    private const int PrefixLength = 10; // "[HH:mm:ss]"

    // The last prefix and stamp a thread encoded, and what they were made of: lines logged close together share them.
    [ThreadStatic] private static byte[]? t_head;
    [ThreadStatic] private static int t_headLength, t_headBits, t_headNumber;
    [ThreadStatic] private static long t_headSecond;
    [ThreadStatic] private static bool t_headMain;
    [ThreadStatic] private static CultureInfo? t_headCulture;

    // "[HH:mm:ss]", the stamp, the masked text and a line end as UTF-8, with no strings made on the way (but for a text
    // whose URLs are masked).
    private static int Encode(in LogLine line, [System.Diagnostics.CodeAnalysis.NotNull] ref byte[]? bytes)
    {
        ReadOnlySpan<byte> head = Head(in line);
        string text = LogRedaction.Redact(line.Text);
        int most = head.Length + s_utf8.GetMaxByteCount(text.Length) + 1;
        if (bytes is null || bytes.Length < most)
            bytes = new byte[Math.Max(256, most)];
        head.CopyTo(bytes);
        int n = head.Length + s_utf8.GetBytes(text, bytes.AsSpan(head.Length));
        bytes[n++] = (byte)'\n';
        return n;
    }

    // "[HH:mm:ss]" and the stamp, encoded (they are ASCII): made again only when one of their parts changed.
    private static ReadOnlySpan<byte> Head(in LogLine line)
    {
        long second = line.UtcTicks / TimeSpan.TicksPerSecond;
        int bits = BitConverter.SingleToInt32Bits(line.Seconds);
        byte[] head = t_head ??= new byte[PrefixLength + StampCapacity];
        if (t_headLength == 0 || second != t_headSecond || bits != t_headBits || line.Number != t_headNumber
            || line.MainThread != t_headMain || !ReferenceEquals(line.Culture, t_headCulture))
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
            t_headLength = s_utf8.GetBytes(chars[..h], head);
            (t_headSecond, t_headBits, t_headNumber, t_headMain, t_headCulture) = (second, bits, line.Number, line.MainThread, line.Culture);
        }
        return head.AsSpan(0, t_headLength);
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
