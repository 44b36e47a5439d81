using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using EngineLog = Engine.Log;

namespace QxFrame;

// The file side of the channel: one open log file at a time under a folder per local date, the start-of-run purge,
// the size limit, shutdown, and the searches and zip export that the log upload and scripts use.
public static partial class Diagnostic
{
    /// <summary>The newest date folders that the start-of-run purge keeps.</summary>
    public const int MAX_LOG_FOLDER_COUNT = 3;

    /// <summary>A log file above this many bytes is not written to further; the next line starts a new file.</summary>
    public const long MaxLogFileBytes = 5L * 1024 * 1024;

    /// <summary>
    /// The lock of all file work: opening, rolling over, reserving room, trimming and closing. Lines copied into the open
    /// file do not take it, but once the file is closed every line waits for it. Re-entrant; the log upload takes it
    /// around its own closing and reading of the files.
    /// </summary>
    public static readonly object writeLock = new();

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static string? s_logFileName;
    private static int hasClearOutDateLog;
    private static LogFile? s_file;
    // The open file while lines of one second go into it without the lock, and the start of that second in UTC ticks,
    // plus one when the file takes lines past the size limit in that second (see OpenLane).
    private static LogFile? s_lane;
    private static long s_laneKey;
    private static DateTime s_openFileDate;
    private static volatile bool isShutdown;
    private static bool s_quietShutdown;
    private static bool s_appendFailureReported;
    [ThreadStatic] private static bool t_reporting;

    private static readonly Func<DateTime> s_systemUtc = () => DateTime.UtcNow;

    /// <summary>The clock of file names and line prefixes; tests replace it.</summary>
    internal static Func<DateTime> UtcNow = s_systemUtc;

    [GeneratedRegex(@"^\d{4}_\d{2}_\d{2}$")]
    private static partial Regex DateFolderName();

    /// <summary>
    /// The log folder. On first read the framework configuration's <c>LogFilePath()</c>, or the persistent folder
    /// followed by "/log/" when that gives none; kept for the run. Setting it replaces it.
    /// </summary>
    public static string LogFileName
    {
        get
        {
            string? name = Volatile.Read(ref s_logFileName);
            if (name is not null)
                return name;
            string? configured = QxFrameConfig.Instance.LogFilePath();
            name = string.IsNullOrEmpty(configured) ? Application.PersistentDataPath + "/log/" : configured;
            return Interlocked.CompareExchange(ref s_logFileName, name, null) ?? name;
        }
        set => Volatile.Write(ref s_logFileName, value);
    }

    /// <summary>Path of the current (or last) log file; none before the first path was made.</summary>
    public static string? CurrentFilePath { get; private set; }

    /// <summary>Writes one encoded line (prefixed with "[HH:mm:ss]" of the UTC time of its call); under writeLock.</summary>
    /// <remarks>
    /// The first line of a run purges old date folders. A failure to open or write is reported once on the engine's
    /// log and retried with the next line; a failure of the path itself (the folder cannot be created, no
    /// configuration) shuts the channel down for the run, said once.
    /// </remarks>
    private static void WriteLine(in LogLine line, ReadOnlySpan<byte> bytes)
    {
        if (isShutdown)
        {
            ReportShutdowned();
            return;
        }
        try
        {
            if (hasClearOutDateLog == 0 && Interlocked.Exchange(ref hasClearOutDateLog, 1) == 0)
            {
                long start = TimeHelper.ClientNow();
                SearchAndDeleteOutDateLogFile();
                ReportOnEngineLog(LogType.Log, "Diagnostic SearchAndDeleteOutDateLogFile:" + (TimeHelper.ClientNow() - start));
            }
            var utc = new DateTime(line.UtcTicks, DateTimeKind.Utc);
            DateTime local = ToLocal(utc);
            if (string.IsNullOrEmpty(CurrentFilePath) || s_file is null)
                MakeNewFilePath(local);
            AppendToFile(CurrentFilePath!, bytes, local, line.UtcTicks);
        }
        catch (Exception e)
        {
            // Said once: the channel stops here for the run, and later lines are dropped quietly.
            s_quietShutdown = true;
            ShutdownLocked();
            ReportOnEngineLog(LogType.Error, "WriteLog error:" + e);
        }
    }

    /// <summary>Closes the open file (every line logged before is in it); the path is kept and the next line starts a new file.</summary>
    public static void CloseLogFile()
    {
        lock (writeLock)
            CloseStreams();
    }

    /// <summary>Closes the open file and makes a new file path at once.</summary>
    public static void CloseAndResetLogFile()
    {
        lock (writeLock)
        {
            CloseStreams();
            MakeNewFilePath();
        }
    }

    /// <summary>
    /// Closes the file (every line logged before is in it); nothing more is written in this run, and each later line is
    /// reported on the engine's log instead. The application component calls it on destruction.
    /// </summary>
    public static void Shutdown()
    {
        lock (writeLock)
            ShutdownLocked();
    }

    private static void ShutdownLocked()
    {
        CloseStreams();
        isShutdown = true; // under the lock, so no line can open the file again in between
    }

    /// <summary>
    /// Deletes every date folder ("yyyy_MM_dd") of the log folder but the <see cref="MAX_LOG_FOLDER_COUNT"/> newest by
    /// date. Other folders are never touched: the log folder can be pointed anywhere.
    /// </summary>
    public static void SearchAndDeleteOutDateLogFile()
    {
        try
        {
            List<DirectoryInfo> folders = DateFoldersNewestFirst();
            // Files of a run that was killed keep the zeros of the room reserved ahead of their lines.
            for (int i = 0; i < Math.Min(MAX_LOG_FOLDER_COUNT, folders.Count); i++)
                foreach (FileInfo file in folders[i].EnumerateFiles())
                    LogFile.TrimZeroTail(file.FullName);
            for (int i = MAX_LOG_FOLDER_COUNT; i < folders.Count; i++)
            {
                try
                {
                    folders[i].Delete(recursive: true);
                }
                catch (IOException)
                {
                    // One folder that cannot go does not stop the others.
                }
            }
        }
        catch (Exception)
        {
            // Writing goes on without the purge.
        }
    }

    /// <summary>Newest first by creation time: 0 when equal, 1 when <paramref name="fi1"/> was created before <paramref name="fi2"/>, else -1.</summary>
    public static int FileNewestOrder(FileSystemInfo fi1, FileSystemInfo fi2)
    {
        DateTime t1 = fi1.CreationTimeUtc, t2 = fi2.CreationTimeUtc;
        if (t1 == t2)
            return 0;
        return t1 < t2 ? 1 : -1;
    }

    /// <summary>
    /// The date folders of the log folder, newest first, at most 100 (with the warning "GetNewestLogFolders out of
    /// limit" when the hundredth is reached). A missing log folder is an error to the caller.
    /// </summary>
    public static List<DirectoryInfo> GetNewestLogFolders()
    {
        var result = new List<DirectoryInfo>();
        foreach (DirectoryInfo dir in new DirectoryInfo(LogFileName).EnumerateDirectories())
        {
            if (!DateFolderName().IsMatch(dir.Name))
                continue;
            ReportOnEngineLog(LogType.Log, "scan dir:" + dir.FullName);
            result.Add(dir);
            if (result.Count >= 100)
            {
                ReportOnEngineLog(LogType.Warning, "GetNewestLogFolders out of limit");
                break;
            }
        }
        result.Sort(NewestDateFirst);
        return result;
    }

    /// <summary>
    /// Full paths of up to <paramref name="iDayCount"/> date folders, newest first, starting at the first one whose path
    /// contains <paramref name="startDate"/> after its first character (at the newest when it is empty). Empty when there
    /// is no log folder.
    /// </summary>
    public static List<string> SearchNewestDateLogFile(int iDayCount, string? startDate)
    {
        var result = new List<string>();
        try
        {
            bool started = string.IsNullOrEmpty(startDate);
            foreach (DirectoryInfo dir in DateFoldersNewestFirst())
            {
                if (result.Count >= iDayCount)
                    break;
                if (!started && dir.FullName.IndexOf(startDate!, StringComparison.Ordinal) > 0)
                    started = true;
                if (started)
                    result.Add(dir.FullName);
            }
        }
        catch (Exception)
        {
            // No log folder: nothing found.
        }
        return result;
    }

    /// <summary>
    /// The newest log files of the <paramref name="dayCount"/> newest date folders, at most <paramref name="fileLimit"/>,
    /// newest first. A failure is reported as two warnings (message, stack) and the files found so far are returned.
    /// </summary>
    public static List<FileInfo> SearchNewestLogFilePath(int dayCount, int fileLimit)
    {
        var files = new List<FileInfo>();
        try
        {
            List<DirectoryInfo> folders = GetNewestLogFolders();
            int days = Math.Min(dayCount, folders.Count);
            for (int d = 0; d < days && files.Count < fileLimit; d++)
            {
                FileInfo[] inFolder = folders[d].GetFiles();
                Array.Sort(inFolder, NewestFileFirst);
                foreach (FileInfo file in inFolder)
                {
                    if (files.Count >= fileLimit)
                        break;
                    ReportOnEngineLog(LogType.Warning, "add file:" + file.FullName);
                    files.Add(file);
                }
            }
        }
        catch (Exception e)
        {
            ReportOnEngineLog(LogType.Warning, e.Message);
            ReportOnEngineLog(LogType.Warning, e.StackTrace ?? "");
        }
        files.Sort(NewestFileFirst);
        return files;
    }

    /// <summary>
    /// Zips the <paramref name="count"/> newest of the newest 300 log files of <paramref name="day"/> date folders into
    /// <paramref name="stream"/>, which is closed at the end. Entries are named "yyyy_MM_dd/HH_mm_ss". The open file is
    /// read with every line logged before the call. A failure goes to the caller.
    /// </summary>
    public static void LogFilesToZipStream(int day, int count, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        (string? open, long openLength) = FlushOpenFile(); // the open file without its room reserved ahead
        List<FileInfo> files = SearchNewestLogFilePath(day, 300);
        ReportOnEngineLog(LogType.Log, "LogFilesToZipStream scan file:" + files.Count);
        int n = Math.Min(count, files.Count);
        using var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: false, entryNameEncoding: Encoding.UTF8);
        for (int i = 0; i < n; i++)
        {
            FileInfo file = files[i];
            byte[] bytes = ReadShared(file.FullName, file.FullName == open ? openLength : long.MaxValue);
            // The date folder keeps entries of different days apart when their start times match.
            string entryName = file.Directory!.Name + "/" + file.Name;
            ZipArchiveEntry entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
            entry.LastWriteTime = DateTimeOffset.Now;
            ReportOnEngineLog(LogType.Warning, "LogFilesToZipStream write file:" + file.FullName + " size:" + bytes.Length);
            using Stream entryStream = entry.Open();
            entryStream.Write(bytes);
            entryStream.Flush();
        }
    }

    #region File work (under writeLock)

    private static void MakeNewFilePath() => MakeNewFilePath(ToLocal(UtcNow()));

    private static void MakeNewFilePath(DateTime local)
    {
        string folder = WithSlash(LogFileName);
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(DateFolderFor(folder, local));
        CurrentFilePath = FilePathFor(local);
        s_openFileDate = local.Date;
    }

    private static string DateFolderFor(string folder, DateTime local) =>
        folder + local.ToString("yyyy_MM_dd", CultureInfo.InvariantCulture);

    private static string FilePathFor(DateTime local) =>
        DateFolderFor(WithSlash(LogFileName), local) + "/" + local.ToString("HH_mm_ss", CultureInfo.InvariantCulture);

    private static void AppendToFile(string path, ReadOnlySpan<byte> bytes, DateTime local, long utcTicks)
    {
        if (isShutdown || string.IsNullOrEmpty(path))
            return;
        try
        {
            if (s_file is not null && (s_file.Length > MaxLogFileBytes || local.Date != s_openFileDate) && RollOverDue(local))
            {
                // Roll over while open too: a long run would otherwise grow one file without limit, or keep writing
                // into yesterday's folder. Within the same second the name cannot change, so the file goes on.
                CloseStreams();
                MakeNewFilePath(local);
                path = CurrentFilePath!;
            }
            if (s_file is null)
            {
                if (File.Exists(path) && new FileInfo(path).Length > MaxLogFileBytes)
                {
                    MakeNewFilePath(local);
                    path = CurrentFilePath!;
                }
                try
                {
                    s_file = new LogFile(path);
                }
                catch (LogFile.InUseException)
                {
                    // Two runs started in the same second: the second one logs beside the first.
                    CurrentFilePath = path = path + "_" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
                    s_file = new LogFile(path);
                }
                HookExit();
            }
        }
        catch (Exception e)
        {
            CloseStreams();
            ReportAppendFailure(e);
            return;
        }
        try
        {
            s_file.Append(bytes);
            s_appendFailureReported = false;
            OpenLane(s_file, utcTicks, local);
        }
        catch (Exception e)
        {
            // The file stays open (a full disk must not make a new file each second): said once, and the next line
            // tries again where this one would have gone.
            ReportAppendFailure(e);
        }
    }

    // Every line of this second would go where this one went, as long as there is room, and the file is under the size
    // limit (which the file checks as it takes the line's bytes) or was found not to roll over in this second: the
    // file's name, date and roll-over stand for the second. A line reads the file first and the key after; the key is
    // written first, and a file is taken off the lane (in CloseStreams) before it is closed, so a line never pairs a file
    // with a second that was not meant for it, but for a file already closed, which refuses it.
    private static void OpenLane(LogFile file, long utcTicks, DateTime local)
    {
        bool pastLimit = s_rollCheckedSecond == local.Ticks / TimeSpan.TicksPerSecond;
        Volatile.Write(ref s_laneKey, utcTicks - utcTicks % TimeSpan.TicksPerSecond + (pastLimit ? 1 : 0));
        Volatile.Write(ref s_lane, file);
    }

    private static long s_rollCheckedSecond = long.MinValue;

    // Whether a new file name is free yet: asked at most once per second of log time, as the name changes no faster.
    private static bool RollOverDue(DateTime local)
    {
        long second = local.Ticks / TimeSpan.TicksPerSecond;
        if (second == s_rollCheckedSecond)
            return false;
        if (FilePathFor(local) != CurrentFilePath)
            return true;
        s_rollCheckedSecond = second;
        return false;
    }

    /// <summary>Cuts the open file back to its lines.</summary>
    private static void TrimFile()
    {
        if (s_file is null)
            return;
        try
        {
            s_file.Trim();
        }
        catch (Exception e)
        {
            ReportAppendFailure(e);
        }
    }

    private static void ReportAppendFailure(Exception e)
    {
        if (s_appendFailureReported)
            return;
        s_appendFailureReported = true;
        ReportOnEngineLog(LogType.Error, e.ToString());
    }

    private static long s_localSecond = long.MinValue;
    private static TimeSpan s_localOffset;

    // The zone offset is looked up once per second of log time, not once per line.
    private static DateTime ToLocal(DateTime utc)
    {
        long second = utc.Ticks / TimeSpan.TicksPerSecond;
        if (second != s_localSecond)
        {
            s_localOffset = TimeZoneInfo.Local.GetUtcOffset(utc);
            s_localSecond = second;
        }
        return new DateTime(utc.Ticks + s_localOffset.Ticks, DateTimeKind.Local);
    }

    private static void CloseStreams()
    {
        LogFile? file = s_file;
        Volatile.Write(ref s_lane, null);
        s_file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // Closing errors are of no use to anyone.
        }
    }

    #endregion

    private static List<DirectoryInfo> DateFoldersNewestFirst()
    {
        var folders = new List<DirectoryInfo>();
        foreach (DirectoryInfo dir in new DirectoryInfo(LogFileName).EnumerateDirectories())
            if (DateFolderName().IsMatch(dir.Name))
                folders.Add(dir);
        folders.Sort(NewestDateFirst);
        return folders;
    }

    // Date folders are ordered by the date in their names: creation times are not kept by every file system.
    private static int NewestDateFirst(DirectoryInfo a, DirectoryInfo b) => string.CompareOrdinal(b.Name, a.Name);

    private static int NewestFileFirst(FileInfo a, FileInfo b)
    {
        int byTime = FileNewestOrder(a, b);
        return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
    }

    // At most the first limit bytes: the open file's lines logged after the export began are left to the next one.
    private static byte[] ReadShared(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var ms = new MemoryStream();
        var bytes = new byte[81920];
        int n;
        while (ms.Length < limit && (n = fs.Read(bytes, 0, (int)Math.Min(bytes.Length, limit - ms.Length))) > 0)
            ms.Write(bytes, 0, n);
        // A file of a run that was killed while room was reserved ahead ends in zeros, which are no part of its lines.
        ReadOnlySpan<byte> read = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        return read[..(read.LastIndexOfAnyExcept((byte)0) + 1)].ToArray();
    }

    private static string WithSlash(string folder) =>
        folder.EndsWith('/') || folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + "/";

    // A listener of the engine's log may log back into the channel; that nested report is dropped so a failing write
    // cannot recurse.
    private static void ReportOnEngineLog(LogType type, string message)
    {
        if (t_reporting)
            return;
        t_reporting = true;
        try
        {
            EngineLog.Write(type, message, null);
        }
        finally
        {
            t_reporting = false;
        }
    }

    /// <summary>Back to the state of a new run (tests only).</summary>
    internal static void ResetFileSide(string? logFolder)
    {
        lock (writeLock)
        {
            CloseStreams();
            s_logFileName = logFolder;
            CurrentFilePath = null;
            hasClearOutDateLog = 0;
            isShutdown = false;
            s_quietShutdown = false;
            s_appendFailureReported = false;
            LogFile.NoRoom = null;
            UtcNow = s_systemUtc;
            s_localSecond = long.MinValue;
            s_rollCheckedSecond = long.MinValue;
        }
    }
}
