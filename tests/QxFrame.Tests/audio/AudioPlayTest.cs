/*
 * Tests the AudioPlay and ClickAudioPlay components together with a working QxAudioPlayManager.
 * The components reach the manager only through the static slots of QxPluginAudioPlayDelegate.
 * Bind fills these with functions that note each call in _calls and then pass it on, so a test can
 * check the order of requests as well as what sounds. Because the slots are shared by the whole
 * process, they are emptied before and after each test, and a test that never calls Bind runs with
 * empty ones.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.EventSystems;
using Engine.UI;
using QxPlugins;
using static QxFrame.Tests.AudioTestKit;

namespace QxFrame.Tests;

public class AudioPlayTest : FrameworkTest
{
    private readonly ScriptedInput _input;
    private readonly QxAudioPlayManager _manager;
    private readonly List<string> _calls = new();

    public AudioPlayTest() : this(new ScriptedInput())
    {
    }

    /// <summary>
    /// The input comes in as a parameter so that the base class and the _input field hold the same
    /// object; a base call cannot read an instance field.
    /// </summary>
    private AudioPlayTest(ScriptedInput input) : base(input)
    {
        _input = input;
        QxPluginAudioPlayDelegate.Clear();
        _manager = new SceneObject("audio").AddComponent<QxAudioPlayManager>();
        _manager.canPlayBackMusic = _manager.canPlayEffectMusic = true;
    }

    public override void Dispose()
    {
        QxPluginAudioPlayDelegate.Clear();
        base.Dispose();
    }

    // The slots bound to the manager, as the scripts bind them, each call noted.
    private void Bind()
    {
        QxAudioPlayManager m = _manager;
        QxPluginAudioPlayDelegate.PreLoadAudioClipFunc = p => { _calls.Add("preload " + p); m.PreLoadAudioClip(p); };
        // A stop by clip is noted with the clip's name and a stop by path with the whole path, so
        // the entry tells which slot was used.
        QxPluginAudioPlayDelegate.StopAudioFuncByClip = c => { _calls.Add("stop " + c.Name); m.Stop(c); };
        QxPluginAudioPlayDelegate.StopAudioFuncByName = p => { _calls.Add("stop " + p); m.Stop(p); };
        QxPluginAudioPlayDelegate.PlayAudioClipBackMusicFunc = (c, t) => { _calls.Add("music " + c.Name + " " + t); m.PlayBackMusic(c, t); };
        QxPluginAudioPlayDelegate.PlayAudioClipFunc = (c, t, b, cb) => { _calls.Add("play " + c.Name + " " + t); return m.Play(c, t, b, cb); };
        QxPluginAudioPlayDelegate.PlayAssetBackMusicFunc = (p, t) => { _calls.Add("music " + p + " " + t); m.PlayBackMusic(p, t); };
        QxPluginAudioPlayDelegate.PlayAssetAudioFunc = (p, t, b, cb) => { _calls.Add("play " + p + " " + t); return m.Play(p, t, b, cb); };
    }

    /// <summary>
    /// Fields are set before the component can start. The object is returned still inactive, and
    /// the test chooses the moment to activate it.
    /// </summary>
    private static T Inactive<T>(string name, Action<T> setUp) where T : Component
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        T c = obj.AddComponent<T>();
        setUp(c);
        return c;
    }

    /// <summary>
    /// Counts the sources that sound at this moment, not the entries the manager holds.
    /// </summary>
    private int Playing => _manager.Items.Values.Count(i => i.audioSource.IsPlaying);

    /// <summary>
    /// The second number is the frame in which the sound plays, counted from the first one after
    /// activation: without a delay it is that very frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.51f, 16)]
    public void AudioPlayPlaysOnceAfterItsDelay(float delay, int frame)
    {
        Bind();
        AudioPlay play = Inactive<AudioPlay>("speaker", p =>
        {
            p.audioClip = Clip("horn", 0.2f);
            p.delayTime = delay;
        });
        play.SceneObject.SetActive(true);
        int first = Time.FrameCount + 1;
        while (_calls.Count == 0)
        {
            // Forty frames are far more than the longer case needs, so a sound that never comes
            // fails here instead of hanging the loop.
            Assert.True(Time.FrameCount < first + 40, "it never played");
            Step();
        }
        // If the first frame were 10, a delay of 0.51 s would play in frame 25, which is 10 + 16 -
        // 1.
        Assert.Equal(first + frame - 1, Time.FrameCount);
        Assert.Equal(["stop horn", "play horn ONCE"], _calls);
        Assert.Equal(1, Playing);
        Step(40);
        Assert.Equal(2, _calls.Count); // once

        play.ReplayAudio();
        Step(delay == 0 ? 1 : 17);
        // A replay waits for the delay again and adds two calls, a stop and a play.
        Assert.Equal(4, _calls.Count);
        play.isLoop = true;
        play.ReplayAudio();
        Step(delay == 0 ? 1 : 17);
        Assert.Equal("play horn LOOP", _calls[^1]);
        // An effect is stopped before it plays again, so copies never stack.
        play.ReplayAudio();
        Step(delay == 0 ? 2 : 18);
        // The horn loops by now and cannot end by itself, so without the stop two copies would be
        // sounding here.
        Assert.Equal(1, Playing);
    }

    [Fact]
    public void AnAssetPathIsPreloadedAndABadOneIsCheckedEveryFrameWithoutPlaying()
    {
        var service = new FakeAudioAssetService();
        service.Clips["theme"] = Clip("theme", 3f);
        Services.AddService<IAssetService>(service);
        Bind();
        AudioPlay music = Inactive<AudioPlay>("music", p =>
        {
            p.audioAssetBundlePath = "b|theme";
            p.isBackMusic = true;
            p.isLoop = true;
        });
        music.SceneObject.SetActive(true);
        Step(2);
        // Background music is played without a stop before it, unlike the effect further down.
        Assert.Equal(["preload b|theme", "music b|theme LOOP"], _calls);
        Assert.Equal("theme", _manager.backMusic!.Name);

        _calls.Clear();
        // Three parts do not make a bundle and an asset, so this path is neither preloaded nor
        // played, and isPlayed stays false.
        AudioPlay bad = Inactive<AudioPlay>("bad", p => p.audioAssetBundlePath = "b|theme|x");
        bad.SceneObject.SetActive(true);
        Step(5);
        Assert.Empty(_calls);
        Assert.False(bad.isPlayed);
        // The field is read anew in each frame until the sound has played, so correcting it is
        // enough. No preload comes before this play.
        bad.audioAssetBundlePath = "b|theme";
        Step();
        Assert.Equal(["stop b|theme", "play b|theme ONCE"], _calls);
        Assert.True(bad.isPlayed);
    }

    [Fact]
    public void DisablingCancelsASoundNotYetPlayed()
    {
        Bind();
        AudioPlay play = Inactive<AudioPlay>("speaker", p =>
        {
            p.audioClip = Clip("horn", 0.2f);
            p.delayTime = 0.3f;
        });
        play.SceneObject.SetActive(true);
        Step(3);
        play.Enabled = false;
        play.Enabled = true;
        // A delay of 0.51 s is over in sixteen frames, so thirty are well past this one of 0.3 s.
        // Silence shows that enabling the component again does not bring the sound back.
        Step(30);
        Assert.Empty(_calls);
        // The component still works after the cancel: a clip handed to it directly plays in the
        // next frame.
        play.PlayAudioClip(Clip("bell", 0.2f), 0f);
        Step();
        Assert.Equal(["stop bell", "play bell ONCE"], _calls);
    }

    [Fact]
    public void ClickAudioPlayPlaysAOneShotOnAClick()
    {
        Bind();
        // The click takes the whole way, from scripted mouse through input module and raycaster to
        // the component, so each of these parts has to be in the scene.
        new SceneObject("EventSystem").AddComponent<EventSystem>().SceneObject.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new SceneObject("button");
        RectTransform rect = button.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>();
        ClickAudioPlay click = button.AddComponent<ClickAudioPlay>();
        click.audioAssetBundlePath = "b|click"; // no click reads it
        _input.MousePosition = new Vector2(640, 360);
        Step();

        for (int i = 0; i < 2; i++)
        {
            // Press and release fall in separate frames, and the click is complete only with the
            // release.
            _input.MouseDown();
            Step();
            _input.MouseUp();
            Step();
        }
        Assert.Empty(_calls);

        click.audioClip = Clip("click", 0.1f);
        _input.MouseDown();
        Step();
        _input.MouseUp();
        Step();
        // No stop comes first, unlike with AudioPlay, so a click does not cut off the one before
        // it.
        Assert.Equal(["play click ONCE"], _calls);
        Assert.Equal(QxAudioPlayManagerType.ONCE, Assert.Single(_manager.Items.Values).QxAudioPlayManagerType);
    }

    [Fact]
    public void EmptySlotsPlayNothingAndTheSoundBankSlotsStayEmpty()
    {
        Assert.Null(QxPluginAudioPlayDelegate.PlayBankFunc);
        Assert.Null(QxPluginAudioPlayDelegate.StopPlayBankFunc);
        AudioPlay clip = Inactive<AudioPlay>("clip", p => p.audioClip = Clip("horn", 0.2f));
        AudioPlay path = Inactive<AudioPlay>("path", p => p.audioAssetBundlePath = "b|horn");
        AudioPlay bank = Inactive<AudioPlay>("bank", p =>
        {
            p.bankName = "SFX.bnk";
            p.str_wise_eventName = "win";
            p.isBackMusic = true;
        });
        ClickAudioPlay click = Inactive<ClickAudioPlay>("click", c =>
        {
            c.bankName = "SFX.bnk";
            c.str_wise_eventName = "tap";
        });
        foreach (Component c in new Component[] { clip, path, bank, click })
            c.SceneObject.SetActive(true);
        Step(2);
        click.ClickPlayAudioSource();
        clip.StopAudioPlay();
        // A component whose slot is empty still counts as played, so it does not try again in each
        // frame.
        Assert.True(clip.isPlayed && path.isPlayed && bank.isPlayed);
        Assert.Empty(_manager.Items);

        // What a sound-bank player would be told, if a script installed one.
        var told = new List<BankPlayData>();
        // Set only now, so the list holds nothing from the plays above.
        QxPluginAudioPlayDelegate.PlayBankFunc = told.Add;
        // The replay is carried out in the next frame while the click acts at once; the step
        // between them fixes the order in the list.
        bank.ReplayAudio();
        Step();
        click.ClickPlayAudioSource();
        Assert.Equal(
            [("bank", "SFX.bnk", "win", true), ("click", "SFX.bnk", "tap", false)],
            told.Select(d => (d.gameObject!.Name, d.bank_bankName, d.bank_eventName, d.isBackGround)));
        Assert.All(told, d => Assert.Equal(("", "", 0u), (d.bank_stateGroup, d.bank_state, d.iPlayingID)));

        // A failing slot is logged and goes no further.
        QxPluginAudioPlayDelegate.PlayAudioClipFunc = (_, _, _, _) => throw new InvalidOperationException("slot failed");
        clip.ReplayAudio();
        Step();
        // The sound counts as played although the slot threw, so the failing call is not repeated
        // in each frame.
        Assert.True(clip.isPlayed);
        // The log is looked at again over several frames, not read just once.
        Assert.True(StepUntil(() => LogLines().Any(l => l.Contains("slot failed"))), "the failing slot was not logged");
    }
}
