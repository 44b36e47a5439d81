/*
 * Tests audio sources without a sound device: the null backend advances each clip's time by the
 * frame time, and the tests step frames and compare. Source builds a configured component, Clip a
 * silent clip of a chosen length, and StepDt runs frames of 0.125 s. An end is therefore a matter
 * of counting frames, such as four for a 0.5 s clip. The tests cover the clock, seeking, volume,
 * one-shots, and what enabling, copying or destroying does to playback.
 */
using Engine.Audio;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Audio;

public class AudioSourceTest : HeadlessTest
{
    /// <summary>
    /// Exact in binary, so most times below can be compared without a tolerance.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>A silent mono clip of <paramref name="seconds"/> at 1 kHz.</summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)MathF.Round(seconds * 1000), 1, 1000);

    /// <summary>
    /// Adds the source to the given object or to a new one. The clip is assigned only after the
    /// component is added, so tests on an active object call Play themselves.
    /// </summary>
    private static AudioSource Source(AudioClip? clip, bool loop = false, SceneObject? on = null)
    {
        AudioSource s = (on ?? new SceneObject("speaker")).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    private void StepDt(int frames = 1) => Step(frames, Dt);

    [Fact]
    public void HeadlessTimeRunsOnRealFrameTimeAndANonLoopingClipEndsAndRewinds()
    {
        // The times below rely on this backend, which is driven by frames and not by hardware.
        Assert.IsType<NullAudioBackend>(AudioSystem.Current.Backend);
        AudioSource s = Source(Clip("hit", 0.5f));
        Engine.Time.TimeScale = 0; // audio keeps going when the game is paused
        s.Play();

        StepDt(3);
        // Three frames give 0.375 s; the fourth reaches 0.5 s, where the source stops and rewinds
        // at once.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.375f, s.Time);
        StepDt();
        Assert.False(s.IsPlaying); // the frame that reaches the end
        Assert.Equal(0f, s.Time);
        StepDt(4);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void APlaybackStartedInsideAFrameAdvancesFromTheNextFrame()
    {
        var obj = new SceneObject("speaker");
        AudioSource s = Source(Clip("hit", 1f), on: obj);
        PlayInUpdate starter = obj.AddComponent<PlayInUpdate>();
        starter.Source = s;

        StepDt();
        Assert.True(s.IsPlaying);
        // Play was called during this frame's update, so the frame's own 0.125 s is not counted.
        // The two that follow give 0.25 s.
        Assert.Equal(0f, s.Time);
        StepDt(2);
        Assert.Equal(0.25f, s.Time);
    }

    [Fact]
    public void ALoopingClipWrapsUntilLoopIsTurnedOff()
    {
        AudioSource s = Source(Clip("engine", 0.5f), loop: true);
        s.Play();
        StepDt(7); // 0.875 s into a 0.5 s clip
        Assert.True(s.IsPlaying);
        Assert.Equal(0.375f, s.Time);
        // Forty frames are 5 s, or ten whole loops, so the time is again 0.375 s and one more
        // frame reaches the end once looping is off.
        StepDt(40);
        Assert.True(s.IsPlaying);

        s.Loop = false;
        StepDt(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void TwoSourcesOnOneObjectPlayTheirOwnClipsOnTheirOwnClocks()
    {
        var obj = new SceneObject("manager");
        AudioSource music = Source(Clip("music", 1f), loop: true, on: obj);
        AudioSource effect = Source(Clip("coin", 0.25f), on: obj);
        Assert.Equal([music, effect], obj.GetComponents<AudioSource>());

        music.Play();
        StepDt();
        // The effect starts one frame after the music, so the two clocks stay 0.125 s apart.
        effect.Play();
        StepDt();
        Assert.True(effect.IsPlaying);
        Assert.Equal(0.125f, effect.Time);
        Assert.Equal(0.25f, music.Time);
        StepDt();
        Assert.False(effect.IsPlaying);
        Assert.True(music.IsPlaying);

        // The calls cross over: one source restarts while the other stops, and neither may affect
        // its neighbour.
        effect.Play();
        music.Stop();
        StepDt();
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Time);
        Assert.True(effect.IsPlaying);
    }

    /// <summary>
    /// Eight frames make one second, so the time moved equals the pitch: 5 − 1 = 4 for −1, and 3
    /// for 9 because of the clamp. Pitch 0 holds the time still, but the source counts as playing.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 4f)] // from 5 s, backwards
    [InlineData(9f, 3f)]  // clamped to 3
    public void PitchScalesHowFastTheClipTimeRuns(float pitch, float expectedAfterOneSecond)
    {
        AudioSource s = Source(Clip("long", 10f));
        s.Pitch = pitch;
        // Backward playback needs room before it. Play on a stopped source begins at the time set
        // here.
        if (pitch < 0)
            s.Time = 5f;
        s.Play();
        StepDt(8);
        Assert.True(s.IsPlaying);
        Assert.Equal(expectedAfterOneSecond, s.Time, 4);
    }

    [Fact]
    public void APitchChangedWhilePlayingCountsFromTheNextFrameAndEndsTheClipSooner()
    {
        AudioSource s = Source(Clip("hit", 1f));
        s.Play();
        StepDt(2);
        // Two frames at pitch 1 give 0.25 s, then each adds 0.25 s: 0.5, 0.75 and the end at 1,
        // five frames instead of eight.
        s.Pitch = 2f;
        StepDt();
        Assert.Equal(0.5f, s.Time);
        StepDt();
        Assert.True(s.IsPlaying);
        StepDt();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Values outside the range go to the nearer bound and NaN becomes 0. No clip is needed to hold
    /// a volume.
    /// </summary>
    [Theory]
    [InlineData(0.37f, 0.37f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.05f, 1f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeReadsBackWhatWasSetClampedToZeroToOne(float set, float expected)
    {
        AudioSource s = Source(null);
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
    }

    [Fact]
    public void VolumeRampsInTenthsReadBackEveryStepExactly()
    {
        AudioSource s = Source(Clip("bgm", 1f));
        // Repeats the same float additions beside the source, so a volume that was rounded on its
        // way in or out would differ at some step.
        float expected = 0.3f;
        s.Volume = expected;
        for (int i = 0; i < 12; i++)
        {
            expected += 0.1f;
            s.Volume = s.Volume + 0.1f;
            Assert.Equal(Math.Min(expected, 1f), s.Volume);
            if (expected > 1f)
                break;
        }
        Assert.Equal(1f, s.Volume); // the last step up stops at 1, so a ramp to 1 ends

        // A fade down by a share of the start volume per frame ends at exactly 0.
        float start = s.Volume;
        int frames = 0;
        // Each frame takes off 0.15. Six leave about 0.1, and the seventh would go below zero and
        // is clamped to 0, which ends the loop. Once the volume is 0 the counter is no longer
        // raised, so it stands at 7.
        while (s.Volume > 0 && frames++ < 100)
            s.Volume = s.Volume - start * 0.3f / 2f; // frames of 0.3 s, a two-second fade
        Assert.Equal(0f, s.Volume);
        Assert.Equal(7, frames);
    }

    [Fact]
    public void SettingTimeSeeksZeroRestartsAndAStoppedSourceStartsThere()
    {
        AudioSource s = Source(Clip("voice", 2f));
        s.Play();
        StepDt(8);
        Assert.Equal(1f, s.Time);

        s.Time = 0f;
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
        StepDt(2);
        Assert.Equal(0.25f, s.Time);

        // One frame before the end: 1.875 + 0.125 = 2.
        s.Time = 1.875f;
        StepDt();
        Assert.False(s.IsPlaying);

        // The source has stopped by itself, so this sets where the next Play begins.
        s.Time = 0.5f;
        Assert.Equal(0.5f, s.Time);
        s.Play();
        StepDt();
        Assert.Equal(0.625f, s.Time);

        s.Play(); // playing: starts over
        Assert.Equal(0f, s.Time);
        // A seek past the end is clamped to the clip's length of 2 s.
        s.Time = 99f;
        Assert.Equal(2f, s.Time);
    }

    [Fact]
    public void PauseHoldsTheTimeAndPlayOrUnPauseGoesOn()
    {
        AudioSource s = Source(Clip("voice", 2f));
        s.Play();
        StepDt(2);
        s.Pause();
        StepDt(4);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.25f, s.Time);

        // After Pause, Play goes on from 0.25 s, whereas Play on a running source starts over.
        s.Play();
        StepDt();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.375f, s.Time);

        s.Pause();
        s.UnPause();
        StepDt();
        Assert.Equal(0.5f, s.Time);
    }

    [Fact]
    public void LosingFocusOrBeingPausedByTheSystemDoesNotStopPlayback()
    {
        AudioSource s = Source(Clip("effect", 1f));
        s.Play();
        Player.SetFocus(false);
        StepDt(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time);
        Player.SetFocus(true);
        // 2 + 6 frames make the full second, so the frames without focus counted like the others.
        StepDt(6);
        Assert.False(s.IsPlaying); // ends on time, not early
    }

    [Fact]
    public void OneShotsPlayBesideTheClipCountAsPlayingAndStopWithTheSource()
    {
        AudioSource s = Source(null);
        AudioClip click = Clip("click", 0.25f);
        s.PlayOneShot(click);
        // "click" lasts two frames and "pop" four, so IsPlaying must hold until the longer one is
        // over.
        s.PlayOneShot(Clip("pop", 0.5f), 0.5f);
        Assert.True(s.IsPlaying);
        StepDt(2);
        Assert.True(s.IsPlaying); // the longer one goes on
        StepDt(2);
        Assert.False(s.IsPlaying);

        s.Clip = Clip("music", 4f);
        s.Play();
        s.PlayOneShot(click);
        StepDt();
        Assert.Equal(0.125f, s.Time); // the clip's time, not the one-shot's
        // Half of "click" is still to come here, so Stop has to end the one-shot as well as the
        // clip.
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ADisabledSourceDoesNotPlayAndDisablingStopsIt()
    {
        using var log = new LogCapture();
        AudioSource s = Source(Clip("voice", 1f));
        s.Enabled = false;
        // Both calls are refused, each with its own warning, which makes the two counted below.
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.False(s.IsPlaying);
        StepDt(); // the log is delivered with the frame
        Assert.Equal(2, log.OfType(LogType.Warning).Count(m => m.Contains("disabled audio source")));

        s.Enabled = true; // plays on enable (PlayOnAwake)
        Assert.True(s.IsPlaying);
        StepDt(2);
        // Deactivating the object stops the source and also rewinds it, unlike Pause.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void CopiesOfATemplatePlayOnAwakeUnlessSwitchedOffAndKeepTheirSettings()
    {
        var template = new SceneObject("sound");
        // An inactive template keeps "fanfare" silent while it is set up; only the activated copy
        // plays.
        template.SetActive(false);
        AudioSource loud = Source(Clip("fanfare", 1f), on: template);
        loud.Volume = 0.4f;
        loud.Pitch = 1.5f;
        loud.SpatialBlend = 1f;
        loud.MinDistance = 2f;
        loud.MaxDistance = 40f;
        AudioSource quiet = Source(Clip("hum", 1f), loop: true, on: template);
        quiet.PlayOnAwake = false;

        SceneObject copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        AudioSource[] sources = copy.GetComponents<AudioSource>();
        Assert.True(sources[0].IsPlaying);
        Assert.False(sources[1].IsPlaying);
        Assert.True(sources[1].Loop);
        // The copy refers to the same clip object, not to a duplicate.
        Assert.Same(loud.Clip, sources[0].Clip);
        Assert.Equal((0.4f, 1.5f, 1f, 2f, 40f),
            (sources[0].Volume, sources[0].Pitch, sources[0].SpatialBlend, sources[0].MinDistance, sources[0].MaxDistance));
    }

    [Fact]
    public void ChangingTheClipStopsAndDestroyingThePlayingClipEndsPlayback()
    {
        AudioSource s = Source(Clip("a", 2f));
        s.Play();
        StepDt(2);
        // Assigning another clip stops playback and resets the time, so Play must be called again.
        s.Clip = Clip("b", 2f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Play();
        StepDt();
        // The loss of the clip is checked after a frame has run; the test expects nothing of the
        // moment in between.
        EngineObject.DestroyImmediate(s.Clip);
        StepDt();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Calls Play from inside a frame's update, which code outside the loop can't do.
    /// </summary>
    private sealed class PlayInUpdate : Behaviour
    {
        public AudioSource? Source;
        /// <summary>
        /// Play on a running source starts over, so without this guard each update would put the
        /// time back to 0.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done)
                return;
            _done = true;
            Source!.Play();
        }
    }
}
