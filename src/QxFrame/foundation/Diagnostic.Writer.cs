using System.Globalization;
using Engine;

namespace QxFrame;

// The channel's writer. A caller stamps its line (time, frame or thread) into a slot of a lock-free queue and returns;
// one background thread takes the lines out in order and writes them under writeLock, flushing the file whenever it
// has caught up. Whoever holds writeLock may write the queue out: closing, shutting down, flushing and a caller that
// finds the queue full all do, so nothing waits on a writer that has fallen behind or died.
public static partial class Diagnostic
{
    private const int QueueCapacity = 8192;
    private const int WriterRestarts = 5;

    private static readonly LogLineQueue s_queue = new(QueueCapacity);
    private static readonly ManualResetEventSlim s_wake = new(false);
    private static int s_writerRunning;
    private static int s_writerSleeping;
    private static int s_writerCrashes;
    private static int s_exitHooked;
    [ThreadStatic] private static bool t_draining;
    [ThreadStatic] private static bool t_resolvingFolder;

    /// <summary>Runs on the writer thread before each batch; a throw there ends the thread as a crash would (tests only).</summary>
    internal static Action? WriterFault;

    /// <summary>Writes every line added so far (by this thread, and by others as far as they finished adding) to the file.</summary>
    internal static void Flush()
    {
        lock (writeLock)
            DrainLocked();
    }

    /// <summary>Hands one line to the writer; after shutdown it only reports.</summary>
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
        while (!s_queue.TryEnqueue(in line))
        {
            // The writer is behind or gone: write the queue out here. The writer itself cannot wait for itself.
            if (t_draining)
                return;
            lock (writeLock)
                DrainLocked();
        }
        // The line is in before the writer's sleep flag and the shutdown flag are read (each side fences between its
        // write and its read, so one of them sees the other).
        Interlocked.MemoryBarrier();
        WakeWriter();
        if (isShutdown)
        {
            lock (writeLock)
                DiscardLocked();
        }
    }

    private static LogLine Stamp(string text)
    {
        long ticks = UtcNow().Ticks;
        return QxApplication.IsMainThread
            ? new LogLine(text, ticks, Time.RealtimeSinceStartup, Time.FrameCount, true, CultureInfo.CurrentCulture)
            : new LogLine(text, ticks, QxApplication.realtimeSinceStartup, Environment.CurrentManagedThreadId, false, CultureInfo.CurrentCulture);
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
            // The writer meets the same failure when it makes the path, and reports it there.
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

    #region The writer thread

    private static void WakeWriter()
    {
        if (Volatile.Read(ref s_writerRunning) == 0)
        {
            StartWriter();
            return;
        }
        if (Volatile.Read(ref s_writerSleeping) != 0 && Interlocked.Exchange(ref s_writerSleeping, 0) != 0)
            s_wake.Set();
    }

    private static void StartWriter()
    {
        if (Volatile.Read(ref s_writerCrashes) >= WriterRestarts)
        {
            // The thread keeps failing: callers write their own lines from now on.
            if (!t_draining)
            {
                lock (writeLock)
                    DrainLocked();
            }
            return;
        }
        if (Interlocked.CompareExchange(ref s_writerRunning, 1, 0) != 0)
            return;
        if (Interlocked.Exchange(ref s_exitHooked, 1) == 0)
        {
            // Lines still queued when the process ends, normally or by an unhandled exception, are written first.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAtExit();
            AppDomain.CurrentDomain.UnhandledException += (_, _) => FlushAtExit();
        }
        try
        {
            new Thread(WriterLoop) { IsBackground = true, Name = "QxFrame log writer" }.Start();
        }
        catch (Exception e)
        {
            Volatile.Write(ref s_writerRunning, 0);
            Interlocked.Increment(ref s_writerCrashes);
            ReportOnEngineLog(LogType.Error, "Diagnostic writer could not start:" + e.Message);
        }
    }

    private static void WriterLoop()
    {
        try
        {
            while (true)
            {
                WriterFault?.Invoke();
                lock (writeLock)
                    DrainLocked();
                s_wake.Reset();
                Volatile.Write(ref s_writerSleeping, 1);
                Interlocked.MemoryBarrier();
                if (s_queue.IsEmpty)
                    s_wake.Wait(1000); // a lost wake-up would cost a second, never a line
                Volatile.Write(ref s_writerSleeping, 0);
            }
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref s_writerCrashes);
            ReportOnEngineLog(LogType.Error, "Diagnostic writer failed:" + e);
        }
        finally
        {
            Volatile.Write(ref s_writerSleeping, 0);
            Volatile.Write(ref s_writerRunning, 0);
            // Lines that came in meanwhile get a new writer (or, after too many failures, are written here).
            if (!s_queue.IsEmpty)
                StartWriter();
        }
    }

    private static void FlushAtExit()
    {
        if (!Monitor.TryEnter(writeLock, TimeSpan.FromSeconds(2)))
            return;
        try
        {
            DrainLocked();
        }
        finally
        {
            Monitor.Exit(writeLock);
        }
    }

    #endregion

    #region Draining (under writeLock)

    /// <summary>Writes every complete line of the queue, in order, then flushes the file.</summary>
    private static void DrainLocked()
    {
        if (t_draining)
            return; // a flush asked for from inside a write on this thread: the running walk gets there
        t_draining = true;
        try
        {
            bool wrote = false;
            while (s_queue.TryPeek(out LogLine line))
            {
                try
                {
                    WriteLine(in line);
                    wrote = true;
                }
                catch (Exception e)
                {
                    ReportOnEngineLog(LogType.Error, "WriteLog error:" + e);
                }
                s_queue.Advance();
            }
            if (wrote)
                FlushFile();
        }
        finally
        {
            t_draining = false;
        }
    }

    /// <summary>Drops the lines that came in after the shutdown, each with its report.</summary>
    private static void DiscardLocked()
    {
        while (s_queue.TryPeek(out _))
        {
            s_queue.Advance();
            ReportShutdowned();
        }
    }

    #endregion
}
