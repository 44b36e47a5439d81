/*
 * Checks how bundle sets outside the package take over, give back and store bundles. A set is a
 * folder with bundle files and an AssetDatabase.manifest; attached to QxAssetDatabase, it changes
 * where a bundle name resolves. The tests build real sets with the content tool, so a loaded pixel
 * or text shows which copy was used. Cloud sets are also found on disk by name under the cloud
 * root, and the last test prunes them by age. The asset service must be running before bundles are
 * loaded.
 */
using Engine;
using Engine.Content;

namespace QxFrame.Tests;

public class AdditionalBundlesTest : AssetTest
{
    private static string StorageRoot => QxFrameConfig.Instance.AppStoragePath();

    /// <summary>Builds <paramref name="source"/> with the content tool and moves its bundle folder to <paramref name="folder"/>.</summary>
    private void BuildSet(string source, string folder)
    {
        // Each build gets an output folder of its own, so builds of the same bundle name do not
        // mix.
        string output = Path.Combine(DataRoot, "out-" + Guid.NewGuid().ToString("N"));
        Build(source, output: output);
        // Directory.Move needs the parent to exist and the target not to. The trailing slash is
        // trimmed because GetDirectoryName("x/blue/") gives "x/blue", and creating that would make
        // the move fail.
        Directory.CreateDirectory(Path.GetDirectoryName(folder.TrimEnd('/'))!);
        Directory.Move(Path.Combine(output, "AssetBundles", "Linux"), folder);
    }

    /// <summary>
    /// Every source yields a bundle "art" with one image "pic". Only the colour differs, and it
    /// identifies the set a load came from.
    /// </summary>
    private string Source(string name, Color color)
    {
        string source = NewSource(name);
        WriteImage(Path.Combine(source, "art"), "pic", 2, 2, color);
        return source;
    }

    /// <summary>
    /// Unloads the bundle first, so the colour comes from wherever the name resolves now and not
    /// from a copy loaded earlier. The wait also ends on a recorded load error, so a broken bundle
    /// does not use up the whole waiting time.
    /// </summary>
    private Color LoadPic(AssetService service)
    {
        service.UnLoadBundleAllAsset("art");
        LoadedAsset h = service.LoadAsset<Texture2D>("art", "pic", null, false)!;
        Await(() => h.IsLoaded || AssetBundleManager.GetLoadError("art") is not null, "pic did not load");
        return h.GetAsset<Texture2D>()!.GetPixel(0, 0);
    }

    /// <summary>
    /// With a null folder only the kind of location is checked, as for bundles of the package,
    /// whose path is not compared.
    /// </summary>
    private static void AssertResolves(BundleLocation location, string? folder)
    {
        string? path = AssetBundleManager.GetAssetBundleUrl("art", out BundleLocation found);
        Assert.Equal(location, found);
        if (folder is not null)
            Assert.Equal(AdditionalBundles.CombinePath(folder, "art"), path);
    }

    [Fact]
    public void AttachUpdateAndDetachMoveWhereABundleResolvesAndForgetItsLoadedState()
    {
        Build(Source("package", Color.Red));
        string root = StorageRoot + "Additional";
        BuildSet(Source("blue", Color.Blue), AdditionalBundles.CombinePath(root, "blue"));
        BuildSet(Source("green", Color.Green), AdditionalBundles.CombinePath(root, "green"));
        AssetService service = StartAssets(shaderManager: false);
        QxAssetDatabase db = QxAssetDatabase.Instance;
        // Loads the package's copy before attaching, so that the attach has a loaded state to
        // forget.
        Assert.Equal(Color.Red, LoadPic(service));

        var blue = new AdditionalBundles(root, "blue");
        blue.Load();
        Assert.Equal(1, blue.ResourceVersion);
        Assert.True(blue.IsBundleRealExist("art"));
        Assert.DoesNotContain("Linux", blue.BundleNames); // a set's manifest adds no platform entry
        db.AttachAdditionalBundles(blue);
        // Were the bundle still counted as loaded, the next load could hand out the old red image
        // although the name already resolves to the blue set.
        Assert.False(ResourceUtil.isAssetBundleLoaded("art"));
        AssertResolves(BundleLocation.Additional, blue.GetAdditionalFolder());
        Assert.Equal(Color.Blue, LoadPic(service));

        db.AttachAdditionalBundles(blue); // twice: one duplicate error per name, nothing changes
        Assert.Single(LogLines(), l => l.EndsWith("AttachAdditionalBundles 重复的Additional资源：art", StringComparison.Ordinal));
        AssertResolves(BundleLocation.Additional, blue.GetAdditionalFolder());

        var green = new AdditionalBundles(root, "green");
        green.Load();
        // Update replaces the entry of the blue set directly, with no detach before it, where a
        // second attach would be refused as a duplicate.
        db.UpdateAdditionalBundles(green);
        Assert.False(ResourceUtil.isAssetBundleLoaded("art"));
        AssertResolves(BundleLocation.Additional, green.GetAdditionalFolder());
        Assert.Equal(Color.Green, LoadPic(service));

        // With the set's entry gone the name falls back to the package. The second detach finds
        // nothing to remove and logs an error for the name.
        db.DetachAdditionalBundles(green);
        Assert.False(ResourceUtil.isAssetBundleLoaded("art"));
        AssertResolves(BundleLocation.Internal, null);
        Assert.Equal(Color.Red, LoadPic(service));
        db.DetachAdditionalBundles(green);
        Assert.Contains(LogLines(), l => l.EndsWith("DetachAdditionalBundles Detach Additional失败：art", StringComparison.Ordinal));

        db.AttachCloudBundles(blue); // the cloud table resolves alike
        AssertResolves(BundleLocation.Additional, blue.GetAdditionalFolder());
        Assert.Equal(Color.Blue, LoadPic(service));
        db.DetachCloudBundles(blue);
        // The cloud table behaves the same way: the first call removes the entry and the repeated
        // one is logged as a failure.
        db.DetachCloudBundles(blue);
        Assert.Contains(LogLines(), l => l.EndsWith("DetachAdditionalBundles Detach Cloud失败：art", StringComparison.Ordinal));
        AssertResolves(BundleLocation.Internal, null);
    }

    [Fact]
    public void ANamedBundleLoadsItsDefaultUntilTheSetDescribesIt()
    {
        Build(Source("package", Color.Red));
        string root = StorageRoot + "Additional";
        BuildSet(Source("blue", Color.Blue), AdditionalBundles.CombinePath(root, "blue"));
        StartAssets(shaderManager: false);
        QxAssetDatabase db = QxAssetDatabase.Instance;

        var set = new AdditionalBundles(root, "blue");
        // Both names get "art" as the bundle to use until the set's own manifest describes them.
        // Nothing has been read from disk at this point.
        set.ConfigDefaultBundles(new List<object> { "art", "later" }, "art");
        // "later" already has a default, and a second one is an error.
        Assert.Throws<ArgumentException>(() => set.ConfigDefaultBundle("later", "art"));
        // The list holds plain objects that are cast to string, so a number fails with the cast's
        // exception.
        Assert.Throws<InvalidCastException>(() => set.ConfigDefaultBundles(new List<object> { 5 }, "art"));
        Assert.False(set.IsBundleRealExist("later"));
        db.AttachAdditionalBundles(set);
        Assert.Equal("art", AssetBundleManager.GetRealBundleName("later"));
        // Asking for "later" hands back the very description the package has for "art", which is
        // why the same instance is expected and not an equal one.
        Assert.Same(db.GetAssetbundleDesc("art", BundleLocation.Internal), db.GetAssetbundleDescAuto("later"));

        db.DetachAdditionalBundles(set);
        set.Load(); // the manifest describes "art" only; "later" keeps waiting with its default
        // Loading the manifest completes the existing entry and keeps its default path. Having a
        // default and really existing are separate facts, as the next two assertions show.
        Assert.Equal("art", set.GetAdditionAssetbundleDesc("art")!.defaultBundlePath);
        Assert.True(set.IsBundleRealExist("art"));
        Assert.False(set.IsBundleRealExist("later"));
        Assert.Equal(set.GetBaseUrl(), set.GetAdditionAssetbundleDesc("art")!.bundleBaseUrl);
        set.Print();
        string[] lines = LogLines();
        // Searches from the end for the header of the latest print. The names follow it directly,
        // one per line, and a closing rule ends the block.
        int head = Array.FindLastIndex(lines, l => l.EndsWith("------------AdditionalBundles-------------", StringComparison.Ordinal));
        Assert.EndsWith("art", lines[head + 1]);
        Assert.EndsWith("later", lines[head + 2]);
        Assert.EndsWith("---------------------------------------------", lines[head + 3]);
        set.ClearLoadedAdditionBundleDesc();
        Assert.Empty(set.BundleNames);

        // Loading a set whose folder does not exist is logged with the manifest's path and does
        // not throw.
        var missing = new AdditionalBundles(root, "nowhere");
        missing.Load();
        Assert.Contains(LogLines(), l => l.EndsWith("AdditionalBundles>>未加载 path:" + missing.DatabasePath, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the bundles c000 … c{count-1} (one text each) once and stores each as a cloud set of its own: the folder
    /// cloud root + name holding the bundle file and a manifest with its record.
    /// </summary>
    private List<string> StoreCloudSets(int count)
    {
        string source = NewSource("cloud");
        // Three padded digits make ordinal order equal numeric order, so sorted names can be
        // compared directly.
        var names = Enumerable.Range(0, count).Select(i => "c" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        foreach (string name in names)
        {
            Directory.CreateDirectory(Path.Combine(source, name));
            File.WriteAllText(Path.Combine(source, name, "note.txt"), name);
        }
        string output = Path.Combine(DataRoot, "cloud-out");
        Build(source, output: output);
        string built = Path.Combine(output, "AssetBundles", "Linux");
        string[] manifest = File.ReadAllLines(Path.Combine(built, "AssetDatabase.manifest"));
        string root = QxAssetDatabase.GetCloudAssetBundleRootPath();
        foreach (string name in names)
        {
            string folder = Path.Combine(root, name);
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(built, name), Path.Combine(folder, name));
            // A bundle's record is the line that starts with its name and a bar, together with the
            // line after it. The bar keeps a name from matching a longer one that begins alike.
            int at = Array.FindIndex(manifest, l => l.StartsWith(name + "|", StringComparison.Ordinal));
            // The two leading lines of the full manifest are repeated in front of the single
            // record, so each small manifest can be read by itself.
            File.WriteAllLines(Path.Combine(folder, "AssetDatabase.manifest"), [manifest[0], manifest[1], manifest[at], manifest[at + 1]]);
        }
        return names;
    }

    [Fact]
    public void ACloudSetIsFoundInLocalStorageOnlyWithBothFilesAndOnlyUnderTheCloudRoot()
    {
        StartAssets(shaderManager: false);
        StoreCloudSets(2);
        string root = QxAssetDatabase.GetCloudAssetBundleRootPath();
        // Leaves c001 with a manifest but no bundle file, one of the two incomplete cases. The
        // other is c002, which was never stored.
        File.Delete(Path.Combine(root, "c001", "c001"));
        QxAssetDatabase db = QxAssetDatabase.Instance;
        using var log = new global::Tests.Shared.LogCapture();

        // Nothing was attached beforehand. The lookup itself finds the set on disk, adds it and
        // answers with its path.
        string? path = AssetBundleManager.GetAssetBundleUrl("c000", out BundleLocation location);
        Assert.Equal((BundleLocation.Additional, root + "c000/c000"), (location, path));
        Assert.Contains(log.OfType(LogType.Log), m => m == "QxAssetDatabase GetAdditionAssetbundleDesc add ab from local: " + root + "c000/c000");
        Assert.Null(db.GetCloudAssetbundleDesc("c001")); // the manifest without its bundle
        Assert.Null(db.GetCloudAssetbundleDesc("c002"));

        // A name that would leave the cloud root is refused, though a set lies where it points.
        string outside = Path.Combine(DataRoot, "outside");
        Directory.CreateDirectory(outside);
        File.Copy(Path.Combine(root, "c000", "c000"), Path.Combine(outside, "outside"));
        File.Copy(Path.Combine(root, "c000", "AssetDatabase.manifest"), Path.Combine(outside, "AssetDatabase.manifest"));
        // The same folder is tried as a relative path that climbs out of the root and as an
        // absolute path. The absolute form matters because Path.Combine drops its first part when
        // the second is rooted.
        string up = Path.GetRelativePath(root, outside);
        Assert.StartsWith("..", up);
        Assert.Null(db.GetCloudAssetbundleDesc(up));
        Assert.Null(db.GetCloudAssetbundleDesc(outside));
        // One refusal is logged per outside name. The incomplete sets above are simply not found
        // and do not add to the count.
        Assert.Equal(2, LogLines().Count(l => l.Contains("is refused (it would leave the cloud folder)", StringComparison.Ordinal)));

        AssetService service = Assert.IsType<AssetService>(Services.GetService<IAssetService>());
        LoadedAsset h = service.LoadAsset<TextAsset>("c000", "note", null, false)!;
        Await(() => h.IsLoaded, "the cloud bundle did not load");
        Assert.Equal("c000", h.GetAsset<TextAsset>()!.Text);
    }

    [Fact]
    public void PruningDeletesTheLeastRecentlyUsedSetsButNotOnesInUse()
    {
        AssetService service = StartAssets(shaderManager: false);
        List<string> names = StoreCloudSets(105);
        string root = QxAssetDatabase.GetCloudAssetBundleRootPath();
        QxAssetDatabase db = QxAssetDatabase.Instance;
        // Looking a set up attaches it and records its use on disk. The access times must
        // therefore be set after this loop, or it would overwrite them.
        foreach (string name in names)
            Assert.NotNull(db.GetCloudAssetbundleDesc(name));
        // Times in an order of their own, so neither the names nor the attaching order tell the age.
        var used = new Dictionary<string, DateTime>();
        DateTime start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < names.Count; i++)
        {
            // 37 and 105 share no factor, so the 105 sets get 105 different minutes from 0 to 104.
            // The first four get 0, 37, 74 and 6 (111 less 105).
            used[names[i]] = start.AddMinutes(i * 37 % 105);
            File.SetLastAccessTimeUtc(Path.Combine(root, names[i], "AssetDatabase.manifest"), used[names[i]]);
        }
        List<string> byAge = names.OrderBy(n => used[n]).ToList();
        string inUse = byAge[0];
        string? loaded = null;
        // Loading the oldest set's bundle puts it in use. By age alone it would be the first to
        // go.
        service.LoadAssetBundle(inUse, b => loaded = b);
        Await(() => loaded is not null, "the oldest set's bundle did not load");
        Assert.Equal(inUse, loaded);

        using (var log = new global::Tests.Shared.LogCapture())
        {
            db.ClearLocalStorageCloudDescCache();
            // The count is logged as it stood before anything was deleted.
            Assert.Single(log.OfType(LogType.Log), m => m == Path.GetFullPath(root) + "目录下ab包的数量为：105");
        }

        string[] left = Directory.GetDirectories(root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(80, left.Length);
        // From 105 sets 25 are deleted to reach 80. Index 0 by age is in use and spared, so
        // indexes 1 to 25 go. Skip(26) leaves 79, and the set in use makes 80.
        Assert.Equal(byAge.Skip(26).Append(inUse).Order(StringComparer.Ordinal), left);
        // The table in memory and its counter must match the folders that are left, or a deleted
        // set would still resolve.
        Assert.Equal(left, db._cloudDescs.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(80, db._cloudCacheCount);
        Assert.True(ResourceUtil.isAssetBundleLoaded(inUse));

        // Attaching a set records its use, so a set used now is the newest.
        string again = left.First(n => n != inUse);
        // Dropping the entry makes the next lookup go to the disk and attach the set again instead
        // of answering from memory.
        db._cloudDescs.Remove(again);
        Assert.NotNull(db.GetCloudAssetbundleDesc(again));
        Assert.True(File.GetLastAccessTimeUtc(Path.Combine(root, again, "AssetDatabase.manifest")) > DateTime.UtcNow.AddMinutes(-5));
    }
}
