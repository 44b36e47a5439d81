/*
 * Throws three dice and checks that a recording of their motion ends by itself once they come to
 * rest. DiceSampler stores poses in FixedUpdate while Recording is set, and clears the flag in the
 * first step where no die has changed. The test clones an inactive template, launches the clone's
 * dice with seeded velocities, hands their transforms to the sampler, and steps until the flag
 * drops. It then checks that the dice sleep where the recording left them.
 */
using System.Numerics;
using Engine.Physics;
using Tests.Shared;

namespace Engine.Tests.Physics;

/// <summary>Samples the dice in every fixed step, before the simulation advances, the way a throw recorder does.</summary>
public sealed class DiceSampler : Behaviour
{
    public Transform[] Dice = [];
    /// <summary>
    /// One list per die, so Dice may hold at most three entries.
    /// </summary>
    public readonly List<Vector3>[] Positions = [new(), new(), new()];
    public readonly List<Quaternion>[] Rotations = [new(), new(), new()];
    public bool Recording;
    public int FrameCount;
    /// <summary>
    /// Stays -1 until the recording ends, then holds the number of steps recorded before the ending
    /// one.
    /// </summary>
    public int EndedAt = -1;

    protected override void FixedUpdate()
    {
        if (!Recording)
            return;
        bool changed = false;
        for (int i = 0; i < Dice.Length; i++)
        {
            Vector3 p = Dice[i].LocalPosition;
            Quaternion q = Dice[i].LocalRotation;
            List<Vector3> ps = Positions[i];
            List<Quaternion> qs = Rotations[i];
            // The comparison is with the last stored pose, not the previous step's, so slow drift
            // adds up until it counts. The squared limit 1e-10 means 0.00001 units, and an empty
            // list counts as moved.
            bool moved = ps.Count == 0 || Vector3.DistanceSquared(ps[^1], p) >= 1e-10f;
            // A dot product of 0.999999 corresponds to a turn of about 0.16 degrees.
            bool turned = qs.Count == 0 || Quaternion.Dot(qs[^1], q) <= 0.999999f;
            // Either change stores both values, which keeps the two lists of a die equally long.
            if (moved || turned)
            {
                ps.Add(p);
                qs.Add(q);
                changed = true;
            }
        }
        // One still step for all the dice together is enough to end the recording; a single moving
        // die keeps it going.
        if (!changed)
        {
            Recording = false;
            EndedAt = FrameCount;
        }
        FrameCount++;
    }
}

public sealed class RecordingTest : HeadlessTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ARecordedThrowOfThreeDiceEndsBecauseEveryDieComesToRest(int seed)
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -60, 0);
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<BoxCollider>()!.Size = new Vector3(60, 1, 60);

        var template = new SceneObject("DiceSet");
        for (int i = 0; i < 3; i++)
        {
            var die = new SceneObject("Die" + i);
            die.Transform.SetParent(template.Transform, false);
            // Places the dice at x = -1.5, 0 and 1.5, leaving gaps between the unit cubes.
            die.Transform.LocalPosition = new Vector3(i * 1.5f - 1.5f, 0, 0);
            die.Transform.LocalEulerAngles = new Vector3(i * 37, i * 53, i * 11);
            die.AddComponent<BoxCollider>();
            die.AddComponent<Rigidbody>()!.Mass = 5;
        }
        // Only the clone is activated, so the template's own dice take no part in the throw.
        template.SetActive(false);

        var start = new SceneObject("TrStart");
        start.Transform.Position = new Vector3(0, 3, -5);
        DiceSampler sampler = new SceneObject("Recorder").AddComponent<DiceSampler>()!;

        SceneObject set = EngineObject.Instantiate(template);
        set.SetActive(true);
        set.Transform.SetParent(start.Transform, false);
        // The local pose is reset after parenting, so the set sits exactly at the start point.
        set.Transform.LocalScale = Vector3.One;
        set.Transform.LocalEulerAngles = Vector3.Zero;
        set.Transform.LocalPosition = Vector3.Zero;
        // A fixed seed makes each case repeat the same launch velocities.
        var random = new Random(seed);
        var dice = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            dice[i] = set.Transform.GetChild(i);
            Rigidbody body = dice[i].SceneObject.GetComponent<Rigidbody>()!;
            Assert.Equal(5, body.Mass); // copied with the template
            body.AddForce(new Vector3(0, 0, 1) * 1000);
            // Setting the velocity after the force does not cancel the force, which still acts in
            // the next step.
            body.Velocity = new Vector3(random.NextSingle() * 20 - 10, 35, random.NextSingle() * 20 - 10);
        }
        sampler.Dice = dice;
        sampler.Recording = true;

        Assert.True(Player.StepUntil(() => !sampler.Recording, maxFrames: 30 * 30), "the recording never ended");
        Vector3[] ends = dice.Select(d => d.Position).ToArray();
        Rigidbody[] bodies = dice.Select(d => d.SceneObject.GetComponent<Rigidbody>()!).ToArray();
        // The recording may end on a step of near-stillness; sleep follows and keeps the dice where they stopped.
        Assert.True(Player.StepUntil(() => bodies.All(b => b.IsSleeping()), maxFrames: 60));
        for (int i = 0; i < 3; i++)
        {
            // The last movement before sleep may shift a die only slightly from where the
            // recording stopped.
            Assert.True(Vector3.Distance(ends[i], dice[i].Position) < 0.01f);
            Assert.InRange(dice[i].Position.Y, 0.45f, 0.55f);
        }
        Assert.True(sampler.Positions[0].Count > 20, "the dice flew before they settled");
        // The step that ended the recording added nothing; every die's lists are as long as its motion.
        for (int i = 0; i < 3; i++)
            Assert.Equal(sampler.Positions[i].Count, sampler.Rotations[i].Count);
        // Each recorded step adds at most one entry per die, and a die at rest adds none, so no
        // list can be longer than the count of steps.
        Assert.True(sampler.EndedAt >= sampler.Positions.Max(p => p.Count));
    }
}
