using Engine.Archives;
using QxFrame;

/// <summary>
/// Packs folders into one zip archive (deflate level 5), in particular the newest day folders of the diagnostic log.
/// Entry names are the files' paths without the base folder. Two packings must not run at the same time.
/// </summary>
public static class ZipHelper
{
    /// <summary>The base folder cut from the start of every entry name; each <c>CreateZip</c> sets it.</summary>
    public static string zipBasePath = "";

    /// <summary>
    /// Packs the <paramref name="iDayCount"/> newest log day folders from <paramref name="startDate"/> into
    /// <paramref name="zipFileName"/>, stopping a folder once the archive reaches <paramref name="maxSize"/> bytes (0 or
    /// less: no limit). Without day folders nothing happens. Failures reach the caller.
    /// </summary>
    /// <remarks>
    /// Logging goes on while the archive is built: under the log's write lock the current file is closed and the day
    /// folders are copied aside; the copies are packed outside the lock and deleted, so no thread waits for the packing
    /// and no packed file is written to.
    /// </remarks>
    public static void ZipLogFolder(string zipFileName, int iDayCount, int maxSize, string startDate)
    {
        List<string> folders = Diagnostic.SearchNewestDateLogFile(iDayCount, startDate);
        if (folders.Count == 0)
            return;
        for (int i = 0; i < folders.Count; i++)
        {
            string f = folders[i].Replace("\\", "/");
            folders[i] = f.EndsWith('/') ? f : f + "/";
        }
        string logBase = Path.GetFullPath(Diagnostic.LogFileName).Replace("\\", "/");
        if (!logBase.EndsWith('/'))
            logBase += "/";
        FileUtils.Delete(zipFileName);
        Diagnostic.Log("ZipLogFolder CreateZip zipFileName:" + zipFileName + " maxSize:" + maxSize, true);

        string staging = Path.Combine(Path.GetTempPath(), "qxziplog-" + Guid.NewGuid().ToString("N")).Replace("\\", "/") + "/";
        try
        {
            var copies = new List<string>(folders.Count);
            lock (Diagnostic.writeLock)
            {
                Diagnostic.CloseLogFile();
                foreach (string folder in folders)
                {
                    string relative = folder.StartsWith(logBase, StringComparison.Ordinal) ? folder[logBase.Length..] : Path.GetFileName(folder.TrimEnd('/')) + "/";
                    string copy = staging + relative;
                    CopyFolder(folder, copy);
                    copies.Add(copy);
                }
            }
            CreateZip(copies, staging, zipFileName, maxSize);
        }
        finally
        {
            try
            {
                Directory.Delete(staging, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
        Diagnostic.Log("ZipLogFolder CreateZip end", true);
    }

    /// <summary>Packs the folders of <paramref name="sourceFilePathList"/> in order into a new archive, with the size limit.</summary>
    public static void CreateZip(List<string> sourceFilePathList, string baseFilePath, string destinationZipFilePath, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(sourceFilePathList);
        zipBasePath = baseFilePath;
        using var zip = new ZipWriter(File.Create(destinationZipFilePath), 5);
        foreach (string folder in sourceFilePathList)
            AddFolderToZip(folder, zip, maxSize);
        zip.Finish();
    }

    /// <summary>Packs one folder without a limit.</summary>
    public static void CreateZip(string sourceFilePath, string baseFilePath, string destinationZipFilePath) =>
        CreateZip([sourceFilePath], baseFilePath, destinationZipFilePath, -1);

    /// <summary>
    /// Adds the folder's files, last listed first, each named by its path without <see cref="zipBasePath"/>; stops once the
    /// archive holds <paramref name="maxSize"/> bytes (checked before each entry, so the last file may pass it).
    /// Sub-folders are packed whole; ".meta" files never.
    /// </summary>
    public static void AddFolderToZip(string sourceFilePath, ZipWriter zipStream, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(zipStream);
        string[] entries = Directory.GetFileSystemEntries(sourceFilePath);
        for (int i = entries.Length - 1; i >= 0; i--)
        {
            if (maxSize > 0 && zipStream.ArchiveLength >= maxSize)
                return;
            string path = entries[i].Replace("\\", "/");
            if (Directory.Exists(path))
            {
                AddFolderToZip(path, zipStream, -1);
                continue;
            }
            if (path.EndsWith(".meta", StringComparison.Ordinal))
                continue;
            byte[] bytes = File.ReadAllBytes(path);
            string name = path.Length >= zipBasePath.Length ? path[zipBasePath.Length..] : path;
            zipStream.PutEntry(name, DateTime.UtcNow.ToLocalTime(), bytes.Length);
            zipStream.Write(bytes);
            zipStream.CloseEntry();
            zipStream.Flush();
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new FileStream(target, FileMode.Create, FileAccess.Write);
            source.CopyTo(copy);
            copy.Flush();
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(file));
        }
        foreach (string sub in Directory.GetDirectories(from))
            CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
