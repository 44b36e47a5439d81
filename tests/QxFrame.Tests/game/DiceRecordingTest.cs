/*
 * Throws dice under real physics, records them with the recorder, and checks that the records play
 * back as they were seen. A throw is arranged on the template, recorded by stepping the engine
 * until the recorder stops, and returned with the poses that PoseLog gathered alongside. PoseLog
 * is driven by the class-wide frame count of CreateResult, so that count and the log must be reset
 * before they are reused. The long test then sends the records through a content bundle and
 * replays them in an emptied scene; the short one checks how a recording ends.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Content.Build;
using Tests.Shared;

namespace QxFrame.Tests.game;

/// <summary>Logs every die's pose at each step the recorder samples, as the recorder saw it.</summary>
public sealed class PoseLog : Behaviour
{
    /// <summary>
    /// One list per die, indexed like CreateResult.Dice; the three grow together, so the length of
    /// the first stands for all.
    /// </summary>
    public readonly List<(Vector3 P, Quaternion Q)>[] Poses = [new(), new(), new()];

    /// <summary>
    /// The recorder's frame count decides when to log: a pose is added only while the log is
    /// shorter than that count, so entry k belongs to the recorder's sample k + 1 and nothing is
    /// logged between recordings.
    /// </summary>
    protected override void FixedUpdate()
    {
        // Runs after the recorder in the same step, before the simulation moves the dice.
        while (Poses[0].Count < CreateResult.FrameCount)
        {
            for (int i = 0; i < 3; i++)
                Poses[i].Add((CreateResult.Dice[i].LocalPosition, CreateResult.Dice[i].LocalRotation));
        }
    }

    /// <summary>
    /// Must run for each new recording, since entries left from the last throw would count as
    /// samples already logged and hold back new ones.
    /// </summary>
    public void Clear()
    {
        foreach (var p in Poses)
            p.Clear();
    }
}

public class DiceRecordingTest : HeadlessTest
{
    private const float PhysicsStep = 0.02f;
    /// <summary>
    /// Wanted faces for dice 1 to 3, cycled over the throws: throw 7 uses entry 7 % 5 = 2, which is
    /// (4, 5, 1).
    /// </summary>
    private static readonly (int, int, int)[] s_wanted = [(1, 2, 3), (6, 6, 6), (4, 5, 1), (2, 2, 2), (3, 6, 5)];

    /// <summary>
    /// Raw is indexed by die first and step second, and holds every sampled pose, including those
    /// the record leaves out.
    /// </summary>
    private sealed record Throw(string Name, DiceResultAsset Record, (Vector3 P, Quaternion Q)[][] Raw);

    private readonly CreateResult _recorder;
    private readonly PoseLog _log;
    private readonly SceneObject _template;

    /// <summary>
    /// The recorder is built inactive so that its template, playback and start transform are set
    /// before its hooks run. PoseLog is created after it, as the log relies on running later in the
    /// same step.
    /// </summary>
    public DiceRecordingTest()
    {
        CreateResult.FrameCount = 0; // class-wide: an earlier test's recording must not reach the log
        DiceFixture.Table();
        _template = DiceFixture.DiceSet();
        var start = new SceneObject("TrStart");
        var recorder = new SceneObject("Recorder");
        recorder.SetActive(false);
        _recorder = recorder.AddComponent<CreateResult>();
        _recorder.DiceTemplate = _template;
        _recorder.DicePlayBack = DiceFixture.Playback();
        _recorder.TrStart = start.Transform;
        recorder.SetActive(true);
        _log = new SceneObject("PoseLog").AddComponent<PoseLog>();
        Step(1, PhysicsStep); // their start hooks: the gravity is set
    }

    /// <summary>The template's dice placed for one throw; seed 0 drops a die onto one that lies still.</summary>
    private void Arrange(int seed)
    {
        // Seeding by throw number makes each throw's placement repeatable, provided the order of
        // the NextSingle calls stays the same.
        var random = new Random(seed);
        for (int i = 0; i < 3; i++)
        {
            Transform die = _template.Transform.GetChild(i);
            if (seed == 0)
            {
                // Die 3 lies on the table; die 1 falls onto its edge after it has come to rest.
                (Vector3 p, Vector3 e) = i switch
                {
                    0 => (new Vector3(2.3f, 14, -1), new Vector3(20, 30, 40)),
                    1 => (new Vector3(-3, 1.5f, 0), new Vector3(0, 10, 0)),
                    _ => (new Vector3(2, 0.5f, 0), Vector3.Zero),
                };
                die.LocalPosition = p;
                die.LocalEulerAngles = e;
                continue;
            }
            // The dice start around x = -1.8, 0 and 1.8, each shifted by up to half a unit in x
            // and z, at heights from 1.5 to 4.5.
            die.LocalPosition = new Vector3((i - 1) * 1.8f + random.NextSingle() - 0.5f, 1.5f + random.NextSingle() * 3, random.NextSingle() - 0.5f);
            die.LocalEulerAngles = new Vector3(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
        }
    }

    /// <summary>A throw recorded as the recorder's panel does it, or null when a die ended on no face.</summary>
    private Throw? Record(int seed)
    {
        // The poses go onto the template, so this has to come before CreateDice.
        Arrange(seed);
        if (EngineObject.IsAlive(_recorder.DiceObj))
            EngineObject.Destroy(_recorder.DiceObj);
        _recorder.DiceObj = _recorder.CreateDice();
        _recorder.StartRecords();
        _log.Clear();
        Assert.True(Player.StepUntil(() => !_recorder.RecordStart, 3000, PhysicsStep), "the recording did not end");
        _recorder.ViewRecords();
        // ViewRecords leaves a playback component on DiceObj only when the throw could be read;
        // its absence is how a die on no face shows up here.
        ResultPlayBack? replay = _recorder.DiceObj!.GetComponent<ResultPlayBack>();
        if (replay is null)
            return null;
        Step(1, PhysicsStep); // the dice set goes at the end of the frame
        // The poses are copied to arrays because the log's lists are cleared and refilled by the
        // next throw.
        return new Throw("throw" + seed, replay.Curr!, _log.Poses.Select(p => p.ToArray()).ToArray());
    }

    /// <summary>
    /// The limits are a distance of 0.00001 units and, for unit quaternions, a turn of about 0.16
    /// degrees. The dot product keeps its sign, so q and -q count as moved although they are the
    /// same rotation.
    /// </summary>
    private static bool Moved((Vector3 P, Quaternion Q) from, (Vector3 P, Quaternion Q) to) =>
        Vector3.DistanceSquared(from.P, to.P) >= 1e-10f || Quaternion.Dot(from.Q, to.Q) <= 0.999999f;

    /// <summary>
    /// Comparing bit patterns demands exact equality without any tolerance, and even tells 0 from
    /// -0.
    /// </summary>
    private static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    private static int[] Bits(Quaternion q) =>
        [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    private static void AssertSame(DiceResultAsset expected, DiceResultAsset actual)
    {
        // Readable points Poss and Quaternions at the persisted lists, so it must run on both
        // records before they are indexed.
        expected.Readable();
        actual.Readable();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected.Poss[i].SelectMany(Bits), actual.Poss[i].SelectMany(Bits));
            Assert.Equal(expected.Quaternions[i].SelectMany(Bits), actual.Quaternions[i].SelectMany(Bits));
        }
        Assert.Equal(expected.CollisionFrame, actual.CollisionFrame);
        Assert.Equal(expected.OriginResult, actual.OriginResult);
        Assert.Equal(expected.FixedDeltaTime, actual.FixedDeltaTime);
        Assert.Equal(expected.RecorderName, actual.RecorderName);
    }

    [Fact]
    public void TwentyRecordedThrowsSurviveABundleAndReplayStepForStepOnTheWantedFaces()
    {
        var throws = new List<Throw>();
        // Throws that end on no face are skipped, so up to 40 seeds are tried to get 20. Seed 0
        // must be among the good ones, because the scripted throw is looked up as the first entry.
        for (int seed = 0; throws.Count < 20 && seed < 40; seed++)
        {
            if (Record(seed) is { } t)
                throws.Add(t);
        }
        Assert.Equal(20, throws.Count);
        Assert.Equal("throw0", throws[0].Name);

        // The scripted throw has a die that rests a while and then is knocked again.
        Throw knocked = throws[0];
        // Looks for a die with at least ten still steps in a row followed by a moving one; a
        // shorter rest resets the count. This covers a pose list that has to hold its place
        // through a pause.
        bool restedThenMoved = Enumerable.Range(0, 3).Any(i =>
        {
            var raw = knocked.Raw[i];
            int still = 0;
            for (int k = 1; k < raw.Length; k++)
            {
                if (!Moved(raw[k - 1], raw[k]))
                    still++;
                else if (still >= 10)
                    return true;
                else
                    still = 0;
            }
            return false;
        });
        Assert.True(restedThenMoved, "no die of the scripted throw rested and moved again");
        // The second sound starts with the fourth collision, so some throw needs more than three
        // for the sound check below to mean anything.
        Assert.Contains(throws, t => t.Record.CollisionFrame.Count > 3);

        // Written, built into a bundle and loaded back: unchanged.
        var source = Path.Combine(DataRoot, "content");
        foreach (Throw t in throws)
            DataAssetWriter.WriteFile(t.Record, Path.Combine(source, "dice", t.Name + DataAssetWriter.FileSuffix));
        ContentBuildResult build = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = source, OutputFolder = Path.Combine(DataRoot, "out") });
        Assert.True(build.Succeeded, string.Join("\n", build.Errors));
        // The bundle carries the name of the source subfolder the records were written to.
        AssetBundle bundle = AssetBundle.LoadFromFile(Path.Combine(DataRoot, "out", "AssetBundles", ContentBuilder.DefaultPlatformFolder, "dice"))!;
        var loaded = throws.Select(t => bundle.LoadAsset<DiceResultAsset>(t.Name)!).ToList();
        for (int j = 0; j < throws.Count; j++)
            AssertSame(throws[j].Record, loaded[j]);

        // Replayed without physics: nothing of the recording scene is left.
        foreach (SceneObject root in SceneManager.ActiveScene.GetRootObjects())
            EngineObject.Destroy(root);
        // Destroyed objects go at the end of the frame, so one step clears the scene before the
        // playback is built.
        Step(1, PhysicsStep);
        ResultPlayBack playback = DiceFixture.LivePlayback();
        // The playback needs a first frame before it plays, because fixed updates skip components
        // that have not started.
        Step(1, PhysicsStep);
        var rung = new List<(int Step, int Sound)>();
        // Both sound callbacks capture this variable and the replay loop advances it, so each
        // sound is noted with the step it rang in.
        int step = 0;
        playback.AudioEffect1 = () => rung.Add((step, 1));
        playback.AudioEffect2 = () => rung.Add((step, 2));
        for (int j = 0; j < loaded.Count; j++)
        {
            DiceResultAsset record = loaded[j];
            var raw = throws[j].Raw;
            var (w1, w2, w3) = s_wanted[j % s_wanted.Length];
            rung.Clear();
            playback.PlayBack(record, w1, w2, w3, null);
            // Holds the last pose kept for each die. Comparing with it, and not with the previous
            // step, lets a slow drift add up until it counts as movement.
            var last = raw.Select(r => r[0]).ToArray();
            for (step = 1; ; step++)
            {
                Step(1, PhysicsStep);
                if (!playback.IsStartPlayBack)
                    break;
                int k = step - 1;
                for (int i = 0; i < 3; i++)
                {
                    var shown = (playback.Dice[i].LocalPosition, playback.Dice[i].LocalRotation);
                    var seen = raw[i][k];
                    if (Moved(last[i], seen) || k == 0)
                    {
                        // The recorder kept this pose: shown exactly at the same step.
                        Assert.Equal(Bits(seen.P), Bits(shown.LocalPosition));
                        Assert.Equal(Bits(seen.Q), Bits(shown.LocalRotation));
                        last[i] = seen;
                    }
                    else
                        Assert.False(Moved(seen, shown), "die " + (i + 1) + " of " + throws[j].Name + " is off at step " + k);
                }
            }
            // Entries 0 to entries - 1 take one step each and one more step finds nothing left, so
            // 55 entries end at step 56.
            int entries = record.Poss.Max(p => p.Count);
            Assert.Equal(entries + 1, step);
            // Collisions noted after the last kept pose are never reached by the playback, so they
            // are left out of the expected sounds.
            int[] expectedSteps = record.CollisionFrame.Where(c => c <= entries).ToArray();
            Assert.Equal(expectedSteps, rung.Select(r => r.Step));
            Assert.Equal(expectedSteps.Select((_, n) => n <= 2 ? 1 : 2), rung.Select(r => r.Sound));
            Assert.Equal([w1, w2, w3], playback.Dice.Select(DiceFixture.TopPip));
            // The die itself still lies on the recorded face; only its pips were moved to show the
            // wanted one.
            Assert.Equal(record.OriginResult, playback.Dice.Select(ResultAngle.FindResult));
        }
    }

    [Fact]
    public void ARecordingEndsInTheFirstStillStepAndContactsInOneStepCountOnce()
    {
        Throw t = Record(3) ?? throw new Xunit.Sdk.XunitException("the throw ended on no face");
        DiceResultAsset record = t.Record;
        int steps = t.Raw[0].Length;
        // The still step that ended the recording added nothing.
        Assert.True(record.Poss.Max(p => p.Count) < steps);
        // The last two logged poses of each die must agree within the limits of Moved, which makes
        // the final step the still one.
        Assert.False(Enumerable.Range(0, 3).Any(i => Moved(t.Raw[i][^2], t.Raw[i][^1])));
        Assert.Equal(PhysicsStep, record.FixedDeltaTime);
        // Equality with the distinct, ordered list proves both that no step is noted twice and
        // that the steps ascend.
        Assert.Equal(record.CollisionFrame.Distinct().Order(), record.CollisionFrame);
        Assert.All(record.CollisionFrame, c => Assert.InRange(c, 1, steps + 1));
        Assert.Equal("Recorder", record.RecorderName);
    }
}
