using System.Globalization;
using QxFrame;

namespace Client.Update;

/// <summary>
/// What one hot update fetches and makes, from its signed manifest and its asset database: each bundle the update lists
/// under "AssetBundles/" + platform + "/" is fetched whole, or, when the update lists a patch from the packaged file's
/// CRC-32 ("Patches/" + bundle + "/" + CRC + ".patch"), as that patch applied to the packaged file. Bundles the package
/// already holds with the update's CRC are left out, and so are files a run before this one already fetched or made in
/// the staging folder (their bytes are the manifest's).
/// </summary>
/// <remarks>
/// Names count from the staging folder, which is laid out as the download root. A bundle that the update's asset
/// database gives no CRC (the manifest bundle) is always fetched whole, since a patch's result is checked by its CRC.
/// </remarks>
public sealed class UpdatePlan
{
    /// <summary>A file to fetch: its name under the update's URL and the staging folder, size, and CRC-32 (0: none known).</summary>
    public sealed record Download(string Name, long Size, uint Crc);

    /// <summary>A bundle made from its packaged file and a fetched patch, checked against both CRCs.</summary>
    public sealed record Patch(string Bundle, string OldFile, string PatchName, string NewName, uint OldCrc, uint NewCrc);

    /// <summary>The files to fetch, in order.</summary>
    public List<Download> Downloads { get; } = new();

    /// <summary>The patches to apply once every file is there.</summary>
    public List<Patch> Patches { get; } = new();

    /// <summary>Every bundle the update puts in the download folder, fetched now or before.</summary>
    public List<string> Bundles { get; } = new();

    /// <summary>The bytes still to fetch.</summary>
    public long DownloadBytes => Downloads.Sum(d => d.Size);

    /// <summary>
    /// The plan for <paramref name="manifest"/> (rooted at the staging folder) with the update's asset database
    /// <paramref name="database"/>, against the packaged bundles in <paramref name="packagedBundles"/>.
    /// </summary>
    public static UpdatePlan Make(UpdateManifest manifest, QxAssetDatabase database, string packagedBundles, string platform)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(database);
        string prefix = BundlePrefix(platform);
        var plan = new UpdatePlan();
        foreach (UpdateManifest.Entry entry in manifest.Entries.Values.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (!entry.Name.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            string bundle = entry.Name[prefix.Length..];
            uint newCrc = database.GetAssetBundleCRC(bundle, BundleLocation.Internal);
            string old = Path.Combine(packagedBundles, bundle);
            uint oldCrc = File.Exists(old) ? FileUtils.getCRC(old) : 0;
            if (newCrc != 0 && oldCrc == newCrc)
                continue;
            plan.Bundles.Add(bundle);
            if (IsStaged(manifest, entry.Name))
                continue;
            string patch = PatchName(bundle, oldCrc);
            if (newCrc != 0 && oldCrc != 0 && manifest.Entries.TryGetValue(patch, out UpdateManifest.Entry patchEntry))
            {
                if (!IsStaged(manifest, patch))
                    plan.Downloads.Add(new Download(patch, patchEntry.Size, 0));
                plan.Patches.Add(new Patch(bundle, old, patch, entry.Name, oldCrc, newCrc));
                continue;
            }
            plan.Downloads.Add(new Download(entry.Name, entry.Size, newCrc));
        }
        return plan;
    }

    /// <summary>"AssetBundles/" + platform + "/": where the update's bundles lie under its root.</summary>
    public static string BundlePrefix(string platform) => QxFrameConfig.Instance.AssetBundlesFolder() + "/" + platform + "/";

    /// <summary>The name of the patch of <paramref name="bundle"/> from a file of CRC-32 <paramref name="oldCrc"/>.</summary>
    public static string PatchName(string bundle, uint oldCrc) =>
        "Patches/" + bundle + "/" + oldCrc.ToString("X8", CultureInfo.InvariantCulture) + ".patch";

    private static bool IsStaged(UpdateManifest manifest, string name)
    {
        string path = Path.Combine(manifest.Root, name);
        return File.Exists(path) && manifest.VerifyEntry(name, path);
    }
}
