using System.Collections;
using System.Globalization;
using Engine;
using Engine.Archives;
using Engine.Content;
using Engine.Rendering;
using Engine.Web;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// Packs the diagnostic channel's log files, and optionally a screenshot, into a zip archive in memory, and either saves
/// it (for the log export) or posts it to a report server as the multipart field "file". The entry points start their
/// work as routines on the system manager; the routines may also be run by the caller. Main thread only.
/// </summary>
/// <remarks>
/// <para>Only files that the diagnostic channel wrote go into the archive, and that channel masks secrets (query values,
/// form fields, answers) as it writes, so the upload carries nothing the log file did not already hide.</para>
/// <para>Two quirks that report servers rely on are kept: the entry "screenshot.png" holds JPEG data (quality 20), and the
/// archive is posted with the content type "text/plain".</para>
/// </remarks>
public sealed class LogReportMgr
{
    /// <summary>Log data beyond which later files are left out: 20 MiB.</summary>
    public const long MaxLogBytes = 20971520;

    /// <summary>The name of the screenshot entry (its data is JPEG).</summary>
    public const string ScreenshotEntry = "screenshot.png";

    /// <summary>Seconds a post may take before it fails with "Request timeout" (reported as "error:" and the error); 12 by default.</summary>
    public static int TimeOut { get; set; } = HttpRequestService.DefaultTimeOut;

    /// <summary>The most bytes a report server's answer may hold; a longer one fails the post. 1 MiB by default.</summary>
    public static long MaxAnswerSize { get; set; } = 1024 * 1024;

    private static LogReportMgr? s_instance;

    private int reportVersion;

    /// <summary>The report server of the newest-logs report; empty until the caller sets it.</summary>
    public string postUrl = "";

    private readonly string tempZipFile;

    private LogReportMgr() => tempZipFile = Application.TemporaryCachePath + "/ZippedLogFolder.zip";

    /// <summary>The one manager, made on first use.</summary>
    public static LogReportMgr instance => s_instance ??= new LogReportMgr();

    /// <summary>Where <see cref="ZipLogFolder"/> saves the archive.</summary>
    public string TempZipFile => tempZipFile;

    /// <summary>Zips the newest logs to <see cref="TempZipFile"/> behind the waiting indicator, then calls <paramref name="savedAction"/> with the path.</summary>
    public void ZipLogFolder(Action<string> savedAction)
    {
        ArgumentNullException.ThrowIfNull(savedAction);
        Run(ZipLogFolderImpl(tempZipFile, savedAction));
    }

    /// <summary>Posts the newest logs to <see cref="postUrl"/>; on success <paramref name="callback"/> receives <paramref name="iVersion"/>.</summary>
    public void ReportLogFileToServer(int iVersion, string uin, string openId, Action<int>? callback)
    {
        reportVersion = iVersion;
        Run(ReportCurNewestLog(uin, openId, callback));
    }

    /// <summary>Posts the newest logs to <see cref="postUrl"/>; on success <paramref name="callback"/> receives the last report version.</summary>
    public void ReportCurNewestLogFileToServer(string uin, string openId, Action<int>? callback) => Run(ReportCurNewestLog(uin, openId, callback));

    /// <summary>
    /// Posts the current log file (and a screenshot when asked) to <paramref name="url"/> under the log name
    /// <paramref name="errorLabels"/>; <paramref name="callback"/> receives the server's answer, or "error:" and the error.
    /// </summary>
    public void ReportCurrenttLogFileToServer(string url, string errorLabels, bool screenshot, Action<string>? callback) =>
        Run(ReportCurrenttLogFileToServerWork(url, errorLabels, screenshot, callback));

    /// <summary>A new array: <paramref name="first"/> then <paramref name="second"/>.</summary>
    public static byte[] Combine(byte[] first, byte[] second) => [.. first, .. second];

    /// <summary>Copies in chunks of 32768 bytes until a read gives none.</summary>
    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[32768];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            output.Write(buffer, 0, read);
    }

    /// <summary>The routine of <see cref="ZipLogFolder"/>.</summary>
    public IEnumerator ZipLogFolderImpl(string path, Action<string> savedAction)
    {
        Waiting.NotifyShow(0.5f, 12);
        var content = new MemoryStream();
        yield return ZipLogFile(content);
        File.WriteAllBytes(path, content.ToArray());
        Log.Info("test save:" + path);
        savedAction(path);
        Waiting.NotifyDispose();
    }

    /// <summary>Zips the newest log files (at most 5 day folders, 300 files) into <paramref name="content"/>.</summary>
    public IEnumerator ZipLogFile(MemoryStream content)
    {
        List<string> files = Diagnostic.SearchNewestLogFilePath(5, 300).Select(f => f.FullName).ToList();
        yield return ZipLogFile(content, files, false);
    }

    /// <summary>Zips <paramref name="files"/> (and a screenshot) into <paramref name="content"/>, which stays open.</summary>
    public IEnumerator ZipLogFile(MemoryStream content, List<string> files, bool screenshot)
    {
        var zip = new ZipWriter(content, 9, ownsStream: false);
        try
        {
            yield return GetUploadLogFileBytes(files, zip);
            if (screenshot)
                yield return CaptureScreenshot(zip);
        }
        finally
        {
            zip.Dispose();
        }
    }

    /// <summary>Adds the files in order, a frame apart, until their lengths pass <see cref="MaxLogBytes"/>.</summary>
    public IEnumerator GetUploadLogFileBytes(List<string> files, ZipWriter zip)
    {
        if (files.Count == 0)
            yield break;
        long total = 0;
        foreach (string path in files)
        {
            total += File.Exists(path) ? new FileInfo(path).Length : 0;
            if (total > MaxLogBytes)
                yield break;
            AddLogFileToZip(path, zip);
            yield return null;
        }
    }

    /// <summary>Grabs the screen, encodes it as JPEG (quality 20) and adds it as the last entry, "screenshot.png".</summary>
    public IEnumerator CaptureScreenshot(ZipWriter zip)
    {
        yield return new WaitForEndOfFrame();
        int width = Screen.Width, height = Screen.Height;
        var texture = new Texture2D(width, height, TextureFormat.RGB24);
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        texture.Apply();
        yield return null;
        byte[] jpg = texture.EncodeToJpg(20);
        EngineObject.DestroyImmediate(texture);
        yield return null;
        int page = ZipEntryNames.DefaultCodePage;
        ZipEntryNames.DefaultCodePage = 20127;
        try
        {
            zip.PutEntry(ScreenshotEntry, DateTime.UtcNow.ToLocalTime(), jpg.Length);
        }
        finally
        {
            ZipEntryNames.DefaultCodePage = page;
        }
        zip.Write(jpg);
        zip.Flush();
    }

    /// <summary>The newest-logs report.</summary>
    public IEnumerator ReportCurNewestLog(string uin, string openId, Action<int>? callback)
    {
        var content = new MemoryStream();
        yield return ZipLogFile(content);
        string name = QxFrameConfig.Instance.AppName() + "_error" + "_" + uin + "_" + openId;
        yield return ReportLogFileToServer(postUrl, content.ToArray(), name, callback, null);
    }

    /// <summary>The current-log report.</summary>
    public IEnumerator ReportCurrenttLogFileToServerWork(string url, string fileName, bool screenshot, Action<string>? callback)
    {
        var content = new MemoryStream();
        List<string> files = Diagnostic.CurrentFilePath is { } current ? [current] : [];
        yield return ZipLogFile(content, files, screenshot);
        yield return ReportLogFileToServer(url, content.ToArray(), fileName, null, callback);
    }

    /// <summary>
    /// Posts <paramref name="buff"/> as the field "file" named "resource version_MMddHHmmss_log name.zip" (control
    /// characters of the log name become "_"); nothing for an empty buffer. The post is bounded by <see cref="TimeOut"/>
    /// and the answer by <see cref="MaxAnswerSize"/>; <paramref name="responseCallback"/> gets the answer or "error:" and
    /// the error, and the log the answer's length alone.
    /// </summary>
    public IEnumerator ReportLogFileToServer(string url, byte[] buff, string uploadLogName, Action<int>? callback, Action<string>? responseCallback)
    {
        if (buff is null || buff.Length == 0)
            yield break;
        // A line break in the name would forge a log line and a header of the multipart body.
        string safeName = string.Concat((uploadLogName ?? "").Select(c => char.IsControl(c) ? '_' : c));
        string name = VersionInfo.ResourceVersionName + "_" + DateTime.UtcNow.ToLocalTime().ToString("MMddHHmmss", CultureInfo.InvariantCulture) + "_" + safeName + ".zip";
        var form = new WebForm();
        form.AddBinaryData("file", buff, name, "text/plain");
        using WebRequest request = WebRequest.Post(url, form);
        if (TimeOut > 0)
            request.Timeout = TimeOut;
        if (MaxAnswerSize > 0)
            request.MaxResponseSize = MaxAnswerSize;
        request.SendWebRequest();
        while (!request.IsDone)
            yield return null;
        if (string.IsNullOrEmpty(request.Error))
        {
            string answer = request.DownloadHandler?.Text ?? "";
            // The answer may carry tokens, and the log is uploaded: its length alone.
            Diagnostic.Log("ReportLogFileToServer url:" + url + "  fileName:" + name + " size:" + buff.Length + " resp:"
                           + HttpRequestService.GetPrintText(url, answer), true);
            if (callback is not null)
                QxCallback.CallActionWithTryCatch(callback, reportVersion);
            if (responseCallback is not null)
                QxCallback.CallActionWithTryCatch(responseCallback, answer);
        }
        else
        {
            Diagnostic.Log("ReportLogFileToServer fail url:" + url + "  fileName:" + name + " size:" + buff.Length + " error:" + request.Error, true);
            if (responseCallback is not null)
                QxCallback.CallActionWithTryCatch(responseCallback, "error:" + request.Error);
        }
    }

    /// <summary>Adds one log file whole; the current log file is closed first so all of it is read. Failures are logged and skipped.</summary>
    private static void AddLogFileToZip(string path, ZipWriter zip)
    {
        try
        {
            if (!File.Exists(path))
            {
                Diagnostic.Log("log file not Exists" + path, true);
                return;
            }
            string full = Path.GetFullPath(path);
            if (Diagnostic.CurrentFilePath is { } current && Path.GetFullPath(current) == full)
            {
                Log.Info("close log file");
                Diagnostic.CloseLogFile();
            }
            byte[] bytes = ReadShared(full);
            var info = new FileInfo(full);
            string folder = Path.GetFullPath(Diagnostic.LogFileName);
            string name = (full.StartsWith(folder, StringComparison.Ordinal) ? full[folder.Length..] : full).Replace('\\', '/').TrimStart('/');
            zip.PutEntry(name, info.LastWriteTime, bytes.Length);
            zip.Write(bytes);
            zip.Flush();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "readFile Exception condition={0} \n stackTrace={1}", e, e.StackTrace));
        }
    }

    private static byte[] ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var ms = new MemoryStream();
        fs.CopyTo(ms);
        return ms.ToArray();
    }

    private static void Run(IEnumerator routine)
    {
        SystemManager system = SystemManager.getInstance() ?? throw new InvalidOperationException("LogReportMgr needs a running system manager");
        system.StartRoutine(routine);
    }
}
