using System.Globalization;
using Engine;
using Engine.Java;

namespace QxFrame;

/// <summary>
/// Downloads one large file over HTTP in resumable fragments on several worker threads: destPath + ".ctmp" holds the
/// data, destPath + ".ccfg" the plan and progress, so a download interrupted by an error, a restart or the end of the
/// application resumes where its last progress tick left it. The finished file is checked against its CRC-32 (and the
/// signed update manifest in force, when it lists the file) before it is moved into place; a failure goes to
/// <see cref="errorCall"/> when set, else to the retry dialog, whose confirm starts the download again.
/// </summary>
/// <remarks>
/// <para>Paths: destPath names a file under the storage root, relative to it or as a full path inside it; a path with a
/// ".." part, or one outside the storage root, is refused. The state file's guid is a run-stable hash of what the file
/// is (<see cref="StateKey"/>: its path under the storage root, its expected size and its hash), not of where it comes
/// from: a download resumes after a restart of the application, also from another host or port, and a state file
/// of another file (or of an older layout) starts a fresh plan.</para>
/// <para>Threads: starting runs on the main thread (posted there when called elsewhere); the plan is made on a worker;
/// one worker per planned thread downloads; the end step runs on the download thread that finished last and reaches the
/// main thread only through posted tasks. Listener calls made through a <see cref="DownloadListenerWrapper"/> run on the
/// main thread by default.</para>
/// </remarks>
public class HttpDownloadService : TaskListener, ExceptionListener
{
    /// <summary>Bytes kept free on the destination's volume.</summary>
    public const long ReservedSpace = 51200;

    /// <summary>
    /// The retry dialog: the system manager puts the shell's in place when there is a screen (<see cref="UseDefaultRetryDialog"/>);
    /// otherwise a stand-in that logs the question and confirms by itself. The game may set its own.
    /// </summary>
    public static IDownloadRetryDialog RetryDialog { get; set; } = new LoggingRetryDialog();

    /// <summary>
    /// Puts the framework's own retry dialog for this run in place: the shell's dialog with a screen, the logging stand-in
    /// without one. A dialog the game installed is kept.
    /// </summary>
    public static void UseDefaultRetryDialog(bool hasScreen)
    {
        if (RetryDialog is LoggingRetryDialog or ShellRetryDialog)
            RetryDialog = hasScreen ? new ShellRetryDialog() : new LoggingRetryDialog();
    }

    private int urlHash;
    private string fileURL = "";
    private string destPath = "";
    private int totalSize = -1;
    private int maxThreadCount = 4;
    private DownloadListener? downloadListener;
    private SceneObject? timerHost;
    private float freCallback = 1;
    private uint verifyCRC;
    private volatile FlagmentManager? flagmentManager;
    private int fileSize;
    private Timer? progressTimer;
    private long startTicks, endTicks;
    private string cfgPath = "", tmpPath = "";
    private string retryDialogName = "";
    private readonly object endLock = new();
    private volatile bool isFinished;
    private int restartCount;
    private volatile bool errorShown;

    /// <summary>Attempts at making a fragment plan.</summary>
    public int Retry_Times = 1;

    /// <summary>When set, failures are reported to it (once until the next start) instead of the retry dialog.</summary>
    public Action<string>? errorCall;

    #region Start and restart

    /// <summary>Starts a download whose listener is made of three callbacks (see <see cref="DownloadListenerWrapper"/>).</summary>
    /// <exception cref="ArgumentException"><paramref name="destPath"/> lies outside the storage root or holds "..".</exception>
    public void startDownloadService(string fileURL, string destPath, int totalSize, int MAX_THREAD_COUNT,
        Action<int, int, string>? funcNotifyDownloadStart, Action<int, int, int>? funcNotifyDownloadProgress,
        Action<int, int, string>? funcNotifyDownloadEnd, SceneObject? timerHost, float freCallback, uint verifyCRC)
    {
        var listener = new DownloadListenerWrapper();
        listener.setDownloadListenerAction(funcNotifyDownloadStart, funcNotifyDownloadProgress, funcNotifyDownloadEnd);
        startDownloadService(fileURL, destPath, totalSize, MAX_THREAD_COUNT, listener, timerHost, freCallback, verifyCRC);
    }

    /// <summary>
    /// Starts a download of <paramref name="fileURL"/> to <paramref name="destPath"/>.
    /// </summary>
    /// <param name="fileURL">The file's http(s) URL.</param>
    /// <param name="destPath">Where the file goes: under the storage root, relative to it or a full path inside it.</param>
    /// <param name="totalSize">The file's size; 0 or less asks the server.</param>
    /// <param name="MAX_THREAD_COUNT">Download threads, at most 8; 0 or less chooses by the plan (one per three fragments).</param>
    /// <param name="downloadListener">Told of start, progress and end; may be none.</param>
    /// <param name="timerHost">Carries the progress timer; none uses the system manager's object.</param>
    /// <param name="freCallback">Seconds between progress ticks, each of which saves the state file.</param>
    /// <param name="verifyCRC">The file's CRC-32; 0 skips the check.</param>
    /// <exception cref="ArgumentException"><paramref name="destPath"/> lies outside the storage root or holds "..".</exception>
    public void startDownloadService(string fileURL, string destPath, int totalSize, int MAX_THREAD_COUNT, DownloadListener? downloadListener,
        SceneObject? timerHost, float freCallback, uint verifyCRC)
    {
        ArgumentNullException.ThrowIfNull(fileURL);
        if (!LocalPaths.TryConfine(destPath, out string full, GameEnvironment.StoragePath))
            throw new ArgumentException("The download path '" + destPath + "' is not a file under the storage root.", nameof(destPath));
        MainThreadPost.Run(() =>
        {
            errorShown = false;
            timerHost ??= SystemManager.getInstance()?.SceneObject;
            this.timerHost = timerHost;
            var starter = new ProxyThread
            {
                runAction = () => StartStep(fileURL, full, totalSize, MAX_THREAD_COUNT, downloadListener, freCallback, verifyCRC),
            };
            starter.start();
            if (timerHost is not null)
                progressTimer = Timer.StartTimer(timerHost, progressCallback, freCallback, true, false);
        }, "[HttpDownloadService]start");
    }

    /// <summary>Closes the run and starts it again with the same arguments: the new run resumes from the state file.</summary>
    public void restartDownloadService(bool forceChangeProxy)
    {
        restartCount = 0;
        Diagnostic.Log("[HttpDownloadService]restartDownloadService retryTimes:" + restartCount + " fileURL:" + fileURL, true);
        closeRetryDownload();
        close();
        startDownloadService(fileURL, destPath, totalSize, maxThreadCount, downloadListener, timerHost, freCallback, verifyCRC);
    }

    /// <summary>Closes the plan (every download thread stops at its next check) and stops the progress timer.</summary>
    public void close()
    {
        flagmentManager?.close();
        MainThreadPost.Run(() =>
        {
            progressTimer?.StopTimer();
            progressTimer = null;
        }, "[HttpDownloadService]close");
    }

    // On the start thread.
    private void StartStep(string url, string dest, int size, int threads, DownloadListener? listener, float period, uint crc)
    {
        Diagnostic.Log("[HttpDownloadService]startDownloadServiceImp url:" + url + " destPath:" + dest + " totalSize:" + size
                       + "   MAX_THREAD_COUNT:" + threads, true);
        isFinished = false;
        CreateAllParentDirs(dest);
        startTicks = DateTime.UtcNow.Ticks;
        fileURL = url;
        destPath = dest;
        totalSize = size;
        maxThreadCount = threads;
        downloadListener = listener;
        freCallback = period;
        verifyCRC = crc;
        tmpPath = dest + ".ctmp";
        cfgPath = dest + ".ccfg";
        urlHash = StateKeyOf(dest, size, crc);
        retryDialogName = "NotifyRetryDialog@HttpDownloadService ID_HASH:" + urlHash;

        long limit = FreeSpace(Path.GetDirectoryName(dest) ?? dest) - ReservedSpace;
        if (limit <= 0)
        {
            notifyMemoryFull(0, totalSize, "Storage space is seriously insufficient. Please clean it up and try again!", 0);
            return;
        }

        FlagmentManager? manager = null;
        for (int attempt = 0; attempt < Retry_Times; attempt++)
        {
            flagmentManager = null;
            try
            {
                manager = createFlagmentManager(url, ref totalSize, limit);
                if (manager is not null)
                    break;
                if (totalSize >= limit)
                {
                    string des = "Storage space is seriously insufficient. Please clean it up "
                                 + ((totalSize - limit) / 1048576 + 1).ToString(CultureInfo.InvariantCulture) + "M and try again ";
                    notifyMemoryFull(0, totalSize, des, limit);
                    return;
                }
            }
            // The start thread's boundary: a failed attempt is logged and the next one follows.
            catch (Exception e)
            {
                Diagnostic.Error("[HttpDownloadService][ERROR]createFlagmentManager at:" + e + " URL:" + url, true);
            }
        }
        if (manager is null)
        {
            Diagnostic.Error("[HttpDownloadService][ERROR]FlagmentManager is NULL URL:" + url, true);
            AskRetryOrErrorCall("The network response is abnormal. Please check the network and try again.", false);
            return;
        }

        fileSize = manager.getTotalSize();
        flagmentManager = manager;
        int count = manager.getFlagmentCount();
        listener?.notifyDownloadStart(count, totalSize, "开始下载");
        int n = threads > 0 ? Math.Min(threads, 8) : count <= 2 ? 1 : count / 3;
        n = Math.Max(1, Math.Min(n, count));
        Diagnostic.Log("[HttpDownloadService]download threads:" + n + " of " + count + " fragments", true);
        for (int i = 0; i < n; i++)
        {
            var worker = new ProxyThread();
            worker.getTaskList().add(new DownloadTask(url, tmpPath, manager, this, this));
            worker.start();
        }
    }

    private static long FreeSpace(string folder)
    {
        try
        {
            return Native.GetAvailableSize(folder);
        }
        catch (JavaException)
        {
            // No platform utility class registered (a bare desktop run): ask the file system.
            return SystemInfo.GetFreeSpace(folder);
        }
    }

    /// <summary>
    /// The state file's guid of a file: a run-stable hash of its <paramref name="name"/> under the storage root, its
    /// expected size (0 or less: not known) and its expected <paramref name="hash"/> (the SHA-256 the signed manifest in
    /// force lists for it, else its CRC-32, in hexadecimal). Not of its URL: every byte is checked at the end, so bytes
    /// from another host count.
    /// </summary>
    public static int StateKey(string name, int totalSize, string hash) =>
        unchecked((int)QxUtil.toHashCode(name + "|" + Math.Max(totalSize, 0).ToString(CultureInfo.InvariantCulture) + "|" + hash));

    private static int StateKeyOf(string destPath, int totalSize, uint verifyCRC)
    {
        string name = LocalPaths.RelativeTo(destPath, GameEnvironment.StoragePath) ?? destPath;
        string hash = UpdateManifest.Current is { } manifest && LocalPaths.RelativeTo(destPath, manifest.Root) is { } listed
                      && manifest.Entries.TryGetValue(listed, out UpdateManifest.Entry entry)
            ? Convert.ToHexStringLower(entry.Sha256)
            : verifyCRC.ToString("X8", CultureInfo.InvariantCulture);
        return StateKey(name, totalSize, hash);
    }

    /// <summary>
    /// The plan of this run: the state file's when it is this file's and whole, else a fresh one over a temporary file
    /// of the file's size (asked from the server when <paramref name="size"/> is 0 or less). None when the size cannot be
    /// learned or does not fit in <paramref name="limit"/>.
    /// </summary>
    private FlagmentManager? createFlagmentManager(string url, ref int size, long limit)
    {
        if (File.Exists(tmpPath) && File.Exists(cfgPath))
        {
            try
            {
                var saved = new FlagmentManager(0, 0);
                if (saved.DeserializeFromFile(cfgPath, urlHash) && saved.getFlagmentCount() > 0)
                    return saved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("[HttpDownloadService][ERROR]createFlagmentManager at:" + e, true);
            }
        }

        bool ranges = false;
        if (size <= 0)
            size = HttpDownloader.getTotalSizeInNetStream(url, this, out ranges);
        if (size <= 0)
        {
            Diagnostic.Log("[HttpDownloadService]HttpDownloadService: GetFileSize Error URL:" + url, true);
            return null;
        }
        if (!File.Exists(tmpPath) && size >= limit)
            return null;
        // A temporary file left by another plan is cut to this file's size too, so no stale bytes lie past its end.
        using (var fs = new FileStream(tmpPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            fs.SetLength(size);

        int flagmentSize = FlagmentManager.GetFlagmentSize(size);
        // Several fragments need a server that answers ranges; a size given by the caller has not asked yet.
        if (flagmentSize < size && !ranges)
        {
            HttpDownloader.getTotalSizeInNetStream(url, null, out ranges);
            if (!ranges)
            {
                Diagnostic.Log("[HttpDownloadService]the server answers no ranges: one fragment of the whole file", true);
                flagmentSize = size;
            }
        }
        Diagnostic.Log("[HttpDownloadService]totalSize:" + size + "  FLAGMENT_SIZE:" + flagmentSize, true);
        var manager = new FlagmentManager(size, flagmentSize);
        Diagnostic.Log("[HttpDownloadService]FlagmentManager:" + manager.getFlagmentCount(), true);
        return manager;
    }

    #endregion

    #region Progress and the end

    /// <summary>The progress tick (main thread): saves the state file and tells the listener the counts and speed.</summary>
    public void progressCallback(object? sender, QxEventArgs args)
    {
        FlagmentManager? manager = flagmentManager;
        if (manager is null || progressTimer is null)
            return;
        // Under the end step's lock: once the end step has begun, no tick writes a state file beside the finished file.
        lock (endLock)
        {
            if (!isFinished)
                manager.SerializeToFile(cfgPath, urlHash);
        }
        int speed = manager.getNetworkSpeed();
        downloadListener?.notifyDownloadProgress(manager.getDownloadedCount(), fileSize, speed);
    }

    public void notifyTaskStart(DownloadTask task) { }

    public void notifyFlagmentStart(DownFlagment flagment) { }

    public void notifyFlagmentEnd(DownFlagment flagment) => restartCount = 0;

    /// <summary>On the download thread whose task ended: the last one with every byte written runs the end step once.</summary>
    public void notifyTaskEnd(DownloadTask task)
    {
        FlagmentManager? manager = flagmentManager;
        if (manager is null || manager.getDownloadedCount() < fileSize || manager.getDownloadingFlagmentCount() > 0 || isFinished)
            return;
        lock (endLock)
        {
            if (isFinished)
                return;
            isFinished = true;
        }
        handleDownloadEnd();
    }

    /// <summary>
    /// The end step: deletes the state file, checks the data against the CRC (and the update manifest in force when it
    /// lists the file), then moves it into place over any older file. A failed check deletes the data and asks again.
    /// </summary>
    public void handleDownloadEnd()
    {
        closeRetryDownload();
        close();
        endTicks = DateTime.UtcNow.Ticks;
        long cost = (endTicks - startTicks) / TimeSpan.TicksPerSecond;
        lock (endLock)
        {
            try
            {
                if (File.Exists(cfgPath))
                    File.Delete(cfgPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("[HttpDownloadService][ERROR]Delete:" + cfgPath + " at:" + e, true);
            }
        }

        if (verifyCRC != 0)
        {
            // The fragments' sums, taken as their bytes were written; the file is read only when one is missing.
            uint crc = flagmentManager?.CompleteCrc() ?? FileUtils.getCRC(tmpPath);
            Diagnostic.Log("[HttpDownloadService]verifyCRC:" + verifyCRC.ToString("X8", CultureInfo.InvariantCulture) + ", FileCRC:"
                           + crc.ToString("X8", CultureInfo.InvariantCulture), true);
            if (crc != verifyCRC)
            {
                Diagnostic.Error("[HttpDownloadService]Fail verifyCRC:" + verifyCRC.ToString("X8", CultureInfo.InvariantCulture) + ", crc:"
                                 + crc.ToString("X8", CultureInfo.InvariantCulture) + " tempPath:" + tmpPath + " URL:" + fileURL, true);
                FileUtils.TryGetCRC(tmpPath, out _, 0, 1024);
                DeleteData();
                AskRetryOrErrorCall("Failed to verify CRC, please try again!", true);
                return;
            }
        }
        else
        {
            Diagnostic.Log("[HttpDownloadService]No need to verify CRC", true);
        }

        if (UpdateManifest.Current is { } manifest && manifest.Describes(destPath))
        {
            if (!manifest.VerifyFile(destPath, tmpPath))
            {
                Diagnostic.Error("[HttpDownloadService]the file does not match the signed manifest: " + destPath + " URL:" + fileURL, true);
                DeleteData();
                AskRetryOrErrorCall("Failed to verify CRC, please try again!", true);
                return;
            }
            Diagnostic.Log("[HttpDownloadService]verified SHA-256 of the signed manifest: " + destPath, true);
        }

        if (tmpPath != destPath && File.Exists(tmpPath))
        {
            try
            {
                File.Move(tmpPath, destPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("[HttpDownloadService][ERROR]MoveTo:" + destPath + " at:" + e, true);
            }
        }
        float verifyTime = (DateTime.UtcNow.Ticks - endTicks) / (float)TimeSpan.TicksPerSecond;
        Diagnostic.Log("[HttpDownloadService]Download Finish:" + fileSize + " bytes, cost:" + cost + "s verifyTime:"
                       + verifyTime.ToString(CultureInfo.InvariantCulture) + "s", true);
        downloadListener?.notifyDownloadEnd(flagmentManager?.getDownloadedCount() ?? fileSize, fileSize, "Download Finish");
    }

    private void DeleteData()
    {
        try
        {
            File.Delete(tmpPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[HttpDownloadService][ERROR]Delete:" + tmpPath + " at:" + e, true);
        }
    }

    #endregion

    #region Failures

    public virtual void notifyMemoryFull(int downloadedCount, int totalSize, string des, long space_usable)
    {
        Diagnostic.Error("[HttpDownloadService]notifyMemoryFull:" + des + " space_usable:" + space_usable + " URL:" + fileURL, true);
        close();
        AskRetryOrErrorCall(des, false);
    }

    public virtual void notifyWebAuth(string des)
    {
        Diagnostic.Log("[HttpDownloadService]notifyWebAuth:" + des + " URL:" + fileURL, true);
        close();
        AskRetryOrErrorCall(des, false);
    }

    public virtual void notifyDownloadError(int downloadedCount, int totalSize, string des)
    {
        Diagnostic.Log("[HttpDownloadService]notifyDownloadError:" + des + " downloadedCount:" + downloadedCount + " totalSize:" + totalSize
                       + " URL:" + fileURL, true);
        close();
        AskRetryOrErrorCall(des, false);
    }

    /// <summary>
    /// Reports a failure on the main thread: to <see cref="errorCall"/> when set (once until the next start), else in the
    /// retry dialog (one per URL), whose confirm restarts the download.
    /// </summary>
    public void AskRetryOrErrorCall(string des, bool forceChangeProxy)
    {
        Diagnostic.Log("[HttpDownloadService]askRetryDownload des:" + des, true);
        MainThreadPost.Post(() =>
        {
            if (errorCall is { } call)
            {
                if (!errorShown)
                    QxCallback.CallActionWithTryCatch(call, des);
            }
            else if (!RetryDialog.IsOpen(retryDialogName))
            {
                RetryDialog.Show(retryDialogName, des, () =>
                {
                    errorShown = false;
                    restartDownloadService(forceChangeProxy);
                });
            }
            errorShown = true;
        }, "[HttpDownloadService]askRetryDownload");
    }

    /// <summary>Closes this URL's open retry dialog, if any, on the main thread.</summary>
    public void closeRetryDownload()
    {
        string name = retryDialogName;
        MainThreadPost.Run(() => RetryDialog.Close(name), "[HttpDownloadService]closeRetryDownload");
    }

    #endregion

    /// <summary>Creates every folder on the way to <paramref name="path"/> (its last part is the file); nothing for an empty path.</summary>
    public static void CreateAllParentDirs(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return;
        char separator = path.Contains('/') ? '/' : '\\';
        for (int at = path.IndexOf(separator); at >= 0; at = path.IndexOf(separator, at + 1))
        {
            if (at > 0)
            {
                string folder = path[..at];
                if (!Directory.Exists(folder))
                    Directory.CreateDirectory(folder);
            }
        }
    }
}
