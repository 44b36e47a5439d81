/*
 * Checks how SettingBase keeps static fields in StoredSettings under keys of the form Class.Field,
 * next to a SettingVersion marker. Reload runs a class's initialisation again, as a new start of
 * the program would: a first run stores the defaults, an unchanged version loads what is stored,
 * and a raised version resets the version-bound fields. Fields and store outlive a single test, so
 * each one begins with EmptyStore and then Reload.
 */
using Engine;

namespace QxFrame.Tests;

public class SettingsTest : FrameworkTest
{
    public class MixedSettings : SettingBase<MixedSettings>
    {
        public static bool Flag;
        public static string Text = "code";

        /// <summary>
        /// The value belongs to the server, so the store must neither supply nor receive it.
        /// </summary>
        [NetworkSync]
        public static int FromServer = 7;

        /// <summary>
        /// DateTime is not among the stored types, so saving must pass over this field without
        /// creating a key.
        /// </summary>
        public static DateTime NotStored = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// Static field initialisers run before this body, so Initialize finds the defaults from
        /// the code in place.
        /// </summary>
        static MixedSettings() => Initialize();

        public static void Reload()
        {
            // Puts the defaults back first, because static fields keep their values between tests.
            // Anything that differs after Initialize must then have come from the store.
            Flag = false;
            Text = "code";
            FromServer = 7;
            Initialize();
        }
    }

    private static string SettingsFile => Application.SettingsPath;

    // Every test starts from an empty store and no file, whatever an earlier class initialiser wrote.
    private static void EmptyStore()
    {
        StoredSettings.DeleteAll();
        StoredSettings.Save();
        // Deleted last, since saving the emptied store may itself write the file.
        File.Delete(SettingsFile);
    }

    [Fact]
    public void TheFirstRunStoresTheMarkerAndEveryDefaultAndWritesTheFile()
    {
        EmptyStore();
        GraphicsSetting.Reload();

        Assert.Equal((3, -1, 0.9f), (GraphicsSetting.Graphics, GraphicsSetting.RawResolution, GraphicsSetting.ResolutionScaleLow));
        // The fallback of -5 differs from the expected 0, so a missing marker fails here instead
        // of passing as version 0.
        Assert.Equal(0, StoredSettings.GetInt("GraphicsSetting.SettingVersion", -5));
        Assert.Equal(3, StoredSettings.GetInt("GraphicsSetting.Graphics"));
        Assert.Equal(-1, StoredSettings.GetInt("GraphicsSetting.RawResolution"));
        Assert.Equal(0.9f, StoredSettings.GetFloat("GraphicsSetting.ResolutionScaleLow"));
        string file = File.ReadAllText(SettingsFile);
        Assert.Contains("GraphicsSetting.RawResolution", file);
    }

    [Fact]
    public void TheSameVersionLoadsTheStoredValuesAndWritesNothing()
    {
        EmptyStore();
        GraphicsSetting.Reload();
        StoredSettings.SetInt("GraphicsSetting.Graphics", 2);
        StoredSettings.SetInt("GraphicsSetting.RawResolution", 1);
        StoredSettings.SetFloat("GraphicsSetting.ResolutionScaleLow", 0.8f);
        StoredSettings.Save();
        // The file is removed after the save, so if it exists later, Reload must have written it.
        File.Delete(SettingsFile);

        GraphicsSetting.Reload();

        Assert.Equal((2, 1, 0.8f), (GraphicsSetting.Graphics, GraphicsSetting.RawResolution, GraphicsSetting.ResolutionScaleLow));
        Assert.False(File.Exists(SettingsFile), "a run without a version change wrote the settings");
    }

    [Fact]
    public void ARaisedVersionKeepsTheVersionBoundDefaultAndSavesEverything()
    {
        EmptyStore();
        GraphicsSetting.Reload();
        // Both values differ from their defaults. After the version is raised Graphics keeps its
        // 1, while RawResolution, the version-bound one, goes back to -1 in the field and in the
        // store.
        StoredSettings.SetInt("GraphicsSetting.Graphics", 1);
        StoredSettings.SetInt("GraphicsSetting.RawResolution", 1);
        StoredSettings.Save();

        GraphicsSetting.Reload(settingVersion: 1);

        Assert.Equal(-1, GraphicsSetting.RawResolution);
        Assert.Equal(1, GraphicsSetting.Graphics);
        Assert.Equal(1, StoredSettings.GetInt("GraphicsSetting.SettingVersion"));
        Assert.Equal(-1, StoredSettings.GetInt("GraphicsSetting.RawResolution"));

        // The next run of that release is an unchanged version again: the saved -1 is what it loads.
        GraphicsSetting.Reload(settingVersion: 1);
        Assert.Equal(-1, GraphicsSetting.RawResolution);
        GraphicsSetting.Reload();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void ABoolIsStoredAsAnIntAndReadBackAsNotZero(int stored, bool expected)
    {
        EmptyStore();
        MixedSettings.Reload();
        // The Reload before has stored the marker, so the next one is a plain load. It first sets
        // Flag to false, so true can only come from the stored number; the row with 2 shows that
        // any value but zero counts.
        StoredSettings.SetInt("MixedSettings.Flag", stored);
        MixedSettings.Reload();
        Assert.Equal(expected, MixedSettings.Flag);

        MixedSettings.Flag = true;
        MixedSettings.Save();
        Assert.Equal(1, StoredSettings.GetInt("MixedSettings.Flag"));
    }

    [Fact]
    public void ANetworkBoundFieldNeverReachesTheStoreAndOtherTypesAreLeftAlone()
    {
        EmptyStore();
        // 99 must not displace the 7 from the code, whereas the text stored beside it is taken
        // over even though no marker had been written before.
        StoredSettings.SetInt("MixedSettings.FromServer", 99);
        StoredSettings.SetString("MixedSettings.Text", "stored");
        MixedSettings.Reload();
        Assert.Equal(7, MixedSettings.FromServer);
        Assert.Equal("stored", MixedSettings.Text);

        // The planted key is removed, so if it is there after Save, Save wrote it.
        StoredSettings.DeleteKey("MixedSettings.FromServer");
        MixedSettings.FromServer = 8;
        MixedSettings.Save();
        Assert.False(StoredSettings.HasKey("MixedSettings.FromServer"));
        Assert.False(StoredSettings.HasKey("MixedSettings.NotStored"));
        Assert.Equal("stored", StoredSettings.GetString("MixedSettings.Text"));
    }

    [Fact]
    public void ASecondPlayerReadsTheSettingsBackFromTheFile()
    {
        EmptyStore();
        GraphicsSetting.Reload();
        GraphicsSetting.Graphics = 2;
        GraphicsSetting.ResolutionScaleLow = 0.75f;
        GraphicsSetting.Save();
        // The first player has to be gone before another opens the same data root, so that the
        // values can only travel through the file.
        Player.Dispose();

        using (new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = DataRoot }))
        {
            GraphicsSetting.Reload();
            Assert.Equal(2, GraphicsSetting.Graphics);
            Assert.Equal(0.75f, GraphicsSetting.ResolutionScaleLow);
            // The static fields outlive this player as well, so the changed values are cleared and
            // the defaults loaded again before it closes.
            EmptyStore();
            GraphicsSetting.Reload();
        }
    }
}
