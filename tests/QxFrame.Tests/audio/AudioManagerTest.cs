/*
 * Runs an audio manager with its pool and channels in a small scene made by Build, and judges it
 * by the volume of the sources and by the pool's counts. Background ranks below UI, and UI below
 * Battle; a sound in a higher channel ducks those below. The tests play events, often looping ones
 * that last until they are stopped, and advance time with Step in frames of Dt. Fades can thus be
 * sampled frame by frame, through Track and Moves, or waited out with StepUntil.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Tests.Shared;
using static QxFrame.Tests.AudioTestKit;

namespace QxFrame.Tests;

public class AudioManagerTest : FrameworkTest
{
    /// <summary>
    /// At 0.05 s a frame, the fade intervals measured below, 0.1 s and 0.2 s, are whole numbers of
    /// frames: 2 and 4.
    /// </summary>
    private const float Dt = 0.05f;
    private const AudioChannelId Background = AudioChannelId.BackgroundChannel;
    private const AudioChannelId UI = AudioChannelId.UIChannel;
    private const AudioChannelId Battle = AudioChannelId.BattleChannel;

    /// <summary>
    /// Set by Build, so a test has to call that before it reads the pool.
    /// </summary>
    private AudioSourcePool _pool = null!;

    // A manager (not muted) with a pool of eight sources and one child object per channel.
    private AudioManager Build(params (AudioChannelId Id, float Volume, float Duck)[] channels)
    {
        var root = new SceneObject("audio");
        // Nothing starts until the whole tree is in place. If the root were active, the pool would
        // start before its limit is set, and the manager before its channels exist.
        root.SetActive(false);
        _pool = root.AddComponent<AudioSourcePool>();
        _pool.MaxAudioSource = 8;
        AudioManager manager = root.AddComponent<AudioManager>();
        // A manager starts muted, and a muted one gives an event no source.
        manager.Mute = false;
        foreach (var (id, volume, duck) in channels)
        {
            var child = new SceneObject(id.ToString());
            child.Transform.SetParent(root.Transform, false);
            AudioChannel channel = child.AddComponent<AudioChannel>();
            channel.ChannelId = id;
            channel.Volume = volume;
            channel.VolumeDecrementPercentage = duck;
        }
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The event gets one clip, named like itself. Its play limit keeps the default, so repeated
    /// plays stack unless a test sets PlayCountLimit.
    /// </summary>
    private static AudioEvent Event(AudioChannelId id, float seconds, bool loop = false, float volume = 1f, string name = "e")
    {
        AudioEvent e = DataAsset.CreateInstance<AudioEvent>();
        e.Name = name;
        e.ChannelId = id;
        e.IsLoop = loop;
        e.Volume = volume;
        e.AudioClips = [Clip(name, seconds)];
        return e;
    }

    private List<(float T, float V)> Track(AudioSource source, float seconds)
    {
        var track = new List<(float T, float V)> { (Time.Elapsed, source.Volume) };
        // The list holds the volume before the first frame and then one entry a frame: 4 s gives
        // 80 steps and 81 entries. Rounding keeps a quotient just under 80 from losing a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            Step(1, Dt);
            track.Add((Time.Elapsed, source.Volume));
        }
        return track;
    }

    // The moments the volume moved, and by how much.
    private static List<(float T, float Delta)> Moves(List<(float T, float V)> track) =>
        track.Zip(track.Skip(1), (a, b) => (b.T, b.V - a.V)).Where(m => MathF.Abs(m.Item2) > 1e-6f).ToList();

    /// <summary>
    /// Returns the seconds it took. The condition is tested before the first frame, so one that
    /// already holds costs no time; the limit fails the test instead of letting it loop forever.
    /// </summary>
    private float StepUntil(Func<bool> done, float limit)
    {
        float start = Time.Elapsed;
        while (!done())
        {
            Assert.True(Time.Elapsed - start < limit, "not done within " + limit + " s");
            Step(1, Dt);
        }
        return Time.Elapsed - start;
    }

    [Fact]
    public void AHigherChannelDucksTheLowerInStepsAndItsEndBringsItBack()
    {
        // The last number is the share of the volume that is kept while ducked, not the part taken
        // away: 0.3 brings 1 down to 0.3.
        AudioManager m = Build((UI, 1f, 0.3f), (Battle, 1f, 0.5f));
        AudioEvent music = Event(UI, 10f, loop: true, name: "music");
        m.PlayAudioEvent(music);
        AudioSource source = Assert.Single(music.PlayingAudioSources);
        Assert.Equal(1f, source.Volume);

        m.PlayAudioEvent(Event(Battle, 2f, name: "shot"));
        Assert.Equal(0.9f, source.Volume, 1e-5f); // the first step comes with the play
        List<(float T, float V)> track = Track(source, 4f);
        List<(float T, float Delta)> moves = Moves(track);
        var down = moves.Where(x => x.Delta < 0).ToList();
        var up = moves.Where(x => x.Delta > 0).ToList();
        Assert.Equal(6, down.Count); // 0.9 → 0.3
        Assert.All(down, x => Assert.Equal(-0.1f, x.Delta, 1e-5f));
        // A duck moves every fourth frame and a restore every second one. The tolerance of 0.02 s
        // is less than a frame, so a step that comes one frame early or late fails.
        Assert.All(down.Zip(down.Skip(1), (a, b) => b.T - a.T), gap => Assert.Equal(0.2f, gap, 0.02f));
        Assert.Equal(7, up.Count); // 0.3 → 1, after the battle sound ends at 2 s
        Assert.All(up, x => Assert.Equal(0.1f, x.Delta, 1e-5f));
        Assert.All(up.Zip(up.Skip(1), (a, b) => b.T - a.T), gap => Assert.Equal(0.1f, gap, 0.02f));
        Assert.True(up[0].T >= 2f);
        // Compared without a tolerance: the restore must end on the target itself, not on a sum of
        // rounded tenths.
        Assert.Equal(1f, source.Volume);
        AudioChannel ui = m.GetAudioChannelById(UI)!;
        Assert.False(ui.IsDucking || ui.IsRestoring);
        Assert.Equal(0, _pool.GetUsage(Battle));
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 0.8f)]
    [InlineData(1.2f, 1.2f, 0.3f)]
    [InlineData(1f, 0.8f, 0.25f)]
    [InlineData(0.7f, 1f, 1f)]
    [InlineData(1f, 1f, 0f)]
    public void EveryRampEndsAtItsTargetWithinThreeSeconds(float eventVolume, float channelVolume, float duck)
    {
        AudioManager m = Build((Background, channelVolume, duck), (Battle, 1f, 1f));
        AudioEvent bed = Event(Background, 30f, loop: true, volume: eventVolume);
        m.PlayAudioEvent(bed);
        AudioSource source = bed.PlayingAudioSources[0];
        AudioChannel channel = m.GetAudioChannelById(Background)!;
        float normal = Math.Min(1f, eventVolume * channelVolume);
        // The cap comes after the duck factor. An event at 1.5 with a duck of 0.5 goes to 0.75,
        // not to half of the capped 1; at 2 with 0.8 both values are 1 and nothing moves.
        float ducked = Math.Min(1f, eventVolume * channelVolume * duck);

        AudioEvent battle = Event(Battle, 30f, loop: true);
        m.PlayAudioEvent(battle);
        // The longest ramp, from 1 to 0, needs ten steps of 0.1. The first comes at once and the
        // others every 0.2 s, so it takes about 1.8 s.
        StepUntil(() => !channel.IsDucking, 3f);
        // From 1 to 0.75 is no whole number of 0.1 steps, yet the ramp must neither stop short of
        // the target nor pass it.
        Assert.Equal(ducked, source.Volume, 1e-5f);

        Assert.True(m.StopAudioEvent(battle));
        // One frame lets the restore begin. Were IsRestoring still false when the wait starts, the
        // wait would end at once and the volume would be read too early.
        Step(1, Dt);
        StepUntil(() => !channel.IsRestoring, 3f);
        Assert.Equal(normal, source.Volume, 1e-5f);
    }

    [Fact]
    public void StoppingALoopingEventReturnsItsSourcesAndRestoresTheChannelsBelow()
    {
        AudioManager m = Build((Background, 1f, 0.5f), (UI, 1f, 0.5f), (Battle, 1f, 0.5f));
        AudioEvent bed = Event(Background, 30f, loop: true, name: "bed");
        AudioEvent menu = Event(UI, 30f, loop: true, name: "menu");
        AudioEvent alarm = Event(Battle, 30f, loop: true, name: "alarm");
        m.PlayAudioEvent(bed);
        m.PlayAudioEvent(menu);
        m.PlayAudioEvent(alarm);
        m.PlayAudioEvent(alarm);
        // Playing the alarm twice takes two sources, so four of the eight are lent.
        Assert.Equal(4, _pool.FreeCount);
        Step(60, Dt);
        // Two higher channels play over the bed, but its volume is halved once, to 0.5, and not
        // twice, to 0.25.
        Assert.Equal(0.5f, bed.PlayingAudioSources[0].Volume, 1e-5f);
        Assert.Equal(0.5f, menu.PlayingAudioSources[0].Volume, 1e-5f);

        // A different event in the same channel is not playing, so there is nothing to stop and
        // the alarm goes on.
        Assert.False(m.StopAudioEvent(Event(Battle, 1f)));
        // One stop ends both plays of the alarm, which takes the free count from 4 to 6.
        Assert.True(m.StopAudioEvent(alarm));
        Assert.Empty(alarm.PlayingAudioSources);
        Assert.Equal((6, 0), (_pool.FreeCount, _pool.GetUsage(Battle)));
        // The sources are back at once, but the channel is asked whether it is empty only after a
        // frame has run.
        Step(1, Dt);
        Assert.False(m.GetAudioChannelById(Battle)!.IsThereAnyEventPlaying());

        // Only the highest channel below comes back; the next follows when that one empties in turn.
        Step(30, Dt);
        Assert.Equal(1f, menu.PlayingAudioSources[0].Volume);
        Assert.Equal(0.5f, bed.PlayingAudioSources[0].Volume, 1e-5f);
        m.StopAudioEvent(menu);
        Step(30, Dt);
        Assert.Equal(1f, bed.PlayingAudioSources[0].Volume);
        m.StopAudioEvent(bed);
        Step(1, Dt);
        Assert.Equal(8, _pool.FreeCount);
        Assert.All(m.Channels, c => Assert.False(c.IsThereAnyEventPlaying()));
    }

    [Fact]
    public void AChannelThatEndsUnderAHigherOneThatStillPlaysRestoresNothingBelow()
    {
        AudioManager m = Build((Background, 1f, 0.5f), (UI, 1f, 0.5f), (Battle, 1f, 0.5f));
        AudioEvent bed = Event(Background, 30f, loop: true, name: "bed");
        AudioEvent alarm = Event(Battle, 30f, loop: true, name: "alarm");
        AudioEvent click = Event(UI, 1f, name: "click");
        m.PlayAudioEvent(bed);
        m.PlayAudioEvent(alarm);
        m.PlayAudioEvent(click);
        AudioSource source = bed.PlayingAudioSources[0];
        AudioChannel background = m.GetAudioChannelById(Background)!, ui = m.GetAudioChannelById(UI)!;
        // The click ends by itself after a second. UI is then empty while Battle still plays above
        // it, and the bed has to stay down until the alarm stops.
        StepUntil(() => !ui.IsThereAnyEventPlaying(), 3f);

        Step(40, Dt); // two seconds: far longer than a restore takes
        Assert.Equal(0.5f, source.Volume, 1e-5f);
        Assert.False(background.IsRestoring);

        Assert.True(m.StopAudioEvent(alarm));
        Step(1, Dt);
        StepUntil(() => !background.IsRestoring, 3f);
        Assert.Equal(1f, source.Volume, 1e-5f);
    }

    [Fact]
    public void ASoundStartedDuringADuckStartsAndStaysAtTheDuckedVolume()
    {
        AudioManager m = Build((UI, 1f, 0.3f), (Battle, 1f, 0.5f));
        m.PlayAudioEvent(Event(UI, 30f, loop: true, name: "bed"));
        m.PlayAudioEvent(Event(Battle, 30f, loop: true, name: "alarm"));
        // After 0.2 s the bed has taken only a few of its seven steps from 1 to 0.3. A new sound
        // that copied the bed's present volume would therefore start well above 0.3.
        Step(4, Dt);
        Assert.True(m.GetAudioChannelById(UI)!.IsDucking);

        AudioEvent click = Event(UI, 30f, loop: true, name: "click"); // a first play: its target was never set
        m.PlayAudioEvent(click);
        AudioSource source = click.PlayingAudioSources[0];
        Assert.Equal(0.3f, source.Volume, 1e-5f);
        // Three seconds take the duck past its end, which must not move the new sound either.
        Step(60, Dt);
        Assert.Equal(0.3f, source.Volume, 1e-5f);
    }

    [Theory]
    [InlineData(PlayCountExaustedBehaviour.Stop)]
    [InlineData(PlayCountExaustedBehaviour.ReplaceFirst)]
    public void APlayAtTheLimitIsRefusedOrReplacesTheOldest(PlayCountExaustedBehaviour behaviour)
    {
        AudioManager m = Build((UI, 1f, 0.5f));
        AudioEvent shot = Event(UI, 30f, loop: true);
        shot.PlayCountLimit = 2;
        shot.PlayCountExaustedBehaviour = behaviour;
        m.PlayAudioEvent(shot);
        m.PlayAudioEvent(shot);
        AudioSource oldest = shot.PlayingAudioSources[0];
        m.PlayAudioEvent(shot);
        Assert.Equal(2, shot.PlayingAudioSources.Count);
        if (behaviour == PlayCountExaustedBehaviour.Stop)
        {
            // The third play took no source: the first is still at the head of the list, and 8 - 2
            // leaves 6 free.
            Assert.Same(oldest, shot.PlayingAudioSources[0]);
            Assert.Equal(6, _pool.FreeCount);
            return;
        }
        // The event drops the oldest from its list at once, so the count stays at 2 although three
        // sources are still sounding.
        Assert.DoesNotContain(oldest, shot.PlayingAudioSources);
        Assert.Equal(5, _pool.FreeCount); // the oldest fades out, still lent
        Step(20, Dt);
        // Twenty frames are 1 s: one step at once and five more make six, and 1 - 0.6 leaves 0.4.
        Assert.Equal(0.4f, oldest.Volume, 1e-5f); // 0.1 a step, one at once and one every 0.2 s
        // The source goes back to the pool only when its fade is over, stopped and without its
        // clip.
        StepUntil(() => _pool.FreeCount == 6, 3f);
        Assert.Null(oldest.Clip);
        Assert.False(oldest.IsPlaying);
    }

    [Fact]
    public void AChannelIsRefusedSourcesOnceItHoldsItsLimit()
    {
        AudioManager m = Build((UI, 1f, 0.5f));
        // The limit is set after the channel has started and still counts, so it is read when a
        // sound is played.
        m.GetAudioChannelById(UI)!.MaxAudioSourceUsage = 2;
        AudioEvent loop = Event(UI, 30f, loop: true);
        for (int i = 0; i < 3; i++)
            m.PlayAudioEvent(loop);
        Assert.Equal(2, loop.PlayingAudioSources.Count);
        // Six sources are still free, so the third play was refused by the channel's limit and not
        // by an empty pool.
        Assert.Equal((2, 6), (_pool.GetUsage(UI), _pool.FreeCount));
    }

    [Fact]
    public void MutedByDefaultAndABadChannelIdIsLoggedAndLeftOut()
    {
        AudioManager m;
        // The capture has to be open before Build, because the channels are checked when Build
        // activates the root.
        using (var log = new LogCapture())
        {
            // The bad id stands between two good ones to show that the channel after it is still
            // taken in.
            m = Build((Background, 1f, 0.5f), ((AudioChannelId)5, 1f, 0.5f), (UI, 1f, 0.5f));
            Assert.Contains("AudioManager:AudioChannelId Configure invalid id = 5", log.OfType(LogType.Error));
        }
        Assert.Equal([Background, UI], m.Channels.Select(c => c.ChannelId));
        AudioEvent bed = Event(Background, 30f, loop: true);
        m.PlayAudioEvent(bed);
        m.PlayAudioEvent(Event(UI, 1f));
        // Two seconds cover the one-second click and the bed's way back from 0.5 to 1, five steps
        // at 0.1 s each.
        Step(40, Dt);
        Assert.Equal(1f, bed.PlayingAudioSources[0].Volume); // the one-shot ended and the bed came back

        // Made without Build, which would switch Mute off, so this manager keeps the default.
        var muted = new SceneObject("muted").AddComponent<AudioManager>();
        Assert.True(muted.Mute);
        AudioEvent e = Event(UI, 1f);
        muted.PlayAudioEvent(e);
        Assert.Empty(e.PlayingAudioSources);
    }
}
