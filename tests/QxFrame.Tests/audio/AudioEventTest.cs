/*
 * Tests the audio event asset and the source pool by themselves, with no manager between them. The
 * event tests build an asset in memory with the Event helper and ask it directly whether it may
 * play, which clip comes next and what it says of itself. The pool test borrows and returns
 * sources by hand and reads the counts after each move. Logged errors are read through a
 * LogCapture, opened just before the calls that log.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Tests.Shared;
using static QxFrame.Tests.AudioTestKit;

namespace QxFrame.Tests;

public class AudioEventTest : FrameworkTest
{
    public override void Dispose()
    {
        // The level is static, so the Debug that the dump test sets would otherwise carry over
        // into later tests.
        SoundLog.logLevel = LogLevel.Error;
        base.Dispose();
    }

    private static AudioEvent Event(params string[] clips)
    {
        AudioEvent e = DataAsset.CreateInstance<AudioEvent>();
        e.AudioClips = clips.Select(c => Clip(c, 1f)).ToList();
        return e;
    }

    [Theory]
    [InlineData(0f, 1000)]
    [InlineData(-1f, 1000)]
    [InlineData(1f, 0)]
    [InlineData(2f, 0)]
    public void TheVacancyRateSkipsItsShareOfRequests(float rate, int played)
    {
        AudioEvent e = Event("a");
        e.VacancyRate = rate;
        // Rates beyond the ends act like the ends: -1 lets all 1000 requests through as 0 does,
        // and 2 stops them all as 1 does.
        Assert.Equal(played, Enumerable.Range(0, 1000).Count(_ => e.CanIPlayEvent()));
        e.VacancyRate = 0.5f;
        // With independent draws the count spreads about 16 around 500, so a bound 100 away does
        // not fail by chance.
        Assert.InRange(Enumerable.Range(0, 1000).Count(_ => e.CanIPlayEvent()), 400, 600);
    }

    [Fact]
    public void ClipsAreChosenInTurnOrAtRandomAndAnEventWithoutClipsGivesNone()
    {
        AudioEvent e = Event("a", "b", "c");
        e.RandomPlay = false;
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a"], Enumerable.Range(0, 7).Select(_ => e.SelectPlayClip()!.Name));
        AudioEvent one = Event("solo");
        one.RandomPlay = false;
        Assert.All(Enumerable.Range(0, 3), _ => Assert.Equal("solo", one.SelectPlayClip()!.Name));
        e.RandomPlay = true;
        Assert.Equal(["a", "b", "c"], Enumerable.Range(0, 200).Select(_ => e.SelectPlayClip()!.Name).Distinct().Order());

        using var log = new LogCapture();
        Assert.Null(Event().SelectPlayClip());
        AudioEvent none = Event();
        // A null list and an empty one are told apart by their messages, which appear in the order
        // of the two calls.
        none.AudioClips = null;
        Assert.Null(none.SelectPlayClip());
        Assert.Equal(["AudioEvent:SelectPlayClip AudioClips Count zero", "AudioEvent:SelectPlayClip AudioClips null"], log.OfType(LogType.Error));
    }

    [Fact]
    public void TheRunTimeStateIsNotPartOfTheAssetAndDumpDescribesIt()
    {
        AudioEvent e = Event("a", "b");
        e.ChannelId = AudioChannelId.UIChannel;
        e.Volume = 0.75f;
        e.TargetVolume = 0.5f;
        // These values differ from the defaults so that a copy which took them over would be
        // noticed.
        e.sequenceIndex = 1;
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = e.AudioClips![0];
        e.PlayingAudioSources.Add(source);
        AudioEvent copy = EngineObject.Instantiate(e);
        Assert.Equal((AudioChannelId.UIChannel, 0.75f, 2), (copy.ChannelId, copy.Volume, copy.AudioClips!.Count));
        Assert.Equal((0f, 0, 0), (copy.TargetVolume, copy.sequenceIndex, copy.PlayingAudioSources.Count));

        SoundLog.logLevel = LogLevel.Debug;
        using var log = new LogCapture();
        e.Dump();
        // The volume after the playing clip is the source's own, left at 1, and not the event's
        // 0.75.
        Assert.Equal(
            "AudioEvent: clip : a b ChannelId = UIChannel, Volume = 0.75, Pitch = 1, IsLoop = False, RandomPlay = True, VacancyRate = 0, "
            + "PlayCountLimit = 0 PlayCountExaustedBehaviour = Stop PlayingAudioSources: a volume(1)",
            Assert.Single(log.Messages).Message);
    }

    [Fact]
    public void ThePoolLendsItsSourcesInOrderAndCountsThemPerChannel()
    {
        var obj = new SceneObject("pool");
        // The object stays inactive until the limit is set, because the pool makes its sources on
        // activation.
        obj.SetActive(false);
        AudioSourcePool pool = obj.AddComponent<AudioSourcePool>();
        pool.MaxAudioSource = 3;
        obj.SetActive(true);
        Assert.Same(pool, AudioSourcePool.Instance);
        AudioSource[] made = obj.GetComponents<AudioSource>();
        Assert.Equal(3, made.Length);
        Assert.All(made, s => Assert.False(s.PlayOnAwake));

        AudioSource a = pool.RequestAudioSource(AudioChannelId.UIChannel)!;
        AudioSource b = pool.RequestAudioSource(AudioChannelId.BattleChannel)!;
        Assert.Equal([made[0], made[1]], [a, b]);
        Assert.Equal((1, 1), (pool.GetUsage(AudioChannelId.UIChannel), pool.GetUsage(AudioChannelId.BattleChannel)));
        a.Clip = Clip("x", 5f);
        a.Play();
        pool.ReclaimAudioSource(AudioChannelId.UIChannel, a);
        Assert.False(a.IsPlaying);
        Assert.Null(a.Clip);
        pool.ReclaimAudioSource(AudioChannelId.BackgroundChannel, b); // a channel that never borrowed
        // The count drops for the channel named in the call, here from 0 to -1, while the source
        // itself still goes back.
        Assert.Equal(-1, pool.GetUsage(AudioChannelId.BackgroundChannel));
        Assert.Equal(3, pool.FreeCount);

        b.Clip = Clip("left", 1f); // a clip left on a free source is cleaned when it is lent
        using (var log = new LogCapture())
        {
            // The source returned last is lent first: b comes before a and before the third
            // source, which was never lent.
            Assert.Same(b, pool.RequestAudioSource(AudioChannelId.UIChannel));
            Assert.Null(b.Clip);
            Assert.Equal(["AudioSourcePool:AudioSource pop from pool is invalid"], log.OfType(LogType.Error));
        }

        // Added to an active object, this pool starts before a limit can be set, so it makes no
        // sources and has none to lend.
        var empty = new SceneObject("empty").AddComponent<AudioSourcePool>();
        Assert.Null(empty.RequestAudioSource(AudioChannelId.UIChannel));
        Assert.Empty(empty.GetComponents<AudioSource>());
        EngineObject.Destroy(empty);
        Step();
        Assert.Null(AudioSourcePool.Instance);
    }
}
