using System.Text;
using Engine.Lua;
using LuaFramework;

namespace QxFrame.Tests;

public class LuaLoaderTest : LuaTest
{
    private const string Foo = "return 'foo'";

    private AssetBundleLuaLoader LoadBundle(Dictionary<string, string>? scripts = null)
    {
        BuildScripts(scripts ?? new Dictionary<string, string> { ["ui/panels/Foo.lua"] = Foo, ["Bar.lua"] = "return 'bar'" });
        StartManager<NoShaderManager>();
        AssetBundleLuaLoader loader = AssetBundleLuaLoader.Instance;
        Engine.Routine? routine = SystemManager.getInstance()!.StartRoutine(loader.Initialize());
        Await(() => routine is { IsFinished: true }, "the loader did not load the script bundle");
        return loader;
    }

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
        byte[] second = loader.ReadFile(name)!;
        Assert.Equal(Foo, Encoding.UTF8.GetString(first));
        Assert.Equal(first, second);
        Assert.NotSame(first, second);
    }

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
        Dictionary<string, string> scripts = With(("Init.lua", "return function() end"));
        scripts["ui/panels/Foo.lua"] = Foo;
        LoadBundle(scripts);
        LuaState lua = ULuaManager.instance.GetState();
        Assert.Equal("foo", lua.Require("ui.panels.Foo"));
        Assert.Equal("foo", lua.DoFile("x/Foo")[0]);
    }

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

    [Fact]
    public void TwoScriptsOfOneFileNameAreRefusedByTheContentTool()
    {
        string source = NewSource("dup");
        foreach (string path in new[] { "lua/a/Same.lua", "lua/b/Same.lua" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, path))!);
            File.WriteAllText(Path.Combine(source, path), "return 1");
        }
        var errors = new List<string>();
        Client.ContentTool.LuaScriptStaging.Stage(source, Path.Combine(DataRoot, "dupstaged"), errors);
        Assert.Contains(errors, e => e.Contains("Same.lua", StringComparison.Ordinal) && e.Contains("file name alone", StringComparison.Ordinal));
    }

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
}
