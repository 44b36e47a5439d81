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
}
