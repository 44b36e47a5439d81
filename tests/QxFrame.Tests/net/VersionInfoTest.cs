using System.Collections;
using Engine;
using QxPlugins;

namespace QxFrame.Tests;

public class VersionInfoTest : AppTest
{
    private sealed class Host : Behaviour;

    private void Initialize()
    {
        Routine? routine = new SceneObject("host").AddComponent<Host>().StartRoutine(VersionInfo.Initialize());
        Assert.True(StepUntil(() => routine!.IsFinished));
        Assert.Null(routine!.Exception);
        Assert.True(VersionInfo.Initialized);
    }

    private string Downloaded(string text)
    {
        File.WriteAllText(VersionInfo.DownloadedResourceFilePath, text);
        string bundle = Path.Combine(GameEnvironment.AssetRootPath, "bundle.ab");
        File.WriteAllText(bundle, "bundle");
        return bundle;
    }

    [Fact]
    public void LinesAreTrimmedAndTheLastOfAKeyWins()
    {
        File.WriteAllText(Path.Combine(StreamingFolder, "Version.ini"),
            "  PackageVersionName =  1.0.3.x \r\nIsPreview = True\r\nno equals sign\nChannelType = a=b\nChannelType = GOOGLE\r\n");
        Initialize();
        Assert.Equal("1.0.3.x", VersionInfo.PackageVersionName);
        Assert.Equal(1000300, VersionInfo.PackageVersionCode);
        Assert.False(VersionInfo.IsPreview);
        Assert.Equal("GOOGLE", VersionInfo.ChannelType);
        Assert.Equal("", VersionInfo.GetValue("no equals sign", true));
    }

    [Fact]
    public void ADownloadedResourceFileOfThisPackageIsUsed()
    {
        string bundle = Downloaded("ResourceVersionName = 2.1.0.9\nBaseVersionName = 2.1.0\n");
        Initialize();
        Assert.Equal(2010009, VersionInfo.ResourceVersionCode);
        Assert.True(File.Exists(bundle));
        Assert.Contains(LogLines(), l => l.EndsWith("[VersionInfo] BuildMode:Release   BuildVersion:2.1.0/2010000   CurrentVersion:2.1.0.9/2010009", StringComparison.Ordinal));
    }

    [Fact]
    public void DownloadsOfAnotherPackageVersionAreThrownAwayForThePackagesOwn()
    {
        string bundle = Downloaded("ResourceVersionName = 2.0.0.9\nBaseVersionName = 2.0.0\n");
        Initialize();
        Assert.Equal("2.1.0.7", VersionInfo.ResourceVersionName);
        Assert.False(File.Exists(bundle));
        Assert.True(Directory.Exists(GameEnvironment.AssetRootPath));
        Assert.Contains(LogLines(), l => l.EndsWith("[VersionInfo] reset BuildMode:Release   BuildVersion:2.1.0/2010000   CurrentVersion:2.1.0.7/2010007", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingVersionFileLeavesEmptyVersionsAndKeepsTheDownloads()
    {
        File.Delete(Path.Combine(StreamingFolder, "Version.ini"));
        string bundle = Downloaded("ResourceVersionName = 2.1.0.9\nBaseVersionName = 2.1.0\n");
        Initialize();
        Assert.Equal(("", 0), (VersionInfo.PackageVersionName, VersionInfo.PackageVersionCode));
        Assert.Equal("2.1.0.9", VersionInfo.ResourceVersionName);
        Assert.True(File.Exists(bundle));
        Assert.Contains(LogLines(), l => l.Contains("[VersionInfo] " + VersionInfo.VersionFilePath + " Cannot read the file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1.2.3.4", 1020304)]
    [InlineData("2.0.15", 2001500)]
    [InlineData("1.0.3.x", 1000300)]
    [InlineData("1.2.3.4.5", 1020309)]
    [InlineData("1.2.3.4.5.6", 0)]
    [InlineData("3000.0.0", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void VersionCodesNeverThrow(string? name, int code)
    {
        Assert.Equal(code, VersionInfo.ToVersionCode(name));
        if (name is "1.2.3.4.5.6" or "3000.0.0")
            Assert.Contains(LogLines(), l => l.Contains("[VersionInfo]", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1.0.0.2", 1000002)]
    [InlineData("1.2.3.4.5", 1020309)]
    [InlineData("1.0.0.2.7.8.9", null)]
    [InlineData("99999999999.0.0.2", null)]
    [InlineData("3000.0.0", null)]
    [InlineData("1.0.x.2", null)]
    [InlineData("1..2", null)]
    [InlineData("1.0.-1", null)]
    [InlineData("0.0.0", null)]
    [InlineData("", null)]
    public void AVersionNameReadsWholeOrNotAtAll(string name, int? code)
    {
        Assert.Equal(code is not null, VersionInfo.TryReadVersionCode(name, out int read));
        Assert.Equal(code ?? 0, read);
    }

    [Theory]
    [InlineData("ResourceVersionName = 2.1.0.9\n", "PackageVersionName = 2.1.0\n")]
    [InlineData("ResourceVersionName = 2.1.0.9\nBaseVersionName = 2.0.0\n", "AssemblyVersionName = 2.1.0\n")]
    public void AnUnknownVersionOnEitherSideKeepsTheDownloads(string downloaded, string version)
    {
        File.WriteAllText(Path.Combine(StreamingFolder, "Version.ini"), version);
        string bundle = Downloaded(downloaded);
        Initialize();
        Assert.True(File.Exists(bundle));
        Assert.Equal("2.1.0.9", VersionInfo.ResourceVersionName);
    }

    [Fact]
    public void AtStartUpTheVersionsAreReadFromTheServerThePackageLivesOn()
    {
        File.WriteAllText(Path.Combine(StreamingFolder, "Version.ini"), "PackageVersionName = 3.4.5\n");
        File.WriteAllText(Path.Combine(StreamingFolder, "Resource.ini"), "ResourceVersionName = 3.4.5.1\nBaseVersionName = 3.4.5\n");
        using var server = new PythonFileServer(StreamingFolder);
        Engine.Application.StreamingAssetsPath = "http://127.0.0.1:" + server.Port;

        StartManager<SystemManager>();
        Assert.Contains(LogLines(), l => l.EndsWith("[VersionInfo] BuildMode:Release   BuildVersion:3.4.5/3040500   CurrentVersion:3.4.5.1/3040501", StringComparison.Ordinal));
        Assert.Contains(server.LogLines(), l => l.Contains("GET /Version.ini", StringComparison.Ordinal));
        Assert.Contains(server.LogLines(), l => l.Contains("GET /Resource.ini", StringComparison.Ordinal));
    }

    [Fact]
    public void AtStartUpADownloadedResourceFileWinsAndABadVersionNameStopsNothing()
    {
        File.WriteAllText(Path.Combine(StreamingFolder, "Version.ini"), "PackageVersionName = 3.4.5\n");
        using var server = new PythonFileServer(StreamingFolder);
        Engine.Application.StreamingAssetsPath = "http://127.0.0.1:" + server.Port;
        string bundle = Downloaded("ResourceVersionName = 3.4.5.6.7.8\nBaseVersionName = 3.4.5\n");

        StartManager<SystemManager>();
        Assert.Equal("3.4.5.6.7.8", VersionInfo.ResourceVersionName);
        Assert.Equal(0, VersionInfo.ResourceVersionCode);
        Assert.True(File.Exists(bundle));
        Assert.DoesNotContain(server.LogLines(), l => l.Contains("GET /Resource.ini", StringComparison.Ordinal));
    }
}
