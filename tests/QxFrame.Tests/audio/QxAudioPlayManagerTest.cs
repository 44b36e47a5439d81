/*
 * Exercises the audio manager with in-memory clips, with bundles built on the spot and with a fake
 * asset service, checking when its items start, end and go away. A test makes a manager through
 * NewManager or StartWithSounds, plays a clip or a "bundle|asset" path, advances frames with Step
 * or Await, then reads Items, the audio sources and the asset handles' reference counts. Refs
 * reads the service that StartWithSounds stores, so it can be used only after that call.
 * AssertNothingLeft is the usual last check once a test has stopped its sounds.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using QxPlugins;
using static QxFrame.Tests.AudioTestKit;

namespace QxFrame.Tests;

public class QxAudioPlayManagerTest : AssetTest
{
    private const QxAudioPlayManagerType Once = QxAudioPlayManagerType.ONCE;
    private const QxAudioPlayManagerType Loop = QxAudioPlayManagerType.LOOP;

    /// <summary>
    /// Set only by StartWithSounds; tests that begin with NewManager alone leave it null and must
    /// not call Refs.
    /// </summary>
    private AssetService _service = null!;

    /// <summary>
    /// Puts each manager on a scene object of its own, so that Sources(m.SceneObject) finds only
    /// that manager's sources. Both switches are set explicitly, which keeps the tests independent
    /// of the component's defaults.
    /// </summary>
    private static QxAudioPlayManager NewManager(bool music = true, bool effects = true)
    {
        QxAudioPlayManager m = new SceneObject("audio").AddComponent<QxAudioPlayManager>();
        m.canPlayBackMusic = music;
        m.canPlayEffectMusic = effects;
        return m;
    }

    // Bundle "sounds": a 0.2 s effect and three pieces of music; bundle "other": music of the same name as one of them.
    private QxAudioPlayManager StartWithSounds()
    {
        string source = NewSource();
        WriteWav(Path.Combine(source, "sounds"), "fx", 0.2f);
        // "bgm_10" contains "bgm_1", which would expose a comparison by part of a name.
        foreach (string music in new[] { "bgm_1", "bgm_10", "bgm_2" })
            WriteWav(Path.Combine(source, "sounds"), music, 4f);
        WriteWav(Path.Combine(source, "other"), "bgm_1", 4f);
        // The build reads the folder the WAV files were written to, so it follows the last write
        // and precedes the start of the service.
        Build(source);
        _service = StartAssets();
        return NewManager();
    }

    /// <summary>
    /// Gives 0 both for a handle whose references are all released and for an asset that has no
    /// handle.
    /// </summary>
    private int Refs(string bundle, string asset) => _service.GetLoadedAsset(bundle, asset)?.RefCount ?? 0;

    /// <summary>
    /// Single throws unless exactly one music item exists, so each use also checks that music
    /// changes do not pile up items.
    /// </summary>
    private static AudioSource Music(QxAudioPlayManager m) => m.Items.Values.Single(i => i.isBackMusic).audioSource;

    /// <summary>
    /// Wants the source to be playing, not just to hold the clip: music that was stopped but kept
    /// its clip counts as silent.
    /// </summary>
    private static bool PlaysMusic(QxAudioPlayManager m, string name) =>
        m.Items.Values.Any(i => i.isBackMusic && i.audioSource.IsPlaying && i.audioSource.Clip?.Name == name);

    // Whatever the test left has been stopped by it: no item remains, and a second later no source either.
    private void AssertNothingLeft(QxAudioPlayManager m)
    {
        // Items and sources go at different times: two frames are enough for the items to be
        // reaped, while their sources may live on for about a second, hence the longer wait below.
        Step(2);
        Assert.Empty(m.Items);
        Step(32);
        Assert.Empty(Sources(m.SceneObject));
    }

    /// <summary>
    /// Follows a one-shot of 0.5 s from its start to the destruction of its source, beside a
    /// stopped one-shot, a looping effect and looping music, which must not disturb its timing.
    /// </summary>
    [Fact]
    public void IdentifiersCountFromOneAndAOneShotIsReapedInTheFrameAfterItsClipEnds()
    {
        QxAudioPlayManager m = NewManager();
        AudioClip clip = Clip("blip", 0.5f);
        // The frame is kept with the source so that the test can tell in which frame the callback
        // came, not just that it came.
        var heard = new List<(AudioSource Source, int Frame)>();
        Assert.Equal(1u, m.Play(clip, Once, false, s => heard.Add((s, Time.FrameCount))));
        Assert.Equal(2u, m.Play(Clip("other", 5f), Once, false, null));
        AudioClip music = Clip("music", 5f);
        m.PlayBackMusic(music, Loop); // the music item takes an identifier too
        Assert.Equal(3u, m.lastAudioIdx);
        Assert.Equal(4u, m.Play(clip, Loop, false, null));
        m.Stop(m.Items[2].audioSource.Clip);
        AudioSource blip = m.Items[1].audioSource;
        Assert.True(blip.IsPlaying);

        // Pausing does not stop engine audio, so nothing is reaped early.
        Player.SetPaused(true);
        // Unscaled time is used because the player is paused while the clip runs.
        float started = Time.UnscaledElapsed;
        while (blip.IsPlaying)
        {
            Assert.Empty(heard);
            Step();
        }
        // The small tolerance absorbs rounding in the summed frame times.
        Assert.True(Time.UnscaledElapsed - started >= 0.5f - 1e-4f);
        // The loop leaves in the first frame that sees the source silent. The callback has not run
        // by then and is expected exactly one frame later.
        int ended = Time.FrameCount;
        Assert.Empty(heard);
        Step();
        Assert.Equal([(blip, ended + 1)], heard);
        Assert.False(m.Items.ContainsKey(1));
        Assert.False(m.Items.ContainsKey(2)); // stopped, without its callback
        // Long enough for a second callback to show up, if there were one, and for the reaped
        // item's source to be destroyed.
        Step(40);
        Assert.Single(heard);
        Assert.True(blip.IsDestroyed);
        Player.SetPaused(false);

        // Item 1 held the same clip but is already reaped, so this stop can only reach item 4.
        m.Stop(clip); // the looping effect
        m.StopBackMusic();
        // A stop does not remove the item at once: both are still listed until the next frame
        // reaps the effect.
        Assert.Equal([3u, 4u], m.Items.Keys.Order());
        Step();
        Assert.Equal([3u], m.Items.Keys); // a stopped looping music item stays for the next music
        // Stopping by clip lets go of the music item as well, which StopBackMusic above left in
        // place.
        m.Stop(music);
        AssertNothingLeft(m);
    }

    /// <summary>
    /// Runs all four combinations of the two switches; a refused play is recognised by the
    /// identifier 0.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EachSwitchGatesOnlyWhatItNames(bool music, bool effects)
    {
        QxAudioPlayManager m = NewManager(music, effects);
        Assert.Equal(effects, m.Play(Clip("fx", 1f), Once, false, null) != 0);
        // The third argument marks this one-shot as music, so it obeys the music switch although
        // it goes through Play.
        Assert.Equal(music, m.Play(Clip("jingle", 1f), Once, true, null) != 0);
        // Only the identifier matters here: the switch decides whether the play is accepted,
        // whether or not the clip can be loaded.
        Assert.Equal(effects, m.Play("bundle|fx", Once, false, null) != 0);
        AudioClip theme = Clip("theme", 3f);
        m.PlayBackMusic(theme, Loop);
        // The requested music is remembered even when the music switch is off and nothing is
        // heard.
        Assert.Same(theme, m.backMusic);
        Assert.Equal(music, PlaysMusic(m, "theme"));
        // Switching off stops nothing that plays.
        m.canPlayBackMusic = m.canPlayEffectMusic = false;
        Step();
        Assert.Equal(music, PlaysMusic(m, "theme"));
        // The manager takes its sources with it, the music item's too.
        EngineObject.Destroy(m);
        Step(32);
        Assert.Empty(Sources(m.SceneObject));
    }

    /// <summary>
    /// Plays one path twice, before and after its clip is loaded, and uses the reference count to
    /// show that each item owns one reference and gives it back when reaped.
    /// </summary>
    [Fact]
    public void PathsPlayWhenTheirClipArrivesAndEachPlayHoldsTheHandleUntilItIsReaped()
    {
        QxAudioPlayManager m = StartWithSounds();
        int calls = 0;
        uint first = m.Play("sounds|fx", Once, false, _ => calls++);
        AudioSource a = m.Items[first].audioSource;
        // Play returns before the load is answered, so the source exists but has no clip yet.
        Assert.Null(a.Clip);
        Await(() => a.IsPlaying, "the effect did not start");
        Assert.Equal(1, Refs("sounds", "fx"));

        // The clip is loaded now: a second play of it plays as well.
        uint second = m.Play("sounds|fx", Once, false, _ => calls++);
        // The reference is taken within the Play call, before any further frame: 1 for the first
        // item plus 1 for the second.
        Assert.Equal(2, Refs("sounds", "fx"));
        AudioSource b = m.Items[second].audioSource;
        Await(() => b.IsPlaying, "the second play of a loaded effect stayed silent");
        // Both items share the one loaded clip; only the reference is counted per play.
        Assert.Same(a.Clip, b.Clip);

        Await(() => m.Items.Count == 0, "the effects were not reaped");
        Assert.Equal(2, calls);
        Assert.Equal(0, Refs("sounds", "fx"));
        Assert.False(_service.GetLoadedAsset("sounds", "fx")!.isAlive); // the last release disposed it
        AssertNothingLeft(m);
    }

    /// <summary>
    /// The fake runs the callback inside LoadAsset, so the manager receives the clip before it has
    /// the handle that LoadAsset returns. Both the sound and the reference must survive that order.
    /// </summary>
    [Fact]
    public void AClipReportedDuringTheLoadCallPlays()
    {
        var service = new FakeAudioAssetService();
        service.Clips["fx"] = Clip("fx", 0.2f);
        service.Clips["theme"] = Clip("theme", 3f);
        Services.AddService<IAssetService>(service);
        QxAudioPlayManager m = NewManager();

        uint id = m.Play("b|fx", Once, false, null);
        // No frame is stepped between Play and this check: the effect has to start within the
        // call.
        Assert.True(m.Items[id].audioSource.IsPlaying);
        Assert.Equal(1, service.GetLoadedAsset("b", "fx")!.RefCount);
        m.PlayBackMusic("b|theme", Loop);
        Assert.True(PlaysMusic(m, "theme"));
        Assert.Equal(1f, Music(m).Volume);

        // Ten frames outlast the 0.2 s effect, so its item is reaped and its reference returned.
        Step(10);
        Assert.False(m.Items.ContainsKey(id));
        Assert.Equal(0, service.GetLoadedAsset("b", "fx")!.RefCount);
        m.Stop("b|theme");
        AssertNothingLeft(m);
        Assert.Equal(0, service.GetLoadedAsset("b", "theme")!.RefCount);
    }

    /// <summary>
    /// Holds back the second load to watch the fade frame by frame, then lets it finish and checks
    /// the switch of clip, volume and references.
    /// </summary>
    [Fact]
    public void AMusicChangeFadesTheOldMusicWhileTheNewLoadsThenPlaysItAtFullVolume()
    {
        QxAudioPlayManager m = StartWithSounds();
        m.PlayBackMusic("sounds|bgm_1", Loop);
        Await(() => PlaysMusic(m, "bgm_1"), "the first music did not start");
        AudioSource music = Music(m);
        Assert.Equal(1, Refs("sounds", "bgm_1"));

        _service.LoadConcurrency = false; // the new clip waits while the old one fades
        m.PlayBackMusic("sounds|bgm_2", Loop);
        // Starts with the volume right after the request, so 30 frames give 31 readings and 30
        // differences.
        var volumes = new List<float> { music.Volume };
        for (int i = 0; i < 30; i++)
        {
            Step();
            volumes.Add(music.Volume);
        }
        // Each frame must take the same share: half the volume over 30 frames, about 0.0167 a
        // frame, which leaves 0.5 at the end.
        Assert.All(volumes.Zip(volumes.Skip(1), (x, y) => x - y), d => Assert.Equal(0.5f / 30, d, 1e-4f));
        Assert.Equal(0.5f, volumes[^1], 0.02f);
        Assert.True(PlaysMusic(m, "bgm_1"));

        _service.LoadConcurrency = true;
        Await(() => PlaysMusic(m, "bgm_2"), "the new music did not start");
        // The variable still holds the source the old music played on: the new clip takes over
        // that same source, and its volume returns to full.
        Assert.Equal(1f, music.Volume);
        Assert.Same(music.Clip, m.backMusic);
        // The old clip's reference is given back and the new one's kept, so a change of music
        // leaks no handle.
        Assert.Equal((0, 1), (Refs("sounds", "bgm_1"), Refs("sounds", "bgm_2")));
        Step(60);
        Assert.Equal(1f, music.Volume); // no fade left behind

        m.Stop("sounds|bgm_2");
        AssertNothingLeft(m);
        Assert.Equal(0, Refs("sounds", "bgm_2"));
    }

    /// <summary>
    /// Covers an absent asset, an absent bundle, a path of three parts, one with an empty bundle
    /// name and an empty path.
    /// </summary>
    [Theory]
    [InlineData("sounds|missing")]
    [InlineData("nobundle|bgm_1")]
    [InlineData("sounds|bgm_1|x")]
    [InlineData("|bgm_2")]
    [InlineData("")]
    public void WhenTheNewMusicCannotLoadTheOldPlaysOnAtFullVolume(string path)
    {
        QxAudioPlayManager m = StartWithSounds();
        m.PlayBackMusic("sounds|bgm_1", Loop);
        Await(() => PlaysMusic(m, "bgm_1"), "the first music did not start");
        AudioSource music = Music(m);

        // Holding the load for 30 frames leaves time for the old music to be turned down, so the
        // full volume checked later has to be restored and not merely untouched.
        _service.LoadConcurrency = false;
        m.PlayBackMusic(path, Loop);
        Step(30);
        _service.LoadConcurrency = true;
        Await(() => !m.Items.Values.Single(i => i.isBackMusic).WaitingForClip, "the load did not end");
        Step(5);
        Assert.True(PlaysMusic(m, "bgm_1"));
        Assert.Equal(1f, music.Volume);
        Assert.Equal("bgm_1", m.backMusic!.Name);
        // The playing music keeps its reference through the failed change; losing it could unload
        // the clip under the source.
        Assert.Equal(1, Refs("sounds", "bgm_1"));
        Assert.Equal(0, Refs("sounds", "missing"));

        // Asked for again, the old music is known to play: it goes on, and stays audible.
        m.PlayBackMusic("sounds|bgm_1", Loop);
        Step(60);
        Assert.True(PlaysMusic(m, "bgm_1"));
        Assert.Equal(1f, music.Volume);
        m.Stop("sounds|bgm_1");
        AssertNothingLeft(m);
    }

    [Theory]
    [InlineData("sounds|bgm_1", "sounds|bgm_10", "sounds|bgm_10")] // a name that merely contains the playing one's
    [InlineData("sounds|bgm_1", "other|bgm_1", "other|bgm_1")] // another clip of the same name
    [InlineData("sounds|bgm_1", "sounds|bgm_1", "sounds|bgm_1")] // the same music goes on
    public void TheMusicIsReloadedUnlessThatVeryPathPlays(string first, string then, string plays)
    {
        QxAudioPlayManager m = StartWithSounds();
        m.PlayBackMusic(first, Loop);
        Await(() => Music(m).IsPlaying, "the first music did not start");
        AudioClip firstClip = Music(m).Clip!;
        // Lets the playback position move on from the start, so that a restart would be noticed by
        // the comparison at the end.
        Step(15);
        float position = Music(m).Time;

        m.PlayBackMusic(then, Loop);
        AudioSourceItem item = m.Items.Values.Single(i => i.isBackMusic);
        Await(() => !item.WaitingForClip, "the load did not end");
        Step(40);
        string[] parts = plays.Split('|');
        Assert.Equal(parts[1], Music(m).Clip!.Name);
        // The name alone cannot tell "sounds|bgm_1" from "other|bgm_1"; the clip must be the very
        // object the expected bundle's handle holds.
        Assert.Same(_service.GetLoadedAsset(parts[0], parts[1])!.Asset, Music(m).Clip);
        Assert.True(Music(m).IsPlaying);
        Assert.Equal(1f, Music(m).Volume);
        if (first == then)
        {
            Assert.Same(firstClip, Music(m).Clip);
            Assert.True(Music(m).Time > position); // not restarted
        }
        m.Stop(plays);
        AssertNothingLeft(m);
        Assert.Equal(0, Refs(parts[0], parts[1]));
    }

    /// <summary>
    /// The last two values are not paths but choose a setup: no asset service at all, or one that
    /// accepts the load and stays silent. The others fail by themselves in a working service.
    /// </summary>
    [Theory]
    [InlineData("sounds|missing")]
    [InlineData("nobundle|fx")]
    [InlineData("sounds|fx|x")]
    [InlineData("|fx")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("no service")]
    [InlineData("no answer")]
    public void AnEffectWhoseClipCannotComeIsReapedWithoutItsCallback(string? path)
    {
        QxAudioPlayManager m;
        FakeAudioAssetService? fake = null;
        if (path == "no service")
        {
            m = NewManager();
        }
        else if (path == "no answer")
        {
            Services.AddService<IAssetService>(fake = new FakeAudioAssetService { AnswerAtOnce = false });
            m = NewManager();
            // Replaces the marker by a well-formed path, so that the missing answer is the only
            // reason the clip does not come.
            path = "b|fx";
        }
        else
        {
            m = StartWithSounds();
        }
        bool called = false;
        uint id = m.Play(path, Once, false, _ => called = true);
        // The play is accepted even for a null or malformed path; the failure shows only in the
        // item being reaped later.
        Assert.NotEqual(0u, id);
        if (fake is not null)
        {
            Step(30);
            Assert.True(m.Items.ContainsKey(id)); // still waiting
            // Moves time on by the whole waiting limit in steps of half a second. After it the
            // item gives up and returns its handle, though the service has still not answered.
            Player.StepSeconds(QxAudioPlayManager.ClipWaitTimeout, 0.5f);
            Assert.Equal(0, fake.GetLoadedAsset("b", "fx")!.RefCount);
        }
        else
        {
            Await(() => m.Items.Count == 0, "the item was not reaped");
        }
        Assert.False(called);
        AssertNothingLeft(m);
    }

    /// <summary>
    /// Goes through the scopes of stopping: one item by clip, all items of a path, and music that
    /// is still loading. A throwing callback sits between two others to show that reaping carries
    /// on.
    /// </summary>
    [Fact]
    public void StopsAffectWhatTheyNameAndAFailingCallbackStopsNoOtherReaping()
    {
        QxAudioPlayManager m = StartWithSounds();
        AudioClip clip = Clip("shot", 0.2f);
        var heard = new List<uint>();
        // Items a and b share one clip on purpose, so the stop below has two candidates.
        uint a = m.Play(clip, Once, false, _ => heard.Add(1));
        uint b = m.Play(clip, Once, false, _ => heard.Add(2));
        uint c = m.Play(Clip("ring", 0.2f), Once, false, _ => throw new InvalidOperationException("boom"));
        uint d = m.Play(Clip("bell", 0.2f), Once, false, _ => heard.Add(4));
        m.Stop(clip); // the first item that holds it
        Step();
        Assert.Equal([b, c, d], m.Items.Keys.Order());
        Step(10);
        Await(() => LogLines().Any(l => l.Contains("boom")), "the failing callback was not logged");
        // Value 1 is missing because its item was stopped, and 4 shows that the item after the
        // throwing one was still reaped and called back.
        Assert.Equal([2, 4], heard);
        Assert.False(m.Items.ContainsKey(a));

        uint e = m.Play("sounds|fx", Loop, false, null);
        uint f = m.Play("sounds|fx", Loop, false, null);
        Await(() => m.Items[e].audioSource.IsPlaying && m.Items[f].audioSource.IsPlaying, "the effects did not start");
        m.Stop("sounds|fx"); // every item of the path
        Step();
        Assert.Empty(m.Items);

        // A music load under way is given up by a stop: the music does not start later.
        _service.LoadConcurrency = false;
        m.PlayBackMusic("sounds|bgm_2", Loop);
        Step();
        m.StopBackMusic();
        _service.LoadConcurrency = true;
        // Gives the released load ample time to finish; its late clip must not start the music.
        Step(60);
        // The music item itself is still there, as Music finds it, but silent and without a
        // reference. The stop by path below removes it.
        Assert.False(Music(m).IsPlaying);
        Assert.Equal(0, Refs("sounds", "bgm_2"));
        m.Stop("sounds|bgm_2");
        AssertNothingLeft(m);
    }

    [Fact]
    public void TheFirstManagerIsTheInstanceUntilItIsDestroyed()
    {
        QxAudioPlayManager first = NewManager();
        QxAudioPlayManager second = NewManager();
        Assert.Same(first, QxAudioPlayManager.instance);
        first.Play(Clip("fx", 1f), Once, false, null);
        EngineObject.Destroy(first.SceneObject);
        Step();
        // The second manager is alive but is not promoted; the instance stays empty until a new
        // manager is created.
        Assert.Null(QxAudioPlayManager.instance);
        QxAudioPlayManager third = NewManager();
        Assert.Same(third, QxAudioPlayManager.instance);
        Assert.NotSame(second, third);

        // A manager destroyed on its own takes its sources with it.
        third.Play(Clip("fx", 1f), Loop, false, null);
        EngineObject.Destroy(third);
        Step(32);
        Assert.Empty(Sources(third.SceneObject));
    }

    /// <summary>
    /// Runs the demo component on its real bundles, covering the way from building them to hearing
    /// music and click.
    /// </summary>
    [Fact]
    public void TheDemoPlaysItsMusicAndItsClickFromItsBundles()
    {
        BuildDemo();
        StartAssets();
        var app = new SceneObject("Application");
        DemoAudio demo = app.AddComponent<DemoAudio>();
        QxAudioPlayManager m = demo.Manager!;
        Assert.True(m.canPlayBackMusic && m.canPlayEffectMusic);
        bool clicked = false; // the click is shorter than a frame: watched for from the start
        // The click test stands first and its result is kept with |=, so a click heard while the
        // music is still loading is not forgotten.
        Await(() => (clicked |= m.Items.Values.Any(i => i.audioSource.Clip?.Name == "click")) && PlaysMusic(m, "music"),
            "the demo music or its click did not play");
        Assert.True(Music(m).Loop);
        Assert.True(Music(m).Clip!.Length > 5f); // decoded from Ogg Vorbis
        Assert.Equal("click", app.GetComponentInChildren<ClickAudioPlay>()!.audioClip?.Name);
        // The plug-in delegate is static; clearing it keeps the demo's manager out of later tests.
        QxPluginAudioPlayDelegate.Clear();
    }
}
