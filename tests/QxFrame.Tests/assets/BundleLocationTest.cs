/*
 * Sets up one small world of bundles and checks which file AssetBundleManager.GetAssetBundleUrl
 * picks for a name. The constructor loads a packaged manifest, then a downloaded one with files
 * beside it, and adds two entries of additional sets; xUnit builds a new instance per case, so
 * this setup precedes each of them. The CRCs differ by origin, so a returned path and its CRC
 * together show which description won. Further tests cover refused names, the default bundle, path
 * joining and downloads altered after a signed update manifest was accepted.
 */
namespace QxFrame.Tests;

/// <summary>Which file each bundle is read from, as the packaged and downloaded manifests and the sets describe it.</summary>
public class BundleLocationTest : FrameworkTest
{
    /// <summary>
    /// Shared by the entries of both manifests, so only the CRC can tell a packaged bundle from its
    /// download.
    /// </summary>
    private const string Hash = "0123456789abcdef0123456789abcdef";
    private readonly List<string> _missing = new();
    private readonly string _package;

    public BundleLocationTest()
    {
        // The trailing slash matters: the tests build the expected path by plain concatenation of
        // this root and the bundle name.
        _package = Path.Combine(DataRoot, "package") + "/";
        AssetBundleFileLoader.AssetbundleFilesRootPath = _package;
        QxAssetDatabase db = QxAssetDatabase.Instance;
        db.Load(Manifest(1, ("pkg", 11), ("same", 22), ("changed", 33), ("gone", 44)));
        // The downloaded manifest must be on disk before LoadExternal runs. Against the package,
        // "same" keeps CRC 22, "changed" goes from 33 to 34, "gone" from 44 to 45, and "extonly"
        // is new.
        File.WriteAllText(GameEnvironment.AssetConfigPath, Manifest(2, ("same", 22), ("changed", 34), ("gone", 45), ("extonly", 55)));
        Directory.CreateDirectory(External);
        // "gone" gets no file here, which leaves a described download that is absent from disk.
        foreach (string name in new[] { "same", "changed", "extonly", "Linux" })
            File.WriteAllText(External + name, "downloaded");
        // Written to the download folder itself, not to its Linux subfolder, and listed in neither
        // manifest.
        File.WriteAllText(AssetBundleManager.EXTERNAL_FOLDER + "undescribed", "dropped here");
        db.LoadExternal();
        // "extra" carries its own description and so resolves to the set; "pkg" has none, so the
        // lookup logs that and goes on to the package.
        db._additionalDescs["extra"] = new QxAssetbundleAdditionDesc { bundleDesc = new QxAssetbundleDesc { Name = "extra", CRC = 66 }, bundleBaseUrl = "/sets/one/" };
        db._additionalDescs["pkg"] = new QxAssetbundleAdditionDesc { bundleBaseUrl = "/sets/one/", defaultBundlePath = "same" };
        AssetBundleManager.NotifyMissingBundle += _missing.Add;
    }

    private static string External => AssetBundleManager.EXTERNAL_FOLDER + "Linux/";

    /// <summary>
    /// Two header lines, then one line and a blank line per bundle: ("pkg", 11) becomes "pkg|11|"
    /// followed by the hash and "|10".
    /// </summary>
    private static string Manifest(int version, params (string Name, uint Crc)[] bundles) =>
        "ResourceVersion=" + version + "\nPlatform=Linux\n" + string.Concat(bundles.Select(b => b.Name + "|" + b.Crc + "|" + Hash + "|10\n\n"));

    [Theory]
    [InlineData("pkg", BundleLocation.Internal, "package", 11u)] // an additional entry without description does not win
    [InlineData("same", BundleLocation.Internal, "package", 22u)] // equal CRCs: the package, though a download exists
    [InlineData("changed", BundleLocation.External, "external", 34u)]
    [InlineData("gone", BundleLocation.Internal, "package", 44u)] // reported missing
    [InlineData("extonly", BundleLocation.External, "external", 55u)]
    [InlineData("undescribed", BundleLocation.Internal, "package", 0u)] // a file dropped in the download folder is never read
    [InlineData("extra", BundleLocation.Additional, "/sets/one/extra", 66u)]
    [InlineData("Linux", BundleLocation.External, "external", 1u)] // the manifest bundle of an accepted download
    public void EachBundleResolvesToOneFile(string name, BundleLocation location, string where, uint crc)
    {
        string? path = AssetBundleManager.GetAssetBundleUrl(name, out BundleLocation found);

        Assert.Equal(location, found);
        // Anything but the two keywords is already the full expected path.
        string expected = where switch
        {
            "package" => _package + name,
            "external" => External + name,
            _ => where,
        };
        Assert.Equal(expected, path);
        // The CRC is asked for the location found: "gone" must give the package's 44, although the
        // downloaded manifest says 45.
        Assert.Equal(crc, QxAssetDatabase.Instance.GetAssetBundleCRC(name, found));
        // Only "gone" raises the event; "undescribed" has no file either way but no manifest
        // promised one.
        Assert.Equal(name == "gone" ? ["gone"] : [], _missing);
        if (name == "pkg")
            Assert.Contains(LogLines(), l => l.EndsWith("descAdditional.bundleDesc is null:pkg", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty name, dot segments, an absolute path, a backslash, a colon and a doubled slash each
    /// give a null path and a log line, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../pkg")]
    [InlineData("a/../../pkg")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\pkg")]
    [InlineData("c:pkg")]
    [InlineData("a//pkg")]
    [InlineData("./pkg")]
    public void NamesThatWouldLeaveTheBundleFoldersAreRefused(string name)
    {
        Assert.Null(AssetBundleManager.GetAssetBundleUrl(name, out _));
        Assert.Contains(LogLines(), l => l.Contains("is refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Works through the additional entry of "pkg", which names "same" as its default bundle and
    /// has no description.
    /// </summary>
    [Fact]
    public void TheDefaultBundleStandsInForANamedOnlyOne() =>
        Assert.Equal("same", AssetBundleManager.GetRealBundleName("pkg"));

    [Theory]
    [InlineData("/sets/one\\", "b")]
    [InlineData("/sets/one", "/b")]
    [InlineData("/sets/one/", "\\b")]
    [InlineData("/sets/one/", "b")]
    public void CombinePathJoinsWithOneSlash(string folder, string sub) =>
        Assert.Equal("/sets/one/b", AdditionalBundles.CombinePath(folder, sub));

    [Theory]
    [InlineData("changed", false, BundleLocation.External, "external")]
    [InlineData("changed", true, BundleLocation.Internal, "package")] // refused: the packaged copy instead
    [InlineData("extonly", true, BundleLocation.Internal, "package")] // refused, and the package has none: the load fails
    [InlineData("same", true, BundleLocation.Internal, "package")] // the package's own copy wins anyway
    public void WithASignedUpdateManifestATamperedDownloadIsNotRead(string name, bool tamper, BundleLocation location, string where)
    {
        string root = Path.GetFullPath(GameEnvironment.AssetRootPath);
        // Built while the downloads are still as the constructor wrote them, so a later write no
        // longer matches it.
        byte[] manifest = UpdateManifest.Build(root);
        string key = File.ReadAllText(Tool.RepoFile("src", "Client", "Keys", "demo-update-key.pem"));
        UpdateManifest.Current = UpdateManifest.Verify(manifest, UpdateManifest.Sign(manifest, key), new ClientAppConfig().UpdatePublicKey(), root, out string? error);
        Assert.True(UpdateManifest.Current is not null, error);
        try
        {
            // Resolving "changed" first makes its tampered case stricter: a verdict already kept
            // must not outlast a rewrite of the file.
            Assert.Equal(External + "changed", AssetBundleManager.GetAssetBundleUrl("changed", out _)); // intact: read, and its verdict kept
            if (tamper)
                File.WriteAllText(External + name, "tampered after signing");

            string? path = AssetBundleManager.GetAssetBundleUrl(name, out BundleLocation found);

            Assert.Equal(location, found);
            Assert.Equal(where == "package" ? _package + name : External + name, path);
            // A tampered "same" is not reported, because equal CRCs choose the package and the
            // download is not used.
            bool refused = tamper && name != "same";
            Assert.Equal(refused, LogLines().Any(l => l.Contains("the downloaded bundle " + name + " does not match the signed update manifest", StringComparison.Ordinal)));
        }
        finally
        {
            // Current is static, so a manifest left here would also govern later tests.
            UpdateManifest.Current = null;
        }
    }
}
