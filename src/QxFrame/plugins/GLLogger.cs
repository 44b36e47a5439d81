using System.Globalization;
using System.Text;

namespace QxPlugins;

/// <summary>
/// Writes time-stamped lines to one text log file (UTF-8), each entry "yyyy-MM-dd HH:mm:ss text" (local time) and a
/// line feed, flushed at once.
/// </summary>
/// <remarks>
/// <para>The file is bounded: once it has grown beyond <see cref="MaxFileSize"/> bytes (5 MiB), the next entry first moves it
/// to the rotated file (its path + ".1", replacing an older one) and starts it anew, so the file never holds more than
/// the limit plus one entry and the previous run of lines stays readable. A file found beyond the limit when the logger
/// opens is rotated the same way; a smaller one is appended to.</para>
/// <para>Write failures never reach the caller (a logger may sit behind a log event, where a throw would recurse); the first
/// failure of a streak is reported on the engine's log and the logger stays usable. Every operation may be called from
/// any thread: entries are written whole, one at a time.</para>
/// </remarks>
public class GLLogger
{
    /// <summary>Bytes beyond which the file is rotated: 0x500000 (5,242,880).</summary>
    public const long MaxFileSize = 0x500000;

    /// <summary>What the rotated file's name adds to the log file's.</summary>
    public const string RotatedSuffix = ".1";

    private static readonly Encoding s_utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object _lock = new();
    private readonly string _path;
    private readonly long _maxFileSize;
    private StreamWriter? writer;
    private bool isShutdown;
    private bool _failing;

    /// <summary>Opens (or creates) the log file at <paramref name="filePath"/>.</summary>
    /// <exception cref="IOException">The file cannot be opened (a missing folder, no permission, …); raised as the file system raises it.</exception>
    public GLLogger(string filePath) : this(filePath, MaxFileSize)
    {
    }

    /// <summary>A logger with another size limit, for tests of the rotation.</summary>
    internal GLLogger(string filePath, long maxFileSize)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        _path = filePath;
        _maxFileSize = maxFileSize;
        var info = new FileInfo(filePath);
        if (info.Exists && info.Length > maxFileSize)
            Rotate();
        writer = Open();
    }

    /// <summary>The log file's path.</summary>
    public string FilePath => _path;

    /// <summary>The rotated file's path: the log file's + <see cref="RotatedSuffix"/>.</summary>
    public string RotatedFilePath => _path + RotatedSuffix;

    /// <summary>Writes one entry for <paramref name="str"/>; nothing after <see cref="Shutdown"/>. Never throws.</summary>
    public void WriteLog(string? str)
    {
        string entry = DateTime.UtcNow.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + str + "\n";
        lock (_lock)
        {
            if (isShutdown)
                return;
            try
            {
                if (writer is null || writer.BaseStream.Length > _maxFileSize)
                {
                    writer?.Dispose();
                    writer = null;
                    Rotate();
                    writer = Open();
                }
                writer.Write(entry);
                writer.Flush();
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                ReportFailure(e);
            }
        }
    }

    /// <summary>Closes the file; later entries are dropped. A second call does nothing.</summary>
    public void Shutdown()
    {
        lock (_lock)
        {
            if (isShutdown)
                return;
            try
            {
                writer?.Dispose();
            }
            catch (IOException e)
            {
                ReportFailure(e);
            }
            writer = null;
            isShutdown = true;
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, s_utf8);
    }

    // The old content moves aside; when it cannot, it is cut, so the bound holds either way.
    private void Rotate()
    {
        try
        {
            File.Move(_path, RotatedFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(e);
            File.WriteAllBytes(_path, []);
        }
    }

    // Once per streak: the engine log may feed this logger, and a report per failed line would feed it again.
    private void ReportFailure(Exception e)
    {
        if (_failing)
            return;
        _failing = true;
        Engine.Log.Error("GLLogger: writing " + _path + " failed: " + e.Message);
    }
}
