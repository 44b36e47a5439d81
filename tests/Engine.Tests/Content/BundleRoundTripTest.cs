/*
 * Builds a small content folder of images, texts and templates with the content tool, then opens
 * the resulting bundles through AssetBundle and checks what was built against what loads. xUnit
 * makes a new instance for each test, so the constructor writes the sources each time, but no
 * bundle exists until the test calls Build. Tests then open files by BundlePath, and those that
 * involve async requests run frames with StepUntil until the request is done. The list of open
 * bundles is static engine state, which is why several tests check how many it holds.
 */
using System.Globalization;
using Engine.Content;
using Engine.Content.Build;
using Tests.Shared;

namespace Engine.Tests.Content;

public class BundleRoundTripTest : HeadlessTest
{
    private readonly ContentFixture _content;

    public BundleRoundTripTest()
    {
        // Each source folder becomes one bundle named by its path, and an asset takes its file
        // name without the suffix that marks its kind: main.lua.bytes loads as main.lua. The image
        // red has no description beside it, while sheet gets two sprites from sheet.image.json.
        // Card points into both other bundles; Shelf's reference gives no bundle, which means its
        // own.
        _content = new ContentFixture(DataRoot)
            .Image("art/icons/red.png", 8, 4, Color.Red)
            .Image("art/icons/sheet.png", 16, 8, Color.Blue)
            .File("art/icons/sheet.image.json", """{ "sprites": [ { "name": "left", "rect": [0, 0, 8, 8] }, { "name": "right", "rect": [8, 0, 8, 8], "border": [1, 2, 3, 4] } ] }""")
            .File("text/hello.txt", "héllo")
            .File("text/main.lua.bytes", "return 1")
            .File("ui/Card.template.json", """
                { "name": "Card", "components": [ { "type": "Engine.Tests.Content.Card",
                  "fields": { "Icon": { "asset": "red", "bundle": "art/icons" }, "Text": { "asset": "hello", "bundle": "text" } } } ] }
                """)
            .File("ui/Shelf.template.json", """
                { "name": "Shelf", "components": [ { "type": "Engine.Tests.Content.Card",
                  "fields": { "Template": { "asset": "Card" } } } ] }
                """);
    }

    private ContentBuildResult Build() => _content.BuildOk();

    [Fact]
    public void TheDatabaseListsEveryBundleWithCrcHashSizeAndAssetSizes()
    {
        ContentBuildResult r = Build();
        string[] lines = File.ReadAllText(r.DatabasePath!).Split('\n');
        Assert.Equal("ResourceVersion=7", lines[0]);
        // Splitting on the line break leaves one empty string after the final break, so this fails
        // both when the break is missing and when text follows it.
        Assert.Equal("", lines[^1]); // one line break after the last record, no blank record
        string[] names = ["art/icons", "text", "ui"];
        for (int i = 0; i < names.Length; i++)
        {
            // The records start at the third line and take two lines per bundle: the bundle's own
            // values, then its assets with their sizes. For i = 1, "text", the record is lines[4]
            // and the asset list lines[5].
            BuiltBundle b = r.Bundles.Single(x => x.Name == names[i]);
            string[] a = lines[2 + i * 2].Split('|');
            Assert.Equal(names[i], a[0]);
            Assert.Equal(b.Crc, uint.Parse(a[1], CultureInfo.InvariantCulture));
            Assert.Equal(b.Hash, Hash128.Parse(a[2]));
            Assert.Equal(new FileInfo(b.Path).Length, long.Parse(a[3], CultureInfo.InvariantCulture));
        }
        // The expected size of hello comes from a TextAsset made of the same UTF-8 bytes (six, as
        // é takes two), so it follows the engine's own accounting. Assets are joined by "|", each
        // as name and size with a comma between.
        Assert.Equal("hello,"
                     + Profiler.GetRuntimeMemorySizeLong(new TextAsset(System.Text.Encoding.UTF8.GetBytes("héllo"))) + "|main.lua,72", lines[5]);
        // The manifest bundle carries the platform folder's name and is built beside the others,
        // but it gets no record in the database.
        Assert.DoesNotContain(lines, l => l.StartsWith(ContentBuilder.DefaultPlatformFolder + "|", StringComparison.Ordinal));

        // The sizes are the ones the engine reports once the assets are loaded.
        AssetBundle icons = AssetBundle.LoadFromFile(_content.BundlePath("art/icons"))!;
        Assert.Equal(lines[3], "red," + Profiler.GetRuntimeMemorySize(icons.LoadAsset<Texture2D>("red")) + "|sheet," + Profiler.GetRuntimeMemorySize(icons.LoadAsset<Texture2D>("sheet")));
    }

    [Fact]
    public void TheBundleCrcsAreZlibCrc32OfTheWholeFiles()
    {
        ContentBuildResult r = Build();
        // The manifest bundle is not part of r.Bundles, so it is appended to have its CRC checked
        // as well.
        foreach (BuiltBundle b in r.Bundles.Append(r.ManifestBundle!))
        {
            // Python's zlib serves as an independent reference, so an error shared by the engine's
            // writer and reader would still show here.
            string output = ContentFixture.Run("python3", "-c", "import sys, zlib; print(zlib.crc32(open(sys.argv[1], 'rb').read()))", b.Path);
            Assert.Equal(b.Crc, uint.Parse(output.Trim(), CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void ABuildOfUnchangedSourcesIsTheSameFileAndStaleBundlesGo()
    {
        ContentBuildResult first = Build();
        // A file that no source accounts for stands in the bundle folder, so the second build has
        // to remove it and still give equal CRCs in the same order.
        File.WriteAllText(Path.Combine(_content.BundleRoot, "old"), "left by an earlier build");
        ContentBuildResult second = Build();
        Assert.Equal(first.Bundles.Select(b => b.Crc), second.Bundles.Select(b => b.Crc));
        Assert.False(File.Exists(Path.Combine(_content.BundleRoot, "old")));
    }

    /// <summary>
    /// A CRC of 0 loads the bundle without a comparison, and 1 provokes a mismatch. Attribute
    /// arguments must be constants while the real CRC is known only after the build, so
    /// uint.MaxValue marks the case that is filled in at run time.
    /// </summary>
    [Theory]
    [InlineData(0u, true)]
    [InlineData(1u, false)]
    [InlineData(uint.MaxValue, true)] // replaced by the right CRC below
    public void LoadingAsyncChecksTheCrc(uint crc, bool loads)
    {
        ContentBuildResult r = Build();
        BuiltBundle icons = r.Bundles.Single(b => b.Name == "art/icons");
        if (crc == uint.MaxValue)
            crc = icons.Crc;
        using var log = new LogCapture();
        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(icons.Path, crc);
        // A request is not done when the call returns, even for a small file; it needs at least
        // one frame. Callers may therefore rely on having time to attach to it.
        Assert.False(request.IsDone);
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Equal(1f, request.Progress);
        // A failed check still completes the request with full progress. The failure shows only as
        // a null AssetBundle and a logged error, so IsDone alone does not mean success.
        Assert.Equal(loads, request.AssetBundle is not null);
        if (loads)
            Assert.Equal("art/icons", request.AssetBundle!.Name);
        else
            Assert.Contains(log.OfType(LogType.Error), m => m.Contains("CRC mismatch"));
        // A bundle refused for its CRC must not stay in the list of open bundles, or a later load
        // of the same file would find it there.
        Assert.Equal(loads ? 1 : 0, AssetBundle.GetAllLoadedAssetBundles().Length);
    }

    [Fact]
    public void AssetsLoadByNameAndTypeWithTheirSprites()
    {
        Build();
        AssetBundle icons = AssetBundle.LoadFromFile(_content.BundlePath("art/icons"))!;
        Texture2D red = icons.LoadAsset<Texture2D>("red")!;
        Assert.Equal((8, 4), (red.Width, red.Height));
        // (7, 3) is the last pixel of the 8 by 4 image, so a wrong size or row length would show
        // here.
        Assert.Equal(new Color32(255, 0, 0, 255), red.GetPixel32(7, 3));
        Assert.Same(red, icons.LoadAsset<Texture2D>("red"));
        // An image without a description offers one sprite of its own name that covers the whole
        // texture, and it shares the texture object loaded above.
        Sprite redSprite = icons.LoadAsset<Sprite>("red")!;
        Assert.Same(red, redSprite.Texture);
        Assert.Equal(new Rect(0, 0, 8, 4), redSprite.Rect);
        // A name that exists under another type gives null, just like a name that does not exist.
        Assert.Null(icons.LoadAsset<TextAsset>("red"));
        Assert.Null(icons.LoadAsset("missing"));

        EngineObject[] sheet = icons.LoadAssetWithSubAssets("sheet");
        Assert.IsType<Texture2D>(sheet[0]);
        // The main texture comes first and the sprites follow in the order sheet.image.json lists
        // them; the index used for right below depends on that.
        Assert.Equal(["sheet", "left", "right"], sheet.Select(o => o.Name));
        var right = (Sprite)sheet[2];
        Assert.Equal(new Rect(8, 0, 8, 8), right.Rect);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), right.Border);
        Assert.Same(sheet[0], right.Texture);
        // The three sprites are the one made for red plus left and right. Sheet has a description,
        // so it gets no sprite for the whole image.
        Assert.Equal(3, icons.LoadAllAssets<Sprite>().Length);
        Assert.Equal(2, icons.LoadAllAssets<Texture2D>().Length);

        AssetBundle text = AssetBundle.LoadFromFile(_content.BundlePath("text"))!;
        Assert.Equal("héllo", text.LoadAsset<TextAsset>("hello")!.Text);
        Assert.Equal("return 1", text.LoadAsset<TextAsset>("main.lua")!.Text);
        Assert.Equal(["hello", "main.lua"], text.GetAllAssetNames());
    }

    [Fact]
    public void AsyncAssetLoadsReportProgressAndFinishInALaterStep()
    {
        Build();
        AssetBundle icons = AssetBundle.LoadFromFile(_content.BundlePath("art/icons"))!;
        AssetBundleRequest one = icons.LoadAssetAsync<Sprite>("left");
        AssetBundleRequest all = icons.LoadAllAssetsAsync<Texture2D>();
        // The type filters the result: without it the sheet texture would come first, as in the
        // synchronous call, but here only the two sprites remain.
        AssetBundleRequest subs = icons.LoadAssetWithSubAssetsAsync("sheet", typeof(Sprite));
        // red is an image, so this request finds no text. It must still finish, with a null asset
        // and progress 1, or code waiting for it would hang.
        AssetBundleRequest none = icons.LoadAssetAsync<TextAsset>("red");
        Assert.False(one.IsDone);
        Assert.True(StepUntil(() => one.IsDone && all.IsDone && subs.IsDone && none.IsDone));
        Assert.Equal("left", one.Asset!.Name);
        Assert.Equal(["red", "sheet"], all.AllAssets.Select(a => a.Name));
        Assert.Equal(["left", "right"], subs.AllAssets.Select(a => a.Name));
        Assert.Null(none.Asset);
        Assert.Equal(1f, none.Progress);

        AssetBundleRequest again = icons.LoadAssetAsync<Sprite>("left");
        Assert.True(StepUntil(() => again.IsDone));
        // The second request hands back the sprite that is already loaded and makes no new one.
        Assert.Same(one.Asset, again.Asset);
    }

    [Fact]
    public void TheManifestBundleListsDirectAndAllDependencies()
    {
        ContentBuildResult r = Build();
        AssetBundle platform = AssetBundle.LoadFromFile(r.ManifestBundle!.Path)!;
        Assert.Equal(ContentBuilder.DefaultPlatformFolder, platform.Name);
        var manifest = platform.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // Unload(false) closes the bundle but keeps what was loaded from it, so the manifest must
        // go on answering the questions below.
        platform.Unload(false);
        Assert.Equal(["art/icons", "text", "ui"], manifest.GetAllAssetBundles());
        // ui depends on the two bundles Card names. Shelf's reference to Card stays inside ui, so
        // ui is not listed as a dependency of itself.
        Assert.Equal(["art/icons", "text"], manifest.GetDirectDependencies("ui"));
        Assert.Equal(["art/icons", "text"], manifest.GetAllDependencies("ui"));
        Assert.Empty(manifest.GetAllDependencies("text"));
        // An unknown bundle name gives an empty list, not an exception or null.
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Equal(r.Bundles.Single(b => b.Name == "ui").Hash, manifest.GetAssetBundleHash("ui"));
        // The bundle file carries its dependency list too, so it can be read without the manifest
        // and must agree with it.
        Assert.True(AssetBundle.LoadFromFile(_content.BundlePath("ui"))!.Dependencies.SequenceEqual(["art/icons", "text"]));
    }

    [Fact]
    public void TransitiveDependenciesComeNearestFirst()
    {
        // The graph has a cycle: a needs b, b needs c and a, c needs d. Starting at a, the walk
        // gives b, then c, then d; the way back to a must neither loop nor list a as its own
        // dependency.
        var m = new AssetBundleManifest([
            new("a", default, 0, ["b"]), new("b", default, 0, ["c", "a"]), new("c", default, 0, ["d"]), new("d", default, 0, []),
        ]);
        Assert.Equal(["b", "c", "d"], m.GetAllDependencies("a"));
    }

    [Fact]
    public void LoadingAnOpenFileAgainGivesTheOpenBundle()
    {
        Build();
        string path = _content.BundlePath("text");
        AssetBundle first = AssetBundle.LoadFromFile(path)!;
        // Capturing starts after the first load, so the warnings counted below come from the
        // repeated loads alone.
        using var log = new LogCapture();
        // Other names of the same file: relative, with "..", through a link.
        string link = Path.Combine(DataRoot, "text-link");
        File.CreateSymbolicLink(link, path);
        // This steps up out of the bundle's folder and back into it by name, which gives a
        // different string for the same file.
        string dotted = Path.Combine(Path.GetDirectoryName(path)!, "..", Path.GetFileName(Path.GetDirectoryName(path)!), "text");
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, path);
        foreach (string name in new[] { path, dotted, relative, link })
            Assert.Same(first, AssetBundle.LoadFromFile(name));
        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(link);
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Same(first, request.AssetBundle);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        // Five warnings: four from the names in the loop and one from the async request, which
        // also goes through the link.
        Assert.Equal(5, log.OfType(LogType.Warning).Count(m => m.Contains("open already")));
        Assert.Equal("héllo", first.LoadAsset<TextAsset>("hello")!.Text);

        // Once unloaded, the file opens anew.
        first.Unload(false);
        AssetBundle second = AssetBundle.LoadFromFile(path)!;
        Assert.NotSame(first, second);
        Assert.Equal("héllo", second.LoadAsset<TextAsset>("hello")!.Text);
    }

    [Fact]
    public void AFileThatChangedSinceItOpenedOpensAsANewerBundle()
    {
        Build();
        string path = _content.BundlePath("text");
        AssetBundle first = AssetBundle.LoadFromFile(path)!;
        // The source is replaced and built again to the same path while the first bundle is still
        // open, so the path alone cannot decide whether a file is already open.
        _content.File("text/hello.txt", "changed");
        _content.BuildOk();
        AssetBundle second = AssetBundle.LoadFromFile(path)!;
        Assert.NotSame(first, second);
        Assert.Equal("changed", second.LoadAsset<TextAsset>("hello")!.Text);
        // The older bundle is not closed by opening the newer one; both count as open until they
        // are unloaded.
        Assert.Equal(2, AssetBundle.GetAllLoadedAssetBundles().Length);
    }

    [Fact]
    public void UnloadKeepsOrDestroysWhatWasLoaded()
    {
        Build();
        AssetBundle icons = AssetBundle.LoadFromFile(_content.BundlePath("art/icons"))!;
        Texture2D kept = icons.LoadAsset<Texture2D>("red")!;
        icons.Unload(false);
        Assert.True(EngineObject.IsAlive(kept));
        using (var log = new LogCapture())
        {
            // Loading from a closed bundle gives null and logs one error; it does not throw.
            Assert.Null(icons.LoadAsset<Texture2D>("red"));
            Assert.Single(log.OfType(LogType.Error));
        }
        AssetBundle again = AssetBundle.LoadFromFile(_content.BundlePath("art/icons"))!;
        Texture2D red = again.LoadAsset<Texture2D>("red")!;
        Sprite left = again.LoadAsset<Sprite>("left")!;
        // Unload(true) destroys what this opening of the bundle loaded, including the sprite cut
        // from sheet. The texture kept from the earlier opening belongs to neither list any more
        // and stays alive.
        again.Unload(true);
        Assert.False(EngineObject.IsAlive(red));
        Assert.False(EngineObject.IsAlive(left));
        Assert.True(EngineObject.IsAlive(kept));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void TemplatesResolveReferencesIntoTheirOwnAndOtherLoadedBundles()
    {
        Build();
        AssetBundle ui = AssetBundle.LoadFromFile(_content.BundlePath("ui"))!;
        using (var log = new LogCapture())
        {
            // Dependencies are not opened on demand: the load fails and the log names the missing
            // bundle. The failure is not remembered, since the same call on the same ui bundle
            // succeeds once both dependencies are open.
            Assert.Null(ui.LoadAsset<SceneObject>("Card")); // its dependencies are not loaded yet
            Assert.Contains(log.OfType(LogType.Error), m => m.Contains("'art/icons', which is not loaded"));
        }
        AssetBundle.LoadFromFile(_content.BundlePath("art/icons"));
        AssetBundle.LoadFromFile(_content.BundlePath("text"));
        // Shelf is loaded first and pulls Card in through its reference, so the later load by name
        // must return that same template and not a second copy.
        SceneObject shelf = ui.LoadAsset<SceneObject>("Shelf")!;
        SceneObject card = ui.LoadAsset<SceneObject>("Card")!;
        Assert.Same(card, shelf.GetComponent<Card>()!.Template);
        Assert.Equal("red", card.GetComponent<Card>()!.Icon!.Name);
        // Asking for a component type returns the component on the named template.
        Assert.Same(card.GetComponent<Card>(), ui.LoadAsset<Card>("Card"));
    }
}
