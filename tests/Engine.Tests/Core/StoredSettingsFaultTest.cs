/*
 * Feeds damaged files, extreme floats, failing shutdown steps and parallel writers to the
 * settings. Tests that need a damaged file write it to the settings path before their first
 * settings call, because that call loads it and logs what was wrong. Results are then checked
 * through a freshly built SettingsStore on the same path, which proves what reached the disk and
 * not just what is in memory. The shutdown tests count lifecycle calls in static fields, so they
 * reset these before use.
 */
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Core;

/// <summary>Bad values, bad files and threads against the stored settings.</summary>
public class StoredSettingsFaultTest : HeadlessTest
{
    private string FilePath => Application.SettingsPath;

    /// <summary>
    /// Creates the folder first, since File.WriteAllText fails when the directory is missing.
    /// </summary>
    private void WriteFile(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, json);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.Epsilon)]
    public void AnyFloatRoundTripsAndSavingGoesOn(float value)
    {
        StoredSettings.SetFloat("f", value);
        // A second, ordinary value shows that the odd float does not spoil the rest of the file.
        // JSON has no number form for NaN or the infinities, so these are the hard cases.
        StoredSettings.SetInt("other", 7);
        Assert.True(StoredSettings.Save());

        var reopened = new SettingsStore(FilePath);
        Assert.Equal(value, reopened.GetFloat("f"));
        Assert.Equal(7, reopened.GetInt("other"));
    }

    [Fact]
    public void AFloatBeyondRangeLoadsAsInfinityAndSavesAgain()
    {
        // 1e300 is valid JSON but far above the largest float (about 3.4e38), so it becomes
        // infinity in memory. The later save then has to write that infinity out again along with
        // the changed "n".
        WriteFile("""{"version":1,"entries":{"big":{"type":"float","value":1e300},"n":{"type":"int","value":2}}}""");
        var store = new SettingsStore(FilePath);
        Assert.Equal(float.PositiveInfinity, store.GetFloat("big"));
        store.SetInt("n", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("n"));
    }

    /// <summary>
    /// The counters are static so that they can still be read once the instance has been destroyed.
    /// They also carry over between tests, hence the reset at the start of each use.
    /// </summary>
    private sealed class Teardown : Behaviour
    {
        public static int Disabled, Destroyed;
        protected override void OnDisable() => Disabled++;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void StoppingWithANonFiniteFloatStillTearsTheWorldDown()
    {
        Teardown.Disabled = Teardown.Destroyed = 0;
        new SceneObject("o").AddComponent<Teardown>();
        // The NaN is left unsaved, so the save made while stopping has to deal with it. If that
        // save threw, the teardown counts or the "kept" string below would be wrong.
        StoredSettings.SetFloat("f", float.NaN);
        StoredSettings.SetString("s", "kept");

        Player.Dispose();

        Assert.Equal(1, Teardown.Disabled);
        Assert.Equal(1, Teardown.Destroyed);
        Assert.Equal("kept", new SettingsStore(FilePath).GetString("s"));
    }

    /// <summary>
    /// Its Dispose throws, standing for any shutdown step that fails part way through stopping the
    /// player.
    /// </summary>
    private sealed class FailingRenderer : RecordingRenderer
    {
        public override void Dispose() => throw new InvalidOperationException("renderer teardown failed");
    }

    [Fact]
    public void AFailingShutdownStepIsLoggedAndTheRestStillRuns()
    {
        // The fixture's own player is stopped first, so that the one built below is the current
        // player and Current can be checked for null after it stops.
        Player.Dispose();
        using var log = new LogCapture();
        var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = DataRoot, Renderer = new FailingRenderer() });
        Teardown.Disabled = Teardown.Destroyed = 0;
        new SceneObject("o").AddComponent<Teardown>();

        player.Dispose();

        // The component is destroyed and the current player cleared despite the renderer's
        // exception, which ends up in the log and does not leave Dispose.
        Assert.Equal(1, Teardown.Destroyed);
        Assert.Null(EnginePlayer.Current);
        Assert.Contains(log.Messages, m => m.Type == LogType.Exception && m.Message.Contains("renderer teardown failed"));
    }

    [Theory]
    [InlineData("""{"type":"int","value":"twelve"}""")]
    [InlineData("5")]
    [InlineData("""{"type":3,"value":1}""")]
    [InlineData("""{"type":"int","value":1e12}""")]
    [InlineData("""{"type":"int","value":2.5}""")]
    [InlineData("""{"type":"float","value":"fast"}""")]
    [InlineData("""{"type":"string","value":null}""")]
    [InlineData("""{"type":"string"}""")]
    [InlineData("""{"type":"bool","value":true}""")]
    [InlineData("""{"value":1}""")]
    public void ABadEntryIsSkippedWithAWarningAndTheRestKept(string badEntry)
    {
        // The bad entry sits between two good ones, so reading has to recover after it as well as
        // before it. With "5" the middle of the file becomes "bad":5, an entry that is not even an
        // object.
        WriteFile("""{"version":1,"entries":{"a":{"type":"int","value":1},"bad":""" + badEntry
            + ""","z":{"type":"string","value":"zed"}}}""");
        // Capturing must begin before the first StoredSettings call, as the warning is logged
        // while the file loads.
        using var log = new LogCapture();

        Assert.False(StoredSettings.HasKey("bad"));
        Assert.Equal(1, StoredSettings.GetInt("a"));
        Assert.Equal("zed", StoredSettings.GetString("z"));
        Assert.Contains(log.OfType(LogType.Warning), m => m.Contains("\"bad\""));
        Assert.Empty(log.OfType(LogType.Error));
    }

    [Fact]
    public void ARepeatedKeyKeepsTheLastAndTheRest()
    {
        // The key "k" appears twice with 1 and then 2. The later value wins, the repeat gives a
        // warning, and the unrelated key between them survives.
        WriteFile("""{"version":1,"entries":{"k":{"type":"int","value":1},"other":{"type":"int","value":5},"k":{"type":"int","value":2}}}""");
        using var log = new LogCapture();

        Assert.Equal(2, StoredSettings.GetInt("k"));
        Assert.Equal(5, StoredSettings.GetInt("other"));
        Assert.Contains(log.OfType(LogType.Warning), m => m.Contains("\"k\""));
        StoredSettings.SetInt("other", 6);
        Assert.True(StoredSettings.Save());
    }

    /// <summary>
    /// These cases are broken as a whole: no JSON, the wrong root, entries missing or of the wrong
    /// kind, or a file cut short. Unlike a single bad entry, they cost the whole content, so even
    /// the readable "a" in the last case is gone.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("""{"version":1,"entries":5}""")]
    [InlineData("""{"version":1}""")]
    [InlineData("""{"version":1,"entries":{"a":{"type":"int","value":1}""")]
    public void AnUnreadableFileIsBackedUpAndTheGameGoesOn(string content)
    {
        WriteFile(content);
        using var log = new LogCapture();

        Assert.False(StoredSettings.HasKey("a"));
        Assert.Single(log.OfType(LogType.Error));
        // Assert.Single also returns the element, so this both demands exactly one backup and
        // yields its path. The text must match the damaged file exactly, so nothing is lost for
        // later repair.
        string backup = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, Path.GetFileName(FilePath) + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(backup));

        // Saving must work after the failed load, with the new file taking the place of the
        // damaged one.
        StoredSettings.SetInt("a", 1);
        Assert.True(StoredSettings.Save());
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void EveryThreadsSetIsOnDiskAfterItsOwnSave()
    {
        var store = new SettingsStore(FilePath);
        // One slot for each save, at t * 10 + j, so thread 3's fifth save (j = 4) writes slot 34.
        // No two iterations share a slot, so the array needs no lock.
        bool[] saved = new bool[16 * 10];
        Parallel.For(0, 16, new ParallelOptions { MaxDegreeOfParallelism = 16 }, t =>
        {
            for (int j = 0; j < 10; j++)
            {
                // Each iteration of the outer loop has its own key, so the sets never compete for
                // a value and the last one written is 9.
                store.SetInt("t" + t, j);
                saved[t * 10 + j] = store.Save();
            }
        });

        Assert.All(saved, Assert.True);
        Assert.False(store.IsDirty);
        var reopened = new SettingsStore(FilePath);
        // The default of -1 makes a lost key show up as a clear mismatch.
        for (int t = 0; t < 16; t++)
            Assert.Equal(9, reopened.GetInt("t" + t, -1));
    }

    [Fact]
    public void ConcurrentSavesOfSeveralStoresAllSucceed()
    {
        using var log = new LogCapture();
        // ToArray builds the four stores once; without it, each pass over the lazy query would
        // create new ones. They are built before any value is set, so each knows only its own
        // "writer" key.
        var stores = Enumerable.Range(0, 4).Select(_ => new SettingsStore(FilePath)).ToArray();
        for (int i = 0; i < stores.Length; i++)
            stores[i].SetInt("writer" + i, i);

        bool[] results = new bool[160];
        // The 160 saves are dealt out by i % 4, giving 40 to each store, so both saves of one
        // store and saves of different stores overlap on the same path.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i => results[i] = stores[i % stores.Length].Save());

        Assert.All(results, Assert.True);
        Assert.Empty(log.OfType(LogType.Error));
        // No temporary file may stay behind, even when many saves run at once.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp*"));
    }
}
