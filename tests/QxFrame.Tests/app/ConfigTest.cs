/*
 * Checks the frame's configuration, the storage, log and asset paths derived from it, and the
 * version codes. Most paths start at AppStoragePath, which is placed under the persistent data
 * folder and falls back to the cache folder when it cannot be created. Tests force that failure by
 * writing a file where the persistent folder belongs. The platform, build mode and resource root
 * are static, so tests that change them restore them in a finally block.
 */
using Engine;
using QxPlugins;

namespace QxFrame.Tests;

public class ConfigTest : FrameworkTest
{
    private static string Persistent => Application.PersistentDataPath;

    [Fact]
    public void TheGamesConfigurationIsInForce()
    {
        QxFrameConfig config = QxFrameConfig.Instance;
        Assert.IsType<ClientAppConfig>(config);
        // The game's log folder lies inside this root, whereas the framework's own configuration
        // puts its logs in a folder beside the root.
        Assert.Equal(Persistent + "/plinthar/", config.AppStoragePath());
        Assert.True(Directory.Exists(config.AppStoragePath()));
        Assert.Equal(config.AppStoragePath() + "log/", config.LogFilePath());
        Assert.Equal((1280, "plinthar", 800, 500, 300, true), (config.ScreenDesignHeight(), config.AppName(),
            config.ShaderLOD_High(), config.ShaderLOD_Middle(), config.ShaderLOD_Low(), config.PopAlphaBgAct()));
        Assert.IsType<ClientGameConfig>(QxGameConfig.Instance);
    }

    [Fact]
    public void TheFrameworksOwnConfigurationIsTheFallback()
    {
        QxFrameConfig config = QxFrameConfig.CreateInstance(new PriorityBase());
        // Compares the exact type, because the game's configuration is a QxFrameConfig too.
        Assert.Equal(typeof(QxFrameConfig), config.GetType());
        Assert.Equal("QxFrame_App", config.AppName());
        Assert.Equal(Persistent + "/QxFrame_Logs/", config.LogFilePath());
        Assert.Equal(Persistent + "/QxFrame_App/", config.AppStoragePath());
        Assert.Equal((100000, 1280, 200, false, false, false), (config.BaseVersionSpliter(), config.ScreenDesignHeight(),
            config.ShaderLOD_Low(), config.PopAlphaBgAct(), config.IsNewAlphaBGMethod(), config.ForceLoadfromAssetBundlesInEditor()));
        Assert.Equal(new Color(0, 0, 0, 1), config.AlphaBgColor());
        Assert.Equal(("AssetBundles", "CloudBundles"), (config.AssetBundlesFolder(), config.CloudAssetBundleFolder()));
        Assert.DoesNotContain('\\', config.EditorAssetBundleFileRelativePath());
        Assert.Equal(("Cache/Temp", 100, 6), (config.GetDefautCacheInfo().cachePath, DownloadCacheInfo.Temp_Cache.Max_CacheFile,
            DownloadCacheInfo.Temp_Cache.Max_CacheMemory));
    }

    [Fact]
    public void OutsideReleaseBuildsTheStorageRootCarriesTheBuildName()
    {
        Build.mode = BuildMode.Test;
        try
        {
            Assert.Equal(Persistent + "/plinthar_Release/", new ClientAppConfig().AppStoragePath());
        }
        finally
        {
            // The mode is static, so it returns to Release even if the assertion fails; otherwise
            // later tests would compute a storage root with the suffix.
            Build.mode = BuildMode.Release;
        }
    }

    [Fact]
    public void AStorageRootThatCannotBeMadeFallsBackToTheCacheFolder()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Persistent)!);
        // A file at this path makes it impossible to create any folder below it, so the storage
        // root fails in a repeatable way. The parent has to exist first for the write to succeed.
        File.WriteAllText(Persistent, "a file where the persistent folder should be");
        string root = new ClientAppConfig().AppStoragePath();
        // The fallback is the cache folder itself, without the application's name appended.
        Assert.Equal(Application.TemporaryCachePath + "/", root);

        Diagnostic.Flush();
        // Takes the first file of the first subfolder, which relies on the test's log folder
        // holding just this run's output.
        string log = string.Join("\n", ReadLines(Directory.GetFiles(Directory.GetDirectories(LogFolder)[0])[0]));
        Assert.Contains("GetAppStoragePathInternal 创建目录失败：" + Persistent + "/plinthar/", log);
        // The plain message is also a part of the prefixed one, so the prefixed text is cut out
        // first. Without that, the prefixed line alone would satisfy this check.
        Assert.Contains("创建目录失败：" + Persistent + "/plinthar/", log.Replace("GetAppStoragePathInternal 创建目录失败", ""));
    }

    [Fact]
    public void TheLogFolderFollowsTheStorageRootIntoTheCacheFolder()
    {
        Diagnostic.ResetFileSide(null); // the log folder comes from the configuration
        Directory.CreateDirectory(Path.GetDirectoryName(Persistent)!);
        File.WriteAllText(Persistent, "a file where the persistent folder should be");

        // Writing the first line makes the log look up its folder, and that lookup reports the
        // failed root to the same log. The reports therefore come ahead of this line, which ends
        // up at index 3.
        Diagnostic.Log("first", true);

        Assert.Equal(Application.TemporaryCachePath + "/log/", Diagnostic.LogFileName);
        string[] lines = LogLines();
        Assert.Equal(4, lines.Length); // the three reports of the failed root, then the line
        Assert.EndsWith("#: first", lines[3]);
    }

    [Fact]
    public void PathsAreStoredOnFirstAskAndReadBackAfter()
    {
        Assert.False(StoredSettings.HasKey("TempCacheX"));
        // The first ask finds no stored value, so it returns the default given and also saves it
        // under the key.
        Assert.Equal("Cache/Temp", QxFrameConfig.GetPath("Cache/Temp", "TempCacheX"));
        Assert.Equal("Cache/Temp", StoredSettings.GetString("TempCacheX"));
        Assert.True(File.Exists(Application.SettingsPath));
        StoredSettings.SetString("TempCacheX", "X");
        // Once a value is stored it wins over the default passed in, so changing a default in code
        // does not move an existing installation.
        Assert.Equal("X", QxFrameConfig.GetPath("Cache/Temp", "TempCacheX"));
    }

    [Fact]
    public void EnvironmentPathsLieUnderTheStorageRoot()
    {
        string root = QxFrameConfig.Instance.AppStoragePath();
        Assert.Equal(root, GameEnvironment.StoragePath);
        Assert.Equal(root + "Assets/AssetDatabase.manifest", GameEnvironment.AssetConfigPath);
        Assert.True(Directory.Exists(root + "Assets/"));
        Assert.Equal(root + "Assets/AssemblyFolder/AssemblyFile", GameEnvironment.AssemblyPath);

        // With no copy under the storage root's Assets folder, the packaged file is chosen and its
        // path has no scheme in front.
        Assert.Equal(Application.StreamingAssetsPath + "/Version.ini", GameEnvironment.GetPathFromExternalOrInternal("/Version.ini"));
        File.WriteAllText(root + "Assets/Version.ini", "downloaded");
        Assert.Equal("file://" + root + "Assets/Version.ini", GameEnvironment.GetPathFromExternalOrInternal("/Version.ini"));
    }

    [Fact]
    public void EnvironmentNamesComeFromTheBuiltInDataAssetWhenThePackageShipsOne()
    {
        string resources = Path.Combine(DataRoot, "Resources");
        Directory.CreateDirectory(resources);
        // Sets two of the names only, so the assembly path shows that fields absent from the data
        // keep their defaults while still following the new root folder.
        File.WriteAllText(Path.Combine(resources, "GameEnvironment.data.json"),
            """{ "type": "QxFrame.GameEnvironment", "fields": { "assetRootFolder": "Bundles/", "assetConfigFile": "db.manifest" } }""");
        Engine.Content.Resources.RootPath = resources;
        try
        {
            string root = QxFrameConfig.Instance.AppStoragePath();
            Assert.Equal(root + "Bundles/db.manifest", GameEnvironment.AssetConfigPath);
            Assert.Equal(root + "Bundles/AssemblyFolder/AssemblyFile", GameEnvironment.AssemblyPath); // the default stays
        }
        finally
        {
            // The resource root is static; left set, it would let other tests pick up this data
            // asset.
            Engine.Content.Resources.RootPath = null!;
        }
    }

    /// <summary>
    /// A platform without a bundle folder yields null, as WebGL does here. With no version file
    /// read, iOS is the one platform listed that still reports a channel.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS", "APPLE")]
    [InlineData(RuntimePlatform.Android, "Android", "")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX", "")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows", "")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux", "")]
    [InlineData(RuntimePlatform.WebGLPlayer, null, "")]
    public void PlatformFolderAndChannel(RuntimePlatform platform, string? folder, string channel)
    {
        RuntimePlatform old = Application.Platform;
        Application.Platform = platform;
        try
        {
            Assert.Equal(folder, GameEnvironment.PlatformFolder);
            Assert.Equal(channel, Build.currentChannelType); // no version file read: no channel
        }
        finally
        {
            Application.Platform = old;
        }
    }

    [Theory]
    [InlineData("1.2.3.4", 1020304)]
    [InlineData("2.0.15", 2001500)]
    [InlineData("1.0.3.x", 1000300)]
    [InlineData("7", 7000000)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void VersionCodes(string? name, int code) => Assert.Equal(code, VersionInfo.ToVersionCode(name));

    [Fact]
    public void VersionNamesOfMoreThanFiveParts()
    {
        // A fifth part is accepted and adds to the last digits: 1020304 for the first four, plus
        // 1.
        Assert.Equal(1020305, VersionInfo.ToVersionCode("1.2.3.4.1"));
        Assert.Equal(0, VersionInfo.ToVersionCode("1.2.3.4.5.6")); // logged; a bad name must not stop start-up
        Assert.Equal(("", 0, false), (Build.packageVersionName, Build.resourceVersionCode, VersionInfo.IsPreview));
    }
}
