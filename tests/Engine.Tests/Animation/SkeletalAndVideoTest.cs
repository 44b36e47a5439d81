/*
 * Drives animation tracks and video playback by hand-fed time and checks which events come out,
 * how often and in what order. The first two tests call Update on a SkeletalAnimationState
 * directly. The others put a component on a scene object and let the inherited Step run whole
 * frames, so they also cover start-up and the global Time.TimeScale. Handlers are attached before
 * the step whose events they count, since an event raised earlier would be missed.
 */
using Engine.Animation;
using Engine.Video;
using Tests.Shared;

namespace Engine.Tests.Animation;

public class SkeletalAndVideoTest : HeadlessTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of steps carry no rounding error and an
    /// end falls on a predictable frame.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// At 0.125 s a step, "fly" lasts four steps and "roar" eight.
    /// </summary>
    private static SkeletalAnimationData Data() => new SkeletalAnimationData("dragon").Add("fly", 0.5f).Add("roar", 1f);

    [Fact]
    public void ASkeletalAnimationCompletesAfterItsDurationOnceOrOnEveryLoop()
    {
        var state = new SkeletalAnimationState(Data());
        var journal = new List<string>();
        // This handler is attached before the entry's own, yet the journal expects "entry roar"
        // before "state roar": the order comes from how the events are raised, not from
        // subscription.
        state.Complete += e => journal.Add("state " + e.AnimationName);
        TrackEntry roar = state.SetAnimation(0, "roar", loop: false);
        roar.Complete += e => journal.Add("entry " + e.AnimationName);
        state.SetAnimation(1, "fly", loop: true);

        // Seven steps reach 0.875 s: "fly" has completed once, at 0.5 s, and "roar" is still one
        // step short.
        for (int i = 0; i < 7; i++)
            state.Update(0.125f);
        Assert.Equal(["state fly"], journal);
        // The eighth step brings both tracks to 1 s, so track 0 must report before track 1.
        state.Update(0.125f);
        Assert.Equal(["state fly", "entry roar", "state roar", "state fly"], journal);
        Assert.True(roar.IsComplete);
        state.Update(2f); // long frame: the loop completes four times, the finished entry never again
        // Four journal lines so far, plus 2 s / 0.5 s = 4 loops of "fly".
        Assert.Equal(8, journal.Count);
        // A finished entry holds its time at the duration; it doesn't run on to 3 s.
        Assert.Equal(1f, roar.TrackTime, 5);
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "sleep", false));
    }

    [Fact]
    public void ReplacingOrClearingATrackRaisesNothingForTheOldEntry()
    {
        var state = new SkeletalAnimationState(Data());
        int completions = 0;
        state.Complete += _ => completions++;
        state.SetAnimation(0, "fly", false);
        state.Update(0.25f);
        // "fly" is halfway at 0.25 s when replaced. The next 0.5 s would have finished it but only
        // brings "roar" to its middle, so a completion here could only come from the old entry.
        state.SetAnimation(0, "roar", false);
        state.Update(0.5f);
        Assert.Equal(0, completions);
        state.ClearTrack(0);
        state.Update(5f);
        Assert.Equal(0, completions);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void TheSkeletalComponentPlaysItsAnimationFromStartWithScaledTime()
    {
        var skeleton = new SceneObject("dragon").AddComponent<SkeletalAnimation>();
        skeleton.Data = Data();
        skeleton.AnimationName = "fly";
        skeleton.TimeScale = 2f;
        int completions = 0;
        Step(1, Dt); // starts here; stepping begins with this frame's pass
        // State is created when the component starts, during the first step, so the handler can't
        // be attached sooner.
        skeleton.State!.Complete += _ => completions++;
        Step(1, Dt);
        Assert.Equal(1, completions); // 0.125 s × 2 × 2 frames = 0.5 s
        // The component follows game time: at scale 0 ten more frames add nothing.
        Time.TimeScale = 0f;
        Step(10, Dt);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AVideoPlaysForItsClipsLengthReportsProgressAndRaisesItsEnd()
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Clip = new VideoClip("intro", 2.0, 25) { Width = 1280, Height = 720 };
        int started = 0, ended = 0;
        player.Started += _ => started++;
        player.EndReached += _ => ended++;
        Time.TimeScale = 0f; // video keeps real time by default
        player.Play();
        Step(8, Dt);
        // Eight frames are 1 s of a 2 s clip; at 25 frames a second that is frame 25 of 50.
        Assert.Equal(0.5, player.Progress, 5);
        Assert.Equal(25, player.Frame);
        Assert.Equal(50, player.FrameCount);
        player.Pause();
        Step(4, Dt);
        Assert.Equal(0.5, player.Progress, 5);
        player.Play();
        Step(8, Dt);
        // Play after Pause resumes without raising Started again, hence one start for two calls.
        Assert.Equal((1, 1), (started, ended));
        Assert.False(player.IsPlaying);
        // A clip that ends by itself stays at its full length, unlike Stop, which returns to 0.
        Assert.Equal(2.0, player.Time);
        Step(4, Dt);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ALoopingVideoRaisesItsEndOnEveryPassAndStopRewinds()
    {
        using var log = new LogCapture();
        var obj = new SceneObject("video");
        // The object is inactive while the player is set up, so waking it finds the clip, the loop
        // flag and the handler in place.
        obj.SetActive(false);
        var player = obj.AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("loop", 0.5);
        player.IsLooping = true;
        int ended = 0;
        player.EndReached += _ => ended++;
        obj.SetActive(true); // plays on awake
        Assert.True(player.IsPlaying);
        Step(10, Dt);
        // Ten frames are 1.25 s: two full passes of 0.5 s and 0.25 s into the third.
        Assert.Equal(2, ended);
        Assert.Equal(0.25, player.Time, 5);
        player.Stop();
        Assert.Equal(0, player.Time);
        Assert.False(player.IsPlaying);

        // Play without a clip doesn't throw; it logs one warning and stays stopped.
        player.Clip = null;
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Single(log.OfType(LogType.Warning));
    }
}
