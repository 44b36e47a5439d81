using Engine;
using Engine.Content;

namespace QxFrame.Tests;

public class AssetBundleManagerTest : AssetTest
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    // "pics" (a red image) and "other" (a white one); returns the packaged "pics" file.
    private string BuildPictures(Color color, int version = 1, string? output = null, string name = "src")
    {
        string source = NewSource(name);
        WriteImage(Path.Combine(source, "pics"), "a", 4, 4, color);
        WriteImage(Path.Combine(source, "other"), "c", 4, 4, Color.White);
        Build(source, version, output);
        return Path.Combine(output ?? StreamingFolder, "AssetBundles", "Linux", "pics");
    }

    private static (bool Told, Texture2D? Asset) Load(AssetService service, string bundle, string asset, Func<Func<bool>, bool> await)
    {
        (bool Told, Texture2D? Asset) result = default;
        service.LoadAsset<Texture2D>(bundle, asset, (t, _) => result = (true, t), false);
        Assert.True(await(() => result.Told), "the load of " + bundle + " was never reported");
        return result;
    }

    private bool Until(Func<bool> done) => StepUntil(done);

    // Red pictures in the package, version 2 with blue ones downloaded: its bundles in EXTERNAL_FOLDER + "Linux/", its
    // manifest where the asset database reads it. Returns that bundle folder.
    private string InstallBlueDownload()
    {
        BuildPictures(Red);
        string pics2 = BuildPictures(Blue, 2, Path.Combine(DataRoot, "v2"), "src2");
        string external = AssetBundleManager.EXTERNAL_FOLDER + "Linux/";
        Directory.CreateDirectory(external);
        foreach (string f in Directory.GetFiles(Path.GetDirectoryName(pics2)!))
            File.Copy(f, external + Path.GetFileName(f));
        File.Move(external + "AssetDatabase.manifest", GameEnvironment.AssetConfigPath);
        return external;
    }

    [Theory]
    [InlineData("missing from disk")]
    [InlineData("one byte appended")]
    [InlineData("one byte changed")]
    [InlineData("not a bundle")]
    [InlineData("a name with ..")]
    [InlineData("a rooted name")]
    [InlineData("a name with a backslash")]
    public void ABadBundleIsAFailedLoadThatItsCallbackHearsOf(string @case)
    {
        string pics = BuildPictures(Red);
        string bundle = "pics";
        switch (@case)
        {
            case "missing from disk":
                File.Delete(pics);
                break;
            case "one byte appended":
                using (var f = new FileStream(pics, FileMode.Append))
                    f.WriteByte(0x42);
                break;
            case "one byte changed":
                byte[] bytes = File.ReadAllBytes(pics);
                bytes[bytes.Length / 2] ^= 0x01;
                File.WriteAllBytes(pics, bytes);
                break;
            case "not a bundle":
                File.WriteAllText(pics, "hello");
                break;
            case "a name with ..":
                bundle = "other/../pics";
                break;
            case "a rooted name":
                bundle = pics;
                break;
            default:
                bundle = "other\\..\\pics";
                break;
        }
        AssetService service = StartAssets();

        (bool told, Texture2D? asset) = Load(service, bundle, "a", Until);

        Assert.True(told);
        Assert.Null(asset);
        Assert.False(service.GetLoadedAsset(bundle, "a")!.IsLoaded);
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle(bundle, out string? error));
        Assert.NotNull(error);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "pics"); // nothing read unchecked
        bool refusedName = bundle != "pics";
        Assert.Equal(refusedName, LogLines().Any(l => l.Contains("AssetBundleManager: the bundle name '" + bundle + "' is refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABrokenDownloadIsDeletedReportedAndReplacedByThePackagedCopy()
    {
        string external = InstallBlueDownload();
        using (var f = new FileStream(external + "pics", FileMode.Append))
            f.WriteByte(0x42);
        var missing = new List<string>();
        AssetBundleManager.NotifyMissingBundle += missing.Add;
        AssetBundleManager.NotifyMissingBundle += _ => throw new InvalidOperationException("a handler that breaks");
        AssetService service = StartAssets();

        (_, Texture2D? asset) = Load(service, "pics", "a", Until);

        Assert.Equal(Red, asset!.GetPixel(0, 0)); // the packaged copy
        Assert.False(File.Exists(external + "pics"));
        Assert.Equal(["pics"], missing);
        Assert.Contains(LogLines(), l => l.Contains("NotifyMissingBundle handler failed", StringComparison.Ordinal));
        Assert.Equal(Path.Combine(PackageFolder, "pics"), Path.GetFullPath(AssetBundleManager.FindLoadedAssetBundle("pics", out _)!.FilePath!));
    }

    [Fact]
    public void AMissingDownloadIsReportedOncePerLoadAndThePackageServes()
    {
        string external = InstallBlueDownload();
        File.Delete(external + "pics");
        var missing = new List<string>();
        AssetBundleManager.NotifyMissingBundle += missing.Add;
        AssetService service = StartAssets();

        Assert.Equal(Red, Load(service, "pics", "a", Until).Asset!.GetPixel(0, 0));
        Assert.Equal(["pics"], missing);
    }

    [Fact]
    public void ARecordedErrorClearsWhenTheBundleLaterLoads()
    {
        string pics = BuildPictures(Red);
        string saved = pics + ".saved";
        File.Move(pics, saved);
        AssetService service = StartAssets();
        Assert.Null(Load(service, "pics", "a", Until).Asset);
        Assert.NotNull(AssetBundleManager.GetLoadError("pics"));

        File.Move(saved, pics);
        Assert.Null(Load(service, "pics", "a", Until).Asset); // the error still stands for this one ...
        Assert.True(StepUntil(() => AssetBundleManager.GetLoadError("pics") is null), "the error never cleared"); // ... its bundle load clears it
        Assert.Equal(Red, Load(service, "pics", "a", Until).Asset!.GetPixel(0, 0));
    }

    [Fact]
    public void ForgettingBundlesUnloadsThemAndAForgottenDependencyIsLoadedAgain()
    {
        BuildDemo();
        AssetService service = StartAssets();
        var card = service.LoadAsset<SceneObject>("demo/templates", "Card", null, false)!;
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("demo/templates", out _)); // not while its dependencies load
        Await(() => card.IsLoaded, "the card did not load");
        AssetBundle images = AssetBundleManager.GetLoadedAssetBundle("demo/images", out _)!.m_AssetBundle;

        AssetBundleManager.ClearLoadedState(["demo/images"]);
        Assert.True(images.IsUnloaded);
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("demo/templates", out _));

        service.UnLoadBundleAllAsset("demo/templates");
        var again = service.LoadAsset<SceneObject>("demo/templates", "Card", null, false)!;
        Await(() => again.IsLoaded, "the card did not load again");
        Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle("demo/images", out _));

        AssetBundleManager.LoadAssetBundle("demo/sounds", false);
        Step(); // not finished within the frame it started in
        AssetBundleManager.ClearLoadedState(["demo/sounds"]);
        Step(5);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "demo/sounds" && !b.IsUnloaded);
    }

    [Fact]
    public void AdditionalBundlesHaveNoDependenciesAndUnloadingAllForgetsEverything()
    {
        BuildDemo();
        AssetService service = StartAssets();
        QxAssetDatabase.Instance._additionalDescs["demo/templates"] = new QxAssetbundleAdditionDesc
        {
            bundleDesc = QxAssetDatabase.Instance.GetAssetbundleDesc("demo/text", BundleLocation.Internal),
            bundleBaseUrl = PackageFolder + "/",
        };
        Assert.Empty(AssetBundleManager.ResolveDependencies("demo/templates")!);
        Assert.Null(AssetBundleManager.StoredDependencies("demo/templates"));
        QxAssetDatabase.Instance._additionalDescs.Clear();
        Assert.Equal(4, AssetBundleManager.ResolveDependencies("demo/templates")!.Length);

        var star = service.LoadAsset<Texture2D>("demo/images", "star", null, false)!;
        Await(() => star.IsLoaded, "the star did not load");
        AssetBundle images = AssetBundleManager.GetLoadedAssetBundle("demo/images", out _)!.m_AssetBundle;
        service.UnloadAssetBundleManager();
        Assert.True(images.IsUnloaded);
        Assert.True(star.IsLoaded); // loaded objects stay
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("demo/images", out _));
    }

    [Fact]
    public void DownloadsWinAndUnchangedBundlesAreReadFromThePackage()
    {
        string external = InstallBlueDownload();
        AssetService service = StartAssets();
        Assert.Equal(2, QxAssetDatabase.Instance.ResourceVersion);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObjectExternal);

        Assert.Equal(Blue, Load(service, "pics", "a", Until).Asset!.GetPixel(1, 1));
        Assert.Equal(Color.White, Load(service, "other", "c", Until).Asset!.GetPixel(1, 1));

        Assert.Equal(external + "pics", AssetBundleManager.FindLoadedAssetBundle("pics", out _)!.FilePath);
        Assert.Equal(Path.Combine(PackageFolder, "other"), Path.GetFullPath(AssetBundleManager.FindLoadedAssetBundle("other", out _)!.FilePath!));
    }
}
