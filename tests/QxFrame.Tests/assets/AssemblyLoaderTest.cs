using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using QxPlugins;

namespace QxFrame.Tests;

public class AssemblyLoaderTest : AppTest
{
    private static string Config => GameEnvironment.AssetConfigPath;
    private static string Module => GameEnvironment.AssemblyPath;

    /// <summary>The package's resource version: "Resource.ini" gives the code <paramref name="code"/> (0.0.0.code).</summary>
    private void PackageResourceCode(int code) =>
        File.WriteAllText(Path.Combine(StreamingFolder, "Resource.ini"), "ResourceVersionName = 0.0.0." + code + "\nBaseVersionName = 2.1.0\n");

    /// <summary>A real .NET assembly with a public type named "Application", written to bytes and never loaded here.</summary>
    private static byte[] RealAssembly()
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("QxDownloadedGame"), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule("QxDownloadedGame");
        module.DefineType("Game.Application", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    private (AssemblyLoader Loader, List<Type?> Heard) RunLoader()
    {
        var heard = new List<Type?>();
        var holder = new SceneObject("launcher");
        var loader = holder.AddComponent<AssemblyLoader>();
        loader.AssemblyLoadedCb = heard.Add;
        Assert.True(StepUntil(() => heard.Count > 0, 20), "the loader never reported");
        Step(5);
        return (loader, heard);
    }

    [Theory]
    [InlineData("no files", 4, null, null, false, false, "Assembly file not exist")]
    [InlineData("newer config with the module's CRC", 4, "ResourceVersion=5", "crc", true, true, " load game  assembly failed...")]
    [InlineData("config as old as the package", 5, "ResourceVersion=5", "crc", false, false, "Assembly file not exist")]
    [InlineData("newer config without a CRC", 4, "ResourceVersion=5", null, false, true, "Assembly file not exist")]
    [InlineData("newer config with another CRC", 4, "ResourceVersion=5", "0BADF00D", false, false, "Assembly file not exist")]
    [InlineData("a second line that is not hexadecimal", 4, "ResourceVersion=5", "Platform=Linux", false, false, "Assembly file not exist")]
    [InlineData("a first line that is no number", 4, "ResourceVersion=five", "crc", false, false, "Assembly file not exist")]
    [InlineData("a first line without '='", 4, "5", "crc", true, true, " load game  assembly failed...")]
    [InlineData("an empty config", 4, "", null, false, false, "Assembly file not exist")]
    public void TheCheckKeepsAModuleOnlyUnderANewerConfigWithItsCrcAndNoModuleIsEverLoaded(
        string @case, int packageCode, string? line1, string? line2, bool moduleStays, bool configStays, string error)
    {
        _ = @case;
        PackageResourceCode(packageCode);
        byte[] module = RealAssembly();
        if (line1 is not null)
        {
            File.WriteAllBytes(Module, module);
            string crc = FileUtils.getCRC(Module).ToString("X8", CultureInfo.InvariantCulture);
            File.WriteAllText(Config, line1.Length == 0 ? "" : line1 + "\n" + (line2 == "crc" ? crc : line2) + "\n");
        }
        // Assemblies from files may load lazily meanwhile; one loaded from bytes has no file.
        static int FromBytes() => AppDomain.CurrentDomain.GetAssemblies().Count(a => !a.IsDynamic && a.Location.Length == 0);
        int assemblies = FromBytes();

        (AssemblyLoader loader, List<Type?> heard) = RunLoader();

        AssetChecker checker = loader.SceneObject.GetComponent<AssetChecker>()!;
        Assert.True(checker.Complete);
        Assert.Equal(packageCode, VersionInfo.ResourceVersionCode);
        Assert.Equal(moduleStays, File.Exists(Module));
        Assert.Equal(configStays, File.Exists(Config));
        Assert.Equal([null], heard);
        Assert.Equal(error, loader.AssemblyError);
        Assert.Null(loader.GameType);
        Assert.Equal(assemblies, FromBytes());
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "QxDownloadedGame");
    }

    [Fact]
    public void TheCheckerReadsTheConfigAndTheModulesCrc()
    {
        PackageResourceCode(4);
        File.WriteAllBytes(Module, RealAssembly());
        long crc = FileUtils.getCRC(Module);
        File.WriteAllText(Config, "ResourceVersion = 7\n  1a2B3c4D \n");
        var checker = new SceneObject("check").AddComponent<AssetChecker>();
        Assert.True(StepUntil(() => checker.Complete, 20));
        Assert.Equal((7, 0x1A2B3C4DL, crc), (checker.AssetConfigVersion, checker.RecordedCrc, checker.AssemblyCrc));
        Assert.False(File.Exists(Module)); // another CRC
        Assert.False(File.Exists(Config));
    }

    [Fact]
    public void AFailedReadReportsItsErrorAndAGoodOneHandsOverTheBytes()
    {
        var holder = new SceneObject("reader");
        AssetBundleLoader reader = holder.AddComponent<AssetBundleLoader>();
        string file = Path.Combine(DataRoot, "data.bin");
        File.WriteAllBytes(file, [1, 2, 3]);
        using var log = new global::Tests.Shared.LogCapture();

        (byte[]? Bytes, string? Error)? good = null, bad = null;
        AssetBundleLoadState ok = reader.LoadAssetBundleAsync("file://" + file);
        ok.OnLoadedCB = (b, e) => good = (b, e);
        AssetBundleLoadState missing = reader.LoadAssetBundleAsync("file://" + file + ".none");
        missing.OnLoadedCB = (b, e) => bad = (b, e);
        Assert.False(ok.IsDone);
        Assert.True(StepUntil(() => good is not null && bad is not null, 20));

        Assert.Equal(new byte[] { 1, 2, 3 }, good!.Value.Bytes);
        Assert.True(ok.IsDone);
        Assert.Null(ok.AssetBundle); // plain bytes are no bundle
        Assert.Null(bad!.Value.Bytes);
        Assert.False(string.IsNullOrEmpty(bad.Value.Error));
        Assert.True(missing.IsDone);
        Assert.Equal(bad.Value.Error, missing.Error);
        Assert.Contains(log.OfType(LogType.Error), m => m == " load assetbundle error: " + bad.Value.Error);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "file://")]
    [InlineData(RuntimePlatform.Android, "")]
    [InlineData(RuntimePlatform.LinuxEditor, "file://")]
    public void TheRelativePathIsTheStreamingFolderAsAUrl(RuntimePlatform platform, string scheme)
    {
        Application.Platform = platform;
        Assert.Equal(scheme + Application.StreamingAssetsPath, AssemblyLoader.GetRelativePath());
    }
}
