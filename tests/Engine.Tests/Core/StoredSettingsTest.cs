/*
 * Covers the normal life of stored settings: values written through StoredSettings or a
 * SettingsStore are read back by a new store on the same path, so that only what is on disk
 * counts. It also covers a leftover half-written temporary file, an unreadable main file, deleted
 * keys and the save made when the player stops.
 */
using Tests.Shared;

namespace Engine.Tests.Core;

public class StoredSettingsTest : HeadlessTest
{
    private string FilePath => Application.SettingsPath;

    [Fact]
    public void ValuesSurviveANewStore()
    {
        StoredSettings.SetInt("IS_PLAY_EFFECT_SOUND", 0);
        StoredSettings.SetFloat("volume", 0.25f);
        StoredSettings.SetString("TempCache", "路径/cache");
        Assert.True(StoredSettings.Save());

        var reopened = new SettingsStore(FilePath);
        // The default of 1 differs from the stored 0, so a lost key could not pass for the saved
        // value.
        Assert.Equal(0, reopened.GetInt("IS_PLAY_EFFECT_SOUND", 1));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("路径/cache", reopened.GetString("TempCache"));
        Assert.True(reopened.HasKey("volume"));
        Assert.False(reopened.HasKey("missing"));
        // A read of another kind gets the caller's default.
        Assert.Equal(9, reopened.GetInt("volume", 9));
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameLosesNothingSaved()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 3);
        Assert.True(store.Save());
        // The next save died after writing half its temporary file.
        string leftover = FilePath + ".0123456789abcdef0123456789abcdef.tmp";
        // The text breaks off inside an entry, so reading this file in place of the real one would
        // fail or lose the level.
        File.WriteAllText(leftover, "{\"version\":1,\"entries\":{\"level\":{\"ty");

        var reopened = new SettingsStore(FilePath);
        Assert.Equal(3, reopened.GetInt("level"));
        reopened.SetInt("level", 4);
        Assert.True(reopened.Save());
        Assert.Equal(4, new SettingsStore(FilePath).GetInt("level"));
        // The store's own temporary file is gone after saving, while the foreign leftover is
        // neither used nor removed.
        Assert.Equal([leftover], Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    [Fact]
    public void AnUnreadableFileStartsEmptyAndSaysSo()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "not json at all");
        using var log = new LogCapture();
        var store = new SettingsStore(FilePath);
        Assert.False(store.HasKey("anything"));
        Assert.Single(log.OfType(LogType.Error));
    }

    [Fact]
    public void DeletedKeysStayDeletedAndThePlayerSavesOnStop()
    {
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetInt("b", 2);
        StoredSettings.DeleteKey("a");
        // There is no explicit Save here; the deletion and the value of "b" reach the disk through
        // Dispose alone.
        Player.Dispose(); // stopping saves
        var reopened = new SettingsStore(FilePath);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }
}
