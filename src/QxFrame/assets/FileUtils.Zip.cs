using Engine.Archives;
using LuaFramework;

namespace QxFrame;

// Zip extraction, inline or on a worker thread.
public static partial class FileUtils
{
    /// <summary>Extracts the archive file into <paramref name="outFolder"/> (see the <see cref="ZipReader"/> form).</summary>
    /// <exception cref="ArchiveException">The file is no zip archive.</exception>
    public static void ExtractZipFile([ScriptPath] string archiveFileName, [ScriptPath] string outFolder, string? password) =>
        ExtractZipFile(ZipReader.Open(archiveFileName), outFolder, password);

    /// <summary>Extracts the archive held in <paramref name="s"/> (see the <see cref="ZipReader"/> form); the stream is closed at the end.</summary>
    /// <exception cref="ArchiveException">The stream holds no zip archive.</exception>
    public static void ExtractZipFile(Stream s, [ScriptPath] string outFolder, string? password) =>
        ExtractZipFile(new ZipReader(s), outFolder, password);

    /// <summary>
    /// Extracts every file entry under <paramref name="outFolder"/> (created when missing), using
    /// <paramref name="password"/> when it is given. Entries that would land outside the folder are skipped. The first
    /// failing entry (a wrong password, damaged data, an unwritable file) stops the extraction with one error,
    /// "[FileUtils] ExtractZipFile:" and its message; files written before it stay. The archive is closed at the end.
    /// </summary>
    public static void ExtractZipFile(ZipReader zf, [ScriptPath] string outFolder, string? password) => TryExtract(zf, outFolder, password);

    // True when every entry was written.
    private static bool TryExtract(ZipReader zf, string outFolder, string? password)
    {
        ArgumentNullException.ThrowIfNull(zf);
        try
        {
            Diagnostic.Log("ExtractZipFile outFolder:" + outFolder, false);
            if (!Directory.Exists(outFolder))
                Directory.CreateDirectory(outFolder);
            if (!string.IsNullOrEmpty(password))
                zf.Password = password;
            zf.ExtractAll(outFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[FileUtils] ExtractZipFile:" + e.Message, true);
            return false;
        }
        finally
        {
            zf.Dispose();
        }
    }

    /// <summary>
    /// Extracts the archive file on a worker thread, then calls <paramref name="callback"/> on the main thread with 0 when
    /// every entry was written, or 1 when the archive could not be opened or an entry failed (the error is logged).
    /// </summary>
    public static void ExtractZipFileInThread([ScriptPath] string archiveFileName, [ScriptPath] string outFolder, string? password, Action<int>? callback)
    {
        var worker = new ProxyThread();
        worker.runAction = () =>
        {
            int code;
            try
            {
                code = TryExtract(ZipReader.Open(archiveFileName), outFolder, password) ? 0 : 1;
            }
            catch (Exception e)
            {
                Diagnostic.Error("[FileUtils] ExtractZipFileInThread:" + e.Message + " file:" + archiveFileName, true);
                code = 1;
            }
            if (callback is not null)
                PostToMainThread(() => callback(code));
        };
        worker.start();
    }

    /// <summary>The sum of the uncompressed sizes of the archive's file entries.</summary>
    public static long GetExtractedZipSize([ScriptPath] string filePath, string? password)
    {
        using ZipReader zip = ZipReader.Open(filePath, string.IsNullOrEmpty(password) ? null : password);
        return zip.TotalFileSize;
    }
}
