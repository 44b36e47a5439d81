using System.Security.Cryptography;
using Engine;
using QxFrame;
using QxPlugins;

namespace Client.Update;

/// <summary>
/// The client's hot update: where its server is (<see cref="ServerUrl"/>, from <c>--update-url</c>), the folders it
/// uses, and the start-up check of what earlier updates left in the download root.
/// </summary>
/// <remarks>
/// <para>An update's server serves, under one URL, the download root's own layout: "Resource.ini_",
/// "AssetDatabase.manifest", the bundles under "AssetBundles/" + platform + "/", their patches under "Patches/", and the
/// signed list of them all ("update.manifest" and "update.manifest.sig", see <see cref="UpdateManifest"/>).</para>
/// <para>Files are fetched into a staging folder per resource version (storage root + "HotUpdate/" + version + "/") and
/// moved into the download root only once every one of them checks out, "Resource.ini_" last: until then the client
/// starts on what it had, and a run cut short resumes from the staging folder.</para>
/// </remarks>
public static class HotUpdate
{
    /// <summary>The update server's base URL (ends with "/"); none: the client checks for no update.</summary>
    public static string? ServerUrl { get; set; }

    /// <summary>The folder of the staging folders, under the storage root.</summary>
    public static string StagingRoot => GameEnvironment.StoragePath + "HotUpdate/";

    /// <summary>The download root, where an installed update lives (<see cref="GameEnvironment.AssetRootPath"/>).</summary>
    public static string DownloadRoot => GameEnvironment.AssetRootPath;

    /// <summary>
    /// The files of the download root that say which update is in force; each must be listed by its signed manifest. In
    /// the order they are installed: "Resource.ini_", which declares the version, last.
    /// </summary>
    public static readonly string[] VersionFiles = ["AssetDatabase.manifest", "Resource.ini_"];

    /// <summary>
    /// At start-up, before the services read the download root: puts the installed update's signed manifest in force
    /// (<see cref="UpdateManifest.Current"/>); when a version file is not what a valid manifest vouches for, or the
    /// install was cut short (a version file missing, or a listed file of the download root not of its listed size), the
    /// version files go, so the client starts on its package rather than on downloads nobody signed or half an update,
    /// and the next check fetches the update again. A whole install's staging folder, left by a run cut short in its
    /// last step, is deleted. Then, with a server, adds the <see cref="HotUpdater"/> to <paramref name="app"/>.
    /// </summary>
    public static void Attach(SceneObject app)
    {
        ArgumentNullException.ThrowIfNull(app);
        CheckInstalled();
        if (!string.IsNullOrEmpty(ServerUrl))
            app.AddComponent<HotUpdater>();
    }

    /// <summary>The start-up check of the download root (see <see cref="Attach"/>); returns the manifest put in force, if any.</summary>
    public static UpdateManifest? CheckInstalled()
    {
        string root = DownloadRoot;
        UpdateManifest? manifest = File.Exists(Path.Combine(root, UpdateManifest.FileName))
            ? UpdateManifest.Load(root, root)
            : null;
        string[] present = VersionFiles.Where(n => File.Exists(Path.Combine(root, n))).ToArray();
        string? refused = present.FirstOrDefault(n => manifest is null || !manifest.VerifyEntry(n, Path.Combine(root, n)));
        string? why = refused is not null ? Path.Combine(root, refused) + " is not the signed update's; the package's resources are used"
            : present.Length > 0 && Unfinished(manifest!, root, present) is { } lack
                ? "the install in " + root + " is unfinished (" + lack + "); the package's resources are used and the update is fetched again"
                : null;
        if (why is not null)
        {
            // All go: a version file left alone would name an update whose content is not (or no longer) in force, and the
            // next check would take it for installed.
            Diagnostic.Error("[HotUpdate] " + why, true);
            foreach (string name in present)
                Delete(Path.Combine(root, name));
        }
        else if (present.Length > 0)
        {
            DropFinishedStaging(Path.Combine(root, VersionFiles[^1]));
        }
        UpdateManifest.Current = manifest;
        return manifest;
    }

    // What an install cut short lacks: a version file, or a listed file of the download root that is not whole.
    private static string? Unfinished(UpdateManifest manifest, string root, string[] present)
    {
        foreach (string name in VersionFiles)
        {
            if (!present.Contains(name))
                return name + " is missing";
        }
        foreach (UpdateManifest.Entry entry in manifest.Entries.Values.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            var file = new FileInfo(Path.Combine(root, entry.Name));
            if (file.Exists && file.Length != entry.Size)
                return entry.Name + " has " + file.Length + " bytes, not " + entry.Size;
        }
        return null;
    }

    // The installed version's staging folder is what a run killed in the install's last step left behind.
    private static void DropFinishedStaging(string resourceFile)
    {
        var values = new Dictionary<string, string>();
        try
        {
            VersionInfo.Parse(File.ReadAllText(resourceFile), values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        string version = values.GetValueOrDefault("ResourceVersionName", "");
        string folder = StagingRoot + version;
        if (version.Length == 0 || !version.All(c => char.IsAsciiDigit(c) || c == '.') || !Directory.Exists(folder))
            return;
        try
        {
            Directory.Delete(folder, recursive: true);
            Diagnostic.Log("[HotUpdate] removed the staging folder of the installed " + version, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[HotUpdate] cannot delete " + folder + ": " + e.Message, true);
        }
    }

    /// <summary>Whether <paramref name="bytes"/> are the ones <paramref name="manifest"/> lists under <paramref name="name"/>.</summary>
    public static bool Matches(UpdateManifest manifest, string name, byte[] bytes) =>
        manifest.Entries.TryGetValue(name, out UpdateManifest.Entry entry) && entry.Size == bytes.Length
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(bytes), entry.Sha256);

    internal static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[HotUpdate] cannot delete " + path + ": " + e.Message, true);
        }
    }
}
