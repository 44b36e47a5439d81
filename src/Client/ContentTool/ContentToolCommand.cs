/*
 * Runs a content build from command-line options and can also write binary patches against an
 * older build. Run parses the options, stages the source into a temporary folder, and builds the
 * bundles from that staged copy into the output folder. With an old streaming folder given, it
 * then passes the old and new bundle folders to WritePatches, which names each patch through
 * PatchPath. No state is kept between calls: results are the files written, the text on the two
 * writers and the exit code.
 */
using System.Globalization;
using System.IO.Hashing;
using Engine.Content.Build;
using LuaFramework;
using QxPlugins.BsDiff;

namespace Client.ContentTool;

/// <summary>
/// "QxClient build-content": builds a folder of content sources into bundles and "AssetDatabase.manifest", as the
/// client's build does after compiling. The scripts of its "lua" folder become the bundle "luascript"
/// (<see cref="LuaScriptStaging"/>).
/// </summary>
public static class ContentToolCommand
{
    public const string Name = "build-content";

    public const string Usage =
        "usage: QxClient build-content --source DIR --output STREAMING_DIR [--platform " + ContentBuilder.DefaultPlatformFolder + "] [--resource-version N] [--patch-from OLD_STREAMING_DIR]";

    /// <summary>The folder of the patches under the output folder.</summary>
    public const string PatchFolder = "Patches";

    /// <summary>
    /// Returns 0 on success or help, 1 when staging, the build or the search for the old bundles
    /// fails, and 2 for a bad command line. Exceptions from file access are not caught here and
    /// reach the caller.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? source = null, target = null, patchFrom = null, platform = ContentBuilder.DefaultPlatformFolder;
        int version = 1;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the loop does not read the value again as an
            // option. It yields null at the end of the list, and takes whatever comes next as the
            // value, even text starting with dashes.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--source": source = Next(); break;
                case "--output": target = Next(); break;
                case "--platform": platform = Next(); break;
                case "--patch-from": patchFrom = Next(); break;
                case "--resource-version":
                    // TryParse returns false for null, so a missing number ends here as well as a
                    // malformed one.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out version))
                        return Fail(errors, "--resource-version takes a whole number");
                    break;
                case "-h":
                case "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    return Fail(errors, "unknown option: " + a);
            }
        }
        if (source is null || target is null || string.IsNullOrEmpty(platform))
            return Fail(errors, "--source and --output are needed");

        // The fresh GUID keeps runs at the same time out of each other's staging folder, which
        // each deletes when done.
        string staging = Path.Combine(Path.GetTempPath(), "qxcontent-" + Guid.NewGuid().ToString("N"));
        var stagingErrors = new List<string>();
        ContentBuildResult result;
        try
        {
            string folder = LuaScriptStaging.Stage(source, staging, stagingErrors);
            // Checked before the build starts, so a staging error leaves the output folder
            // untouched.
            if (stagingErrors.Count > 0)
            {
                foreach (string e in stagingErrors)
                    errors.WriteLine("content: error: " + e);
                errors.WriteLine("content: " + stagingErrors.Count + " error(s); nothing was written.");
                return 1;
            }
            result = ContentBuilder.Build(new ContentBuildOptions
            {
                SourceFolder = folder,
                OutputFolder = target,
                PlatformFolder = platform,
                ResourceVersion = version,
            });
        }
        finally
        {
            // Reached on the early return and on exceptions too. Deleting a folder that doesn't
            // exist throws, which would hide the first exception, hence the test.
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
        foreach (string w in result.Warnings)
            output.WriteLine("content: warning: " + w);
        foreach (string e in result.Errors)
            errors.WriteLine("content: error: " + e);
        if (!result.Succeeded)
        {
            errors.WriteLine("content: " + result.Errors.Count + " error(s); nothing was written.");
            return 1;
        }
        output.WriteLine("content: " + result.Bundles.Count + " bundle(s) and the manifest bundle '" + platform + "' in "
                         + Path.GetDirectoryName(result.DatabasePath));
        if (patchFrom is null)
            return 0;
        // The old build is looked up under the same platform folder name as the new one.
        string oldFolder = Path.Combine(patchFrom, ContentBuilder.BundleFolderName, platform);
        // By now the new bundles are written, so exit code 1 from here does not mean an unchanged
        // output folder.
        if (!Directory.Exists(oldFolder))
        {
            errors.WriteLine("content: error: no bundles to patch from in " + oldFolder);
            return 1;
        }
        int patches = WritePatches(oldFolder, Path.Combine(target, ContentBuilder.BundleFolderName, platform),
            Path.Combine(target, PatchFolder));
        output.WriteLine("content: " + patches + " patch(es) from " + oldFolder + " in " + Path.Combine(target, PatchFolder));
        return 0;
    }

    /// <summary>
    /// Writes a patch for every file of <paramref name="newFolder"/> that <paramref name="oldFolder"/> holds with other
    /// bytes (the asset database beside the bundles is not a bundle and is shipped whole); returns how many.
    /// </summary>
    public static int WritePatches(string oldFolder, string newFolder, string patchFolder)
    {
        int count = 0;
        // Enumeration order is not guaranteed; the ordinal sort makes it repeatable and
        // independent of culture.
        foreach (string file in Directory.EnumerateFiles(newFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(newFolder, file).Replace('\\', '/');
            string old = Path.Combine(oldFolder, name);
            // A file new to this build has no old bytes to start from, so it gets no patch.
            if (name == ContentBuilder.DatabaseFileName || !File.Exists(old))
                continue;
            byte[] oldBytes = File.ReadAllBytes(old), newBytes = File.ReadAllBytes(file);
            if (oldBytes.AsSpan().SequenceEqual(newBytes))
                continue;
            // The checksum is of the old bytes, since a patch fits only the file it was made from.
            // For bundle "ui/main" with old CRC 0x1A2B the path ends in "ui/main/00001A2B.patch":
            // the bundle's name becomes a folder, where patches from several old builds can lie
            // together.
            string patch = PatchPath(patchFolder, name, Crc32.HashToUInt32(oldBytes));
            Directory.CreateDirectory(Path.GetDirectoryName(patch)!);
            // Create mode replaces a patch of the same name left by an earlier run.
            using (var fs = new FileStream(patch, FileMode.Create, FileAccess.ReadWrite))
                BinaryPatchUtility.Create(oldBytes, newBytes, fs);
            count++;
        }
        return count;
    }

    /// <summary>Where the patch of <paramref name="bundle"/> from a file of CRC-32 <paramref name="oldCrc"/> lies under <paramref name="patchFolder"/>.</summary>
    public static string PatchPath(string patchFolder, string bundle, uint oldCrc) =>
        Path.Combine(patchFolder, bundle, oldCrc.ToString("X8", CultureInfo.InvariantCulture) + ".patch");

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return 2;
    }
}
