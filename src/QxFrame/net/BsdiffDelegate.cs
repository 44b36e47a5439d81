using System.Globalization;
using Engine;
using Engine.Java;
using QxPlugins.BsDiff;

namespace QxFrame;

/// <summary>
/// Hot-update patching for scripts, off the main thread: batches of file patches with CRC checks and progress, single
/// patches that report the new file's CRC, the CRC of a package without its zip comment, and handing a patched package
/// to the platform's installer. Results and progress reach the caller on the main thread.
/// </summary>
/// <remarks>
/// <para>Paths: a new file must lie under the storage root; old and patch files under the storage root or the streaming
/// folder (the package's own files). Relative paths count from the storage root; a path with a ".." part is refused.</para>
/// <para>A new file is written beside its place and moved there only once its CRC (and, when a signed update manifest is
/// in force, its SHA-256 as listed there) checks out, so a failed patch leaves the old file as it was, also when old and
/// new are one path.</para>
/// <para>Batch result codes: 0 success, 1 a missing or refused parameter, 2 lists of different lengths, 3 an old file whose
/// CRC differs, 4 a new file that did not come out as expected.</para>
/// </remarks>
public static class BsdiffDelegate
{
    public const int Success = 0, ParamNull = 1, ParamCountDiffer = 2, OldCrcDiffer = 3, NewCrcDiffer = 4;

    /// <summary>Worker threads of a batch.</summary>
    public static int Max_Thread = 5;

    /// <summary>The Java class whose static "InstallApk(String)" installs a package; the platform utility class by default.</summary>
    public static string InstallerClassName { get; set; } = Native.UtilClassName;

    #region Batches

    /// <summary>
    /// Patches every index of the lists on <see cref="Max_Thread"/> workers: old file + patch = new file, each checked
    /// against its CRC text (eight upper-case hexadecimal digits). <paramref name="resultCallback"/> gets 0 once when all
    /// succeeded, or each failing file's code (and no new task starts after the first failure);
    /// <paramref name="mergeProcCallback"/> runs after each file. Codes 1 and 2 are answered at once, the rest on the main
    /// thread in a later frame.
    /// </summary>
    public static void delegate_PatchFiles(IList<string>? oldFileList, IList<string>? newFileList, IList<string>? diffFileList,
        IList<string>? oldCrc32, IList<string>? newCrc32, Action<int>? resultCallback, Action? mergeProcCallback, bool copyZipComment)
    {
        Diagnostic.Log("[delegate_PatchFiles]Start", true);
        if (oldFileList is null || newFileList is null || diffFileList is null || oldCrc32 is null || newCrc32 is null)
        {
            Diagnostic.Error("PatchFiles Error,Param has NULL", true);
            QxCallback.CallActionWithTryCatch(resultCallback, ParamNull);
            return;
        }
        int total = oldFileList.Count;
        if (newFileList.Count != total || diffFileList.Count != total || oldCrc32.Count != total || newCrc32.Count != total)
        {
            Diagnostic.Error("PatchFiles Error,Param Count not equal", true);
            QxCallback.CallActionWithTryCatch(resultCallback, ParamCountDiffer);
            return;
        }
        var jobs = new List<(string Old, string New, string Diff, string OldCrc, string NewCrc)>(total);
        for (int i = 0; i < total; i++)
        {
            if (!ResolveRead(oldFileList[i], out string old) || !ResolveWrite(newFileList[i], out string @new)
                || !ResolveRead(diffFileList[i], out string diff) || oldCrc32[i] is null || newCrc32[i] is null)
            {
                Diagnostic.Error("PatchFiles Error,Param refused at " + i + ": " + oldFileList[i] + " " + diffFileList[i] + " -> " + newFileList[i], true);
                QxCallback.CallActionWithTryCatch(resultCallback, ParamNull);
                return;
            }
            jobs.Add((old, @new, diff, oldCrc32[i], newCrc32[i]));
        }

        var runner = new MultiThread();
        int failed = 0, done = 0;
        void Report(int code)
        {
            if (code != Success)
            {
                Volatile.Write(ref failed, 1);
                runner.Stop = true;
            }
            MainThreadPost.Post(() => resultCallback?.Invoke(code), "[delegate_PatchFiles]result");
        }
        foreach (var job in jobs)
        {
            runner.addTask(() =>
            {
                try
                {
                    PatchAction(job.Old, job.Diff, job.New, job.OldCrc, job.NewCrc, Report, copyZipComment);
                }
                // A worker's boundary: the file fails, the batch and the process go on.
                catch (Exception e)
                {
                    Diagnostic.Error("PatchAction exception:" + e, true);
                    Report(NewCrcDiffer);
                }
                int n = Interlocked.Increment(ref done);
                Diagnostic.Log("PatchAction progress:" + n + "/" + total, true);
                if (mergeProcCallback is not null)
                    MainThreadPost.Post(mergeProcCallback, "[delegate_PatchFiles]progress");
            });
        }
        runner.start(Max_Thread, null, (_, _) =>
        {
            bool error = Volatile.Read(ref failed) != 0;
            Diagnostic.Log("[delegate_PatchFiles]End progress:" + Volatile.Read(ref done) + "/" + total + " Error:" + error, true);
            if (!error)
                Report(Success);
        }, -1);
    }

    /// <summary>
    /// Patches one file: checks the old file's CRC text (3 on a mismatch), writes the new file beside its place, checks its
    /// CRC text and the manifest in force (4 on a mismatch or a failed patch), then moves it into place. Success reports
    /// nothing: a batch reports its success once. Paths are taken as given (the batch confines them).
    /// </summary>
    public static void PatchAction(string oldFile, string diffFile, string newFile, string oldCrc, string newCrc, Action<int>? result,
        bool copyZipComment)
    {
        Diagnostic.Log("PatchAction newFile:" + newFile, true);
        string oldCalc = FileUtils.getCRCString(oldFile);
        if (oldCalc != oldCrc)
        {
            Diagnostic.Error("PatchFiles Error oldCrc:" + oldCrc + " CaclCrc:" + oldCalc + " oldFile:" + oldFile + " diffFile:" + diffFile
                             + " newFile:" + newFile, true);
            result?.Invoke(OldCrcDiffer);
            return;
        }
        Diagnostic.Log("StartPatch newFile:" + newFile + "   oldFile:" + oldFile + "   diffFile:" + diffFile, true);
        string? temporary = BsPatch.PatchToTemporary(oldFile, newFile, diffFile, copyZipComment);
        Diagnostic.Log("EndPatch newFile:" + newFile, true);
        string newCalc = temporary is null ? "" : FileUtils.getCRCString(temporary);
        if (temporary is null || newCalc != newCrc)
        {
            Diagnostic.Error("PatchFiles Error newCrc:" + newCrc + " CaclCrc:" + newCalc + " newFile:" + newFile, true);
            if (temporary is not null)
                BsPatch.Discard(temporary);
            result?.Invoke(NewCrcDiffer);
            return;
        }
        if (!MatchesManifest(newFile, temporary) || !BsPatch.Commit(temporary, newFile))
        {
            BsPatch.Discard(temporary);
            result?.Invoke(NewCrcDiffer);
            return;
        }
        Diagnostic.Log("EndPatchAction newFile:" + newFile, true);
    }

    // With a signed manifest in force, a patched file must be one it lists, with its digest.
    private static bool MatchesManifest(string newFile, string temporary)
    {
        if (UpdateManifest.Current is not { } manifest)
            return true;
        if (manifest.VerifyFile(newFile, temporary))
        {
            Diagnostic.Log("PatchAction verified SHA-256 of the signed manifest: " + newFile, true);
            return true;
        }
        Diagnostic.Error("PatchFiles Error: the signed manifest does not list this content for " + newFile, true);
        return false;
    }

    #endregion

    #region Single patches

    /// <summary>
    /// Patches old (<paramref name="paths"/>[0]) with the patch ([2]) into new ([1]) on a worker; <paramref name="result"/>
    /// gets the new file's CRC without its zip comment on the main thread, or 0 when the patch failed or a path was refused.
    /// </summary>
    public static void delegate_PatchInThread(string[]? paths, Action<uint>? result, bool copyZipComment)
    {
        Diagnostic.Log("[delegate_PatchInThread]", true);
        string[]? resolved = ResolveSingle(paths);
        RunOnWorker(() =>
        {
            Diagnostic.Log("[delegate_Patch]", true);
            uint crc = PatchSingle(resolved, copyZipComment) is { } newFile ? delegate_GetModifiedCRC(newFile) : 0;
            MainThreadPost.Post(() => result?.Invoke(crc), "[delegate_PatchInThread]result");
        }, () => MainThreadPost.Post(() => result?.Invoke(0), "[delegate_PatchInThread]result"));
    }

    /// <summary>
    /// The same, with the CRC text of the whole new file as the result (empty when the patch failed or a path was refused).
    /// </summary>
    public static void delegate_PatchInThreadAndIgnoreStripComment(string[]? paths, Action<string>? result, bool copyZipComment)
    {
        Diagnostic.Log("[delegate_PatchInThread]", true);
        string[]? resolved = ResolveSingle(paths);
        RunOnWorker(() =>
        {
            Diagnostic.Log("[delegate_PatchAndIgnoreStripComment]", true);
            string crc = PatchSingle(resolved, copyZipComment) is { } newFile ? FileUtils.getCRCString(newFile) : "";
            MainThreadPost.Post(() => result?.Invoke(crc), "[delegate_PatchInThreadAndIgnoreStripComment]result");
        }, () => MainThreadPost.Post(() => result?.Invoke(""), "[delegate_PatchInThreadAndIgnoreStripComment]result"));
    }

    // Old, new and patch as full paths, or none (logged) when they are missing or refused. On the caller's thread.
    private static string[]? ResolveSingle(string[]? paths)
    {
        if (paths is null || paths.Length < 3)
        {
            BsPatch.Patch(paths); // says "Patch args is NULL"
            return null;
        }
        if (!ResolveRead(paths[0], out string old) || !ResolveWrite(paths[1], out string @new) || !ResolveRead(paths[2], out string diff))
        {
            Diagnostic.Error("[delegate_Patch] refused paths: " + string.Join(" ", paths), true);
            return null;
        }
        return [old, @new, diff];
    }

    // The new file's full path once it is in place, or none.
    private static string? PatchSingle(string[]? paths, bool copyZipComment)
    {
        if (paths is null)
            return null;
        string old = paths[0], @new = paths[1], diff = paths[2];
        string? temporary = BsPatch.PatchToTemporary(old, @new, diff, copyZipComment);
        if (temporary is null)
            return null;
        if (!MatchesManifest(@new, temporary) || !BsPatch.Commit(temporary, @new))
        {
            BsPatch.Discard(temporary);
            return null;
        }
        return @new;
    }

    #endregion

    #region CRC without the comment

    /// <summary>
    /// The CRC-32 of a zip package as if its comment were cut: its bytes up to the comment, the comment-length field
    /// counted as 0 (a file without an end record: all its bytes, the last two as 0). 0 for an empty path.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static uint delegate_GetModifiedCRC(string? path)
    {
        Diagnostic.Log("[delegate_GetModifiedCRC] path:" + path, true);
        if (string.IsNullOrEmpty(path))
            return 0;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        byte[]? comment = BinaryPatchUtility.GetComment(fs);
        long length = fs.Length - (comment?.Length ?? 0);
        fs.Seek(0, SeekOrigin.Begin);
        var crc = new CRC();
        byte[] block = new byte[65536];
        for (long done = 0; done < length;)
        {
            int n = fs.Read(block, 0, (int)Math.Min(block.Length, length - done));
            if (n <= 0)
                throw new EndOfStreamException("the file ended after " + done + " bytes: " + path);
            // The comment-length field, the last two counted bytes, counts as 0.
            for (long p = Math.Max(done, length - 2); p < done + n; p++)
                block[p - done] = 0;
            crc.Update(block, 0, n);
            done += n;
        }
        uint value = crc.GetDigest();
        Diagnostic.Log("[GetModifiedCRC] crc:" + value.ToString(CultureInfo.InvariantCulture), true);
        return value;
    }

    /// <summary><see cref="delegate_GetModifiedCRC"/> on a worker; the result (0 when the file cannot be read) on the main thread.</summary>
    public static void delegate_GetModifiedCRCInThread(string? path, Action<uint>? result) =>
        RunOnWorker(() =>
        {
            uint crc = delegate_GetModifiedCRC(path);
            MainThreadPost.Post(() => result?.Invoke(crc), "[delegate_GetModifiedCRCInThread]result");
        }, () => MainThreadPost.Post(() => result?.Invoke(0), "[delegate_GetModifiedCRCInThread]result"));

    #endregion

    /// <summary>The patcher's byte count of the running or last patch.</summary>
    public static long delegate_GetCompositeSize() => BinaryPatchUtility.GetCompositeSize();

    /// <summary>Hands the package at <paramref name="fullPackagePath"/> to the platform's installer (<see cref="InstallerClassName"/>).</summary>
    /// <exception cref="JavaException">The installer class is missing or failed.</exception>
    public static void delegate_InstallApk(string fullPackagePath)
    {
        Diagnostic.Log("[delegate_InstallApk]" + fullPackagePath, true);
        bool main = QxApplication.IsMainThread;
        if (!main)
            Diagnostic.Log("[delegate_InstallApk]mainThread:" + main, true);
        Native.JNICall(() => new JavaClass(InstallerClassName).CallStaticWithSignature("InstallApk", "(Ljava/lang/String;)V", fullPackagePath));
    }

    // Runs work on a new worker; a failure is logged and answered with the failure result, so the caller always hears back.
    private static void RunOnWorker(Action work, Action failed)
    {
        var worker = new ProxyThread
        {
            runAction = () =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Diagnostic.Error("[BsdiffDelegate] " + e, true);
                    failed();
                }
            },
        };
        worker.start();
    }

    private static bool ResolveWrite(string? path, out string full) => LocalPaths.TryConfine(path, out full, GameEnvironment.StoragePath);

    private static bool ResolveRead(string? path, out string full) =>
        LocalPaths.TryConfine(path, out full, GameEnvironment.StoragePath, Application.StreamingAssetsPath);
}
