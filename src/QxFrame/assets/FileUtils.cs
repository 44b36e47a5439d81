using System.Text;
using Engine;
using Engine.Archives;
using Engine.Java;
using LuaFramework;

namespace QxFrame;

/// <summary>
/// File, folder, checksum, JSON, zip and free-space operations. Everything runs on the calling thread and takes no lock,
/// except the JSON loaders and <see cref="ExtractZipFileInThread"/>, which do their file work on a worker thread and
/// deliver their callback on the main thread; callers must not touch those files meanwhile.
/// </summary>
/// <remarks>
/// Files written whole (<see cref="SaveFile"/>, the JSON cache, <see cref="copyFileFromDirectory"/>) are written beside
/// their target and renamed over it, so a reader never sees half a file. Paths from lists and archives are resolved
/// inside their destination folder; entries that would land outside it are skipped.
/// </remarks>
public static partial class FileUtils
{
    #region Files and folders

    /// <summary>Deletes the file when it exists.</summary>
    public static void Delete([ScriptPath] string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public static bool Exists([ScriptPath] string? path) => File.Exists(path);

    public static void Move([ScriptPath] string sourceFileName, [ScriptPath] string destFileName) => File.Move(sourceFileName, destFileName);

    public static bool IsExistsDirectory([ScriptPath] string? path) => Directory.Exists(path);

    /// <summary>Creates the folder and its missing parents; a failure is logged, never thrown.</summary>
    public static void CreateDirectory([ScriptPath] string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e)
        {
            Diagnostic.Error(e.ToString(), true);
        }
    }

    /// <summary>Deletes the folder with everything in it when it exists.</summary>
    public static void DeletedDirectory([ScriptPath] string foldPath)
    {
        if (Directory.Exists(foldPath))
            Directory.Delete(foldPath, recursive: true);
    }

    /// <summary>The file's length in bytes; -1 when it does not exist.</summary>
    public static long getFileLength([ScriptPath] string path) => File.Exists(path) ? new FileInfo(path).Length : -1;

    /// <summary>The whole file; none when it does not exist.</summary>
    public static byte[]? getDataFromFile([ScriptPath] string filePath) => File.Exists(filePath) ? File.ReadAllBytes(filePath) : null;

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole file, creating its folder (a failure there propagates); with no bytes the
    /// file is deleted. A write failure is logged as "【SaveFile】ERROR" and answered false.
    /// </summary>
    public static bool SaveFile([ScriptPath] string filePath, byte[]? bytes)
    {
        if (bytes is null)
        {
            Delete(filePath);
            return true;
        }
        string? folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
        try
        {
            ReplaceWith(filePath, tmp =>
            {
                using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            });
            return true;
        }
        catch (Exception e)
        {
            Diagnostic.Error("【SaveFile】ERROR" + e.Message + " filePath:" + filePath, true);
            return false;
        }
    }

    /// <summary>Opens (creating when missing) and writes <paramref name="data"/>, so the file holds exactly it; a failure is logged, never thrown.</summary>
    public static void WriteAllBytes([ScriptPath] string path, byte[] data)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
            fs.Write(data);
            fs.SetLength(data.Length);
        }
        catch (Exception e)
        {
            Diagnostic.Error("FileUtil FsWriteByte:" + e, true);
        }
    }

    /// <summary>
    /// Copies <paramref name="pathSrc"/> over <paramref name="pathDes"/>: the copy is made beside the target and then
    /// replaces it, so the old file stays until the new one is whole. An I/O error is logged; others propagate.
    /// </summary>
    public static void copyFileFromDirectory([ScriptPath] string pathSrc, [ScriptPath] string pathDes)
    {
        try
        {
            ReplaceWith(pathDes, tmp => File.Copy(pathSrc, tmp));
            Diagnostic.Log("FileUtil copyFileFromDirectory start ", true);
        }
        catch (IOException e)
        {
            Diagnostic.Error("FileUtil copyFileFromDirectory error :" + e, true);
        }
    }

    /// <summary>
    /// Deletes, under <paramref name="destPath"/>, each file the list file names (one relative path a line); lines that
    /// would leave the folder are skipped. Nothing when the list file does not exist.
    /// </summary>
    public static void removeFileList([ScriptPath] string removeList_FileName, [ScriptPath] string destPath)
    {
        if (!File.Exists(removeList_FileName))
            return;
        foreach (string line in File.ReadLines(removeList_FileName))
        {
            if (!ZipPaths.TryResolve(destPath, line, out string full))
            {
                if (line.Length > 0)
                    Diagnostic.Warn("FileUtils removeFileList: skipped '" + line + "', which lies outside " + destPath, true);
                continue;
            }
            Delete(full);
        }
    }

    // Writes a unique file beside the target and renames it over the target: readers see the old file or the new one.
    private static void ReplaceWith(string target, Action<string> write)
    {
        string tmp = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            write(tmp);
            File.Move(tmp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp))
                File.Delete(tmp);
        }
    }

    #endregion

    #region Text files

    /// <summary>Writes the text as UTF-8, replacing the file.</summary>
    public static void FsWriteAllText([ScriptPath] string path, string content) => File.WriteAllText(path, content, new UTF8Encoding(false));

    /// <summary>Writes the texts as lines, replacing the file.</summary>
    /// <exception cref="InvalidCastException">An element is not a text.</exception>
    public static void FsWriteAllLine([ScriptPath] string path, System.Collections.IList content)
    {
        ArgumentNullException.ThrowIfNull(content);
        File.WriteAllLines(path, content.Cast<string>(), new UTF8Encoding(false));
    }

    public static List<string> FsReadAllLine([ScriptPath] string path) => File.ReadAllLines(path).ToList();

    public static string FsReadAllText([ScriptPath] string path) => File.ReadAllText(path);

    /// <summary>The file's lines; any error, a missing file too, ends the reading with the lines read so far.</summary>
    public static List<string> readStringsFromFile([ScriptPath] string path)
    {
        var lines = new List<string>();
        try
        {
            using var reader = new StreamReader(path);
            while (reader.ReadLine() is { } line)
                lines.Add(line);
        }
        catch (Exception)
        {
            // The lines read so far are the answer.
        }
        return lines;
    }

    /// <summary>The UTF-8 text of the bytes; none for none.</summary>
    public static string? convertByteArrayToString(byte[]? intput) => intput is null ? null : Encoding.UTF8.GetString(intput);

    #endregion

    #region Binary streams

    /// <summary>The file opened with the mode and access given; none, logged, on failure.</summary>
    public static FileStream? FileOpen([ScriptPath] string path, FileMode fileMode, FileAccess fileAccess)
    {
        try
        {
            return new FileStream(path, fileMode, fileAccess);
        }
        catch (Exception e)
        {
            Diagnostic.Error("FileUtil FileOpen:" + e, true);
            return null;
        }
    }

    public static BinaryWriter? CreateBinaryWriter(FileStream? fStream)
    {
        if (fStream is null)
        {
            Diagnostic.Error("FileUtil CreateBinaryWriter fStream is null", true);
            return null;
        }
        return new BinaryWriter(fStream);
    }

    /// <summary>Writes a 32-bit integer (4 bytes, little-endian); a failure is logged.</summary>
    public static void BwWrite(BinaryWriter bw, int value)
    {
        try
        {
            bw.Write(value);
        }
        catch (Exception e)
        {
            Diagnostic.Error("FileUtil BwWriteInt32:" + e, true);
        }
    }

    /// <summary>Writes a length-prefixed UTF-8 text; a failure is logged.</summary>
    public static void BwWrite(BinaryWriter bw, string value)
    {
        try
        {
            bw.Write(value);
        }
        catch (Exception e)
        {
            Diagnostic.Error("FileUtil BwWriteString:" + e, true);
        }
    }

    public static BinaryReader? CreateBinaryReader(FileStream? fStream)
    {
        if (fStream is null)
        {
            Diagnostic.Error("FileUtil CreateBinaryReader fStream is null", true);
            return null;
        }
        return new BinaryReader(fStream);
    }

    /// <summary>Reads a 32-bit integer; -1, logged, on failure (the end of the stream too).</summary>
    public static int BrReadInt32(BinaryReader br)
    {
        try
        {
            return br.ReadInt32();
        }
        catch (Exception e)
        {
            Diagnostic.Error("FileUtil BrReadInt32:" + e, true);
            return -1;
        }
    }

    /// <summary>Reads a length-prefixed text; none, logged, on failure.</summary>
    public static string? BrReadString(BinaryReader br)
    {
        try
        {
            return br.ReadString();
        }
        catch (Exception e)
        {
            Diagnostic.Error("FileUtil BrReadString:" + e, true);
            return null;
        }
    }

    public static void FileStreamClose(FileStream? fStream) => fStream?.Close();

    public static void BinaryWriterClose(BinaryWriter? bw) => bw?.Close();

    public static void BinaryReaderClose(BinaryReader? br) => br?.Close();

    #endregion

    #region Free space

    /// <summary>
    /// Free bytes of the volume holding the persistent folder: on Android through the platform's file-system statistics
    /// ("android.os.StatFs"), elsewhere as the desktop reports it.
    /// </summary>
    public static long GetAvailableSpace()
    {
        string folder = Application.PersistentDataPath;
        if (Application.Platform != RuntimePlatform.Android)
            return SystemInfo.GetFreeSpace(folder);
        using var statFs = new JavaObject("android.os.StatFs", folder);
        return (long)statFs.Call<int>("getAvailableBlocks") * statFs.Call<int>("getBlockSize");
    }

    #endregion
}
