/*
 * Tests how Lua scripts are found and read from an asset bundle, from a downloaded copy of it and
 * from a folder on the search path. LoadBundle builds a bundle, starts the manager and steps
 * frames until the loader's routine has finished; only then are scripts read. The installed loader
 * and UpdateManifest.Current are shared static state, so tests dispose or clear them. The manifest
 * tests sign the files first and change them afterwards, which shows what the loaders do with
 * content that no longer matches.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Lua;
using LuaFramework;

namespace QxFrame.Tests;

public class LuaLoaderTest : LuaTest
{
    private const string Foo = "return 'foo'";

    public override void Dispose()
    {
        // The manifest is static and would otherwise judge the files of the next test. It is
        // cleared before the base class cleans up.
        UpdateManifest.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// Builds before it starts the manager, so the bundle is there when the loader looks for it.
    /// Without an argument it holds two scripts, one of them in a folder.
    /// </summary>
    private AssetBundleLuaLoader LoadBundle(Dictionary<string, string>? scripts = null)
    {
        BuildScripts(scripts ?? new Dictionary<string, string> { ["ui/panels/Foo.lua"] = Foo, ["Bar.lua"] = "return 'bar'" });
        StartManager<NoShaderManager>();
        AssetBundleLuaLoader loader = AssetBundleLuaLoader.Instance;
        // Initialize is a routine that advances with the frames, so Await has to step them until
        // it is finished.
        Engine.Routine? routine = SystemManager.getInstance()!.StartRoutine(loader.Initialize());
        Await(() => routine is { IsFinished: true }, "the loader did not load the script bundle");
        return loader;
    }

    /// <summary>
    /// Entries are known by file name alone: folders, either kind of slash and a given extension
    /// make no difference, so "x\\Foo.lua" and "a/b/Foo" both find "Foo.lua".
    /// </summary>
    [Theory]
    [InlineData("a/b/Foo")]
    [InlineData("Foo")]
    [InlineData("Foo.lua")]
    [InlineData("x\\Foo.lua")]
    public void NamesWithFoldersOrTheExtensionFindTheOneEntryAndEveryReadDecodesAlike(string name)
    {
        AssetBundleLuaLoader loader = LoadBundle();
        Assert.Equal(2, loader.Count);
        Assert.Equal("Foo.lua", loader.FindFile(name));
        byte[] first = loader.ReadFile(name)!;
        // The second read guards against decoding the stored bytes in place, which would garble
        // them the next time. NotSame shows that the caller gets an array of its own.
        byte[] second = loader.ReadFile(name)!;
        Assert.Equal(Foo, Encoding.UTF8.GetString(first));
        Assert.Equal(first, second);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The lookup returns null instead of throwing, and the message keeps the name as it was asked
    /// for, folder included.
    /// </summary>
    [Fact]
    public void AMissingScriptIsNullWithAWarning()
    {
        AssetBundleLuaLoader loader = LoadBundle();
        Assert.Null(loader.FindFile("Nope"));
        Assert.Null(loader.ReadFile("lib/Nope"));
        Assert.Contains("lua asset not find:lib/Nope", LogTexts());
    }

    [Fact]
    public void AKeyedBundleDecryptsWithTheConfiguredKey()
    {
        byte[] key = Encoding.ASCII.GetBytes("k3y-8byt");
        // Set before LoadBundle, because that call also builds the bundle. The failing read at the
        // end shows that the key is consulted when a script is read, not just when the bundle is
        // loaded.
        QxLuaConfig.Instance.RuntimeConfig.LuaScriptKey = key;
        AssetBundleLuaLoader loader = LoadBundle();
        Assert.Equal(Foo, Encoding.UTF8.GetString(loader.ReadFile("Foo")!));

        // The same bundle under another key does not read back.
        QxLuaConfig.Instance.RuntimeConfig.LuaScriptKey = Encoding.ASCII.GetBytes("other-k!");
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => loader.ReadFile("Foo"));
    }

    [Fact]
    public void TheScriptsOfTheBundleRunInTheState()
    {
        // Foo is added to the set that With returns, so this bundle replaces the default one of
        // LoadBundle.
        Dictionary<string, string> scripts = With(("Init.lua", "return function() end"));
        scripts["ui/panels/Foo.lua"] = Foo;
        LoadBundle(scripts);
        LuaState lua = ULuaManager.instance.GetState();
        // Require takes dots as folder separators and DoFile takes slashes; both end at the entry
        // "Foo.lua", although the folder "x" does not exist.
        Assert.Equal("foo", lua.Require("ui.panels.Foo"));
        Assert.Equal("foo", lua.DoFile("x/Foo")[0]);
    }

    /// <summary>
    /// The loaders share one installed instance, and the first kind asked for decides its type.
    /// Asking for another kind fails until Dispose frees the place.
    /// </summary>
    [Fact]
    public void EachLoaderIsTheInstalledOneAndAnotherKindIsATypeError()
    {
        AssetBundleLuaLoader installed = AssetBundleLuaLoader.Instance;
        Assert.Same(installed, LuaFileLoader.Instance);
        Assert.Same(installed, AssetBundleLuaLoader.Instance);
        Assert.Throws<InvalidCastException>(() => ResourcesLuaLoader.Instance);
        installed.Dispose();
        Assert.IsType<ResourcesLuaLoader>(ResourcesLuaLoader.Instance);
    }

    /// <summary>
    /// Since entries are found by file name alone, lua/a/Same.lua and lua/b/Same.lua could not be
    /// told apart in a bundle, so staging has to report them.
    /// </summary>
    [Fact]
    public void TwoScriptsOfOneFileNameAreRefusedByTheContentTool()
    {
        string source = NewSource("dup");
        foreach (string path in new[] { "lua/a/Same.lua", "lua/b/Same.lua" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, path))!);
            File.WriteAllText(Path.Combine(source, path), "return 1");
        }
        // Staging adds its problems to this list, so the test looks for the one that names the
        // file and the reason.
        var errors = new List<string>();
        LuaScriptStaging.Stage(source, Path.Combine(DataRoot, "dupstaged"), errors);
        Assert.Contains(errors, e => e.Contains("Same.lua", StringComparison.Ordinal) && e.Contains("file name alone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through the same steps as LoadBundle but with the other loader kind, which must follow
    /// the same rules for folders, the extension and missing names.
    /// </summary>
    [Fact]
    public void TheSynchronousLoaderReadsFromTheBundleWhenAsked()
    {
        BuildScripts(new Dictionary<string, string> { ["Foo.lua"] = Foo });
        StartManager<NoShaderManager>();
        LuaLoader loader = LuaLoader.Instance;
        Engine.Routine? routine = SystemManager.getInstance()!.StartRoutine(loader.Initialize());
        Await(() => routine is { IsFinished: true }, "the loader did not load the script bundle");
        Assert.Equal(Foo, Encoding.UTF8.GetString(loader.ReadFile("a/Foo")!));
        Assert.Equal("Foo.lua", loader.FindFile("Foo"));
        Assert.Null(loader.ReadFile("Nope"));
    }

    #region Downloaded scripts and the signed update manifest

    /// <summary>
    /// The text is put between single quotes as it is, so it must not contain a quote or a
    /// backslash.
    /// </summary>
    private static Dictionary<string, string> Probe(string says) => new() { ["Probe.lua"] = "return '" + says + "'" };

    // The package says "packaged"; a download (version 2) that says "downloaded" is installed and a manifest of the
    // download root signed. A tampered download then says "changed", with an asset database that vouches for it, as
    // whoever changed the files would leave it.
    private void InstallSignedDownload(bool tamper)
    {
        BuildScripts(Probe("packaged"));
        // The trailing slash matters: Install and the check below append file names by plain
        // concatenation.
        string external = AssetBundleManager.EXTERNAL_FOLDER + "Linux/";
        Install(BuildScripts(Probe("downloaded"), 2, Path.Combine(DataRoot, "v2")), external);

        // A fresh key pair per run: the private half signs and the public half verifies, so no key
        // has to be stored with the tests.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string root = GameEnvironment.AssetRootPath;
        byte[] manifest = UpdateManifest.Build(root);
        // Verify gives null and an error text on failure; throwing here keeps a broken set-up from
        // looking like a rejected download.
        UpdateManifest.Current = UpdateManifest.Verify(manifest, UpdateManifest.Sign(manifest, key.ExportECPrivateKeyPem()),
            key.ExportSubjectPublicKeyInfoPem(), root, out string? error) ?? throw new InvalidOperationException(error);
        // The manifest only judges files it lists, so the tamper case would mean nothing if the
        // script bundle were not among them.
        Assert.True(UpdateManifest.Current.Describes(Path.GetFullPath(external + "luascript")));

        // Installed after signing, so the manifest still describes the "downloaded" files while
        // the disk holds the "changed" ones.
        if (tamper)
            Install(BuildScripts(Probe("changed"), 2, Path.Combine(DataRoot, "v2x")), external);
    }

    /// <summary>
    /// Puts a built bundle folder in place of a download; overwriting is needed because the tamper
    /// case installs twice.
    /// </summary>
    private static void Install(string built, string external)
    {
        Directory.CreateDirectory(external);
        foreach (string f in Directory.GetFiles(built))
            File.Copy(f, external + Path.GetFileName(f), overwrite: true);
        // The asset database is read from a path of its own, so it is moved there and does not
        // stay beside the bundles.
        File.Move(external + "AssetDatabase.manifest", GameEnvironment.AssetConfigPath, overwrite: true);
    }

    /// <summary>
    /// Both loader kinds must agree: an intact download wins over the package, a changed one falls
    /// back to "packaged".
    /// </summary>
    [Theory]
    [InlineData(typeof(AssetBundleLuaLoader), false, "downloaded")]
    [InlineData(typeof(AssetBundleLuaLoader), true, "packaged")]
    [InlineData(typeof(LuaLoader), false, "downloaded")]
    [InlineData(typeof(LuaLoader), true, "packaged")]
    public void ADownloadedScriptBundleThatFailsTheSignedManifestIsReplacedByThePackagedOne(Type kind, bool tamper, string says)
    {
        // The files and the manifest are in place before the manager starts, as they would be
        // after an earlier update.
        InstallSignedDownload(tamper);
        StartManager<NoShaderManager>();
        QxLuaFileLoader loader = kind == typeof(LuaLoader) ? LuaLoader.Instance : AssetBundleLuaLoader.Instance;
        Engine.Routine? routine = SystemManager.getInstance()!.StartRoutine(loader.Initialize());
        Await(() => routine is { IsFinished: true }, "the loader did not load the script bundle");

        Assert.Equal("return '" + says + "'", Encoding.UTF8.GetString(loader.ReadFile("Probe")!));
        // The message must appear exactly when the download was changed, so a fallback without a
        // log entry fails, and so does a false alarm.
        Assert.Equal(tamper, LogTexts().Any(l => l.Contains("luascript does not match the signed update manifest", StringComparison.Ordinal)));
        // Frees the shared place, so the next row can install the other kind.
        loader.Dispose();
    }

    [Fact]
    public void AScriptFileOnASearchPathThatFailsTheSignedManifestCountsAsMissing()
    {
        string folder = GameEnvironment.AssetRootPath + "lua/";
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "Listed.lua", "return 'listed'");
        File.WriteAllText(folder + "Changed.lua", "return 'as signed'");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] manifest = UpdateManifest.Build(GameEnvironment.AssetRootPath);
        UpdateManifest.Current = UpdateManifest.Verify(manifest, UpdateManifest.Sign(manifest, key.ExportECPrivateKeyPem()),
            key.ExportSubjectPublicKeyInfoPem(), GameEnvironment.AssetRootPath, out _);
        // Both writes come after signing: Changed.lua now differs from its entry and Unlisted.lua
        // has none.
        File.WriteAllText(folder + "Changed.lua", "return 'changed'");
        File.WriteAllText(folder + "Unlisted.lua", "return 'unlisted'");

        LuaState lua = StartLua();
        lua.AddSearchPath(folder);
        Assert.Equal("listed", lua.Require("Listed"));
        Assert.Equal("unlisted", lua.Require("Unlisted")); // the manifest only speaks for the files it lists
        // The refused file makes Require fail as a missing module would, with the refusal named in
        // the error.
        LuaException e = Assert.Throws<LuaException>(() => lua.Require("Changed"));
        Assert.Contains("refused file", e.Message);
        Assert.Contains(LogTexts(), l => l.Contains("Changed.lua does not match the signed update manifest", StringComparison.Ordinal));
    }

    #endregion
}
