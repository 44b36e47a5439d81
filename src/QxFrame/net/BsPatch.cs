using QxFrame;

namespace QxPlugins.BsDiff;

/// <summary>Applies one patch file to one old file, writing the new file beside its place first.</summary>
public static class BsPatch
{
    /// <summary>
    /// Applies the patch <paramref name="args"/>[2] to the old file <paramref name="args"/>[0] and puts the result at
    /// <paramref name="args"/>[1] (its folder is made when missing). The new file is written under a temporary name beside
    /// its place and renamed over it only once whole, so a failure leaves whatever was at the new path, and a new path
    /// equal to the old one keeps the old file until the patch has succeeded.
    /// </summary>
    /// <param name="args">Old file path, new file path, patch file path; fewer than three writes "Patch args is NULL" to
    /// the error output.</param>
    /// <param name="copyZipComment">See <see cref="BinaryPatchUtility.Apply"/>.</param>
    /// <returns>Whether the new file is in place. A failure is logged as an error.</returns>
    public static bool Patch(string[]? args, bool copyZipComment = false)
    {
        if (args is null || args.Length < 3)
        {
            Console.Error.WriteLine("Patch args is NULL");
            return false;
        }
        string? temporary = PatchToTemporary(args[0], args[1], args[2], copyZipComment);
        return temporary is not null && Commit(temporary, args[1]);
    }

    /// <summary>
    /// Writes the patched file under a temporary name beside <paramref name="newFile"/> and returns that name, or none
    /// after a logged failure (nothing is left behind then).
    /// </summary>
    internal static string? PatchToTemporary(string oldFile, string newFile, string patchFile, bool copyZipComment)
    {
        string temporary = newFile + "." + Guid.NewGuid().ToString("N") + ".patching";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(newFile));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var input = new FileStream(oldFile, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
            using (var output = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                BinaryPatchUtility.Apply(input,
                    () => new FileStream(patchFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16), output, copyZipComment);
                output.Flush(flushToDisk: true);
            }
            return temporary;
        }
        // A worker thread's boundary: whatever the patch or the disk did, the caller gets a failure, not an exception.
        catch (Exception e)
        {
            Diagnostic.Error("BsPatch " + patchFile + " -> " + newFile + ": " + e.Message, true);
            Discard(temporary);
            return null;
        }
    }

    /// <summary>Renames a finished temporary file over <paramref name="newFile"/>; false after a logged failure.</summary>
    internal static bool Commit(string temporary, string newFile)
    {
        try
        {
            File.Move(temporary, newFile, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("BsPatch MoveTo:" + newFile + " " + e.Message, true);
            Discard(temporary);
            return false;
        }
    }

    /// <summary>Deletes a temporary file; a failure is logged.</summary>
    internal static void Discard(string temporary)
    {
        try
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("BsPatch Delete:" + temporary + " " + e.Message, true);
        }
    }
}
