/*
 * Tests a coin pusher game: the packed record of a coin's pose, the playback that rebuilds coins
 * from such records, and the pusher that drops coins on taps and slides a board back and forth.
 * Input comes from a ScriptedInput and time moves only through Step, so a test sets the input
 * first and then steps for the components to see it. The record tests come first because the
 * playback test compares its coins by packing them again.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Tests.Shared;

namespace QxFrame.Tests.game;

public class CoinTest : HeadlessTest
{
    /// <summary>
    /// Fifty steps make a second, so the board's cycle of 800 steps lasts 16 seconds of pushing
    /// time.
    /// </summary>
    private const float PhysicsStep = 0.02f;
    private readonly ScriptedInput _input;

    /// <summary>
    /// Goes through the private constructor so that the base class and the field receive the same
    /// input object.
    /// </summary>
    public CoinTest() : this(new ScriptedInput()) { }

    private CoinTest(ScriptedInput input) : base(input) => _input = input;

    /// <summary>
    /// Builds the template that playback and pusher copy. It is switched off before its collider
    /// and body are added, so the template itself takes no part in the simulation.
    /// </summary>
    private static SceneObject Coin()
    {
        var coin = new SceneObject("Coin");
        coin.SetActive(false);
        coin.AddComponent<CylinderCollider>();
        coin.AddComponent<Rigidbody>();
        return coin;
    }

    /// <summary>
    /// Each coordinate is stored in steps of 0.0001 as a signed 16-bit field, x highest. For
    /// example, -0.25 becomes -2500, which is F63C in two's complement, followed by 1388 for 5000
    /// and 3A98 for 15000.
    /// </summary>
    [Fact]
    public void APositionPacksIntoSixteenBitFieldsWithTheMarkerBitAndDecodesExactly()
    {
        CoinData c = CoinData.Pack(new Vector3(-0.25f, 0.5f, 1.5f), Vector3.Zero);
        Assert.Equal(((short)-2500, (short)5000, (short)15000), c.PositionFields);
        // Clearing the low 48 bits must leave just the marker at bit 48; a negative x whose sign
        // spilled upwards would show here.
        Assert.Equal(1L << 48, c.d & ~0xFFFF_FFFF_FFFFL);
        Assert.Equal(0xF63C_1388_3A98L, c.d & 0xFFFF_FFFF_FFFFL);
        Assert.Equal(new Vector3(-0.25f, 0.5f, 1.5f), c.LocalPosition);
        Assert.Equal((0, 0), (c.r, c.onlyid));
        Assert.Equal(Vector3.Zero, c.LocalEulerAngles);
    }

    /// <summary>
    /// Angles are first folded into -180 to 180 and then held to the signed 16-bit range at 0.0001
    /// a step, so the order matters: 359 folds to -1 and survives, where clamping first would give
    /// 3.2767. Fractions of a step are cut off, not rounded, since 0.9 of a step gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.75f, 1.5f, 0.75f)]
    [InlineData(-2.5f, 3.2767f, -2.5f, 3.2767f)]
    [InlineData(359, 0, -1, 0)] // a slight negative tilt as the engine reports it
    [InlineData(-0.4f, 0.5f, -0.4f, 0.5f)]
    [InlineData(10, -10, 3.2767f, -3.2768f)] // beyond the field: held at its ends
    [InlineData(-350, 190, 3.2767f, -3.2768f)] // 10 and -170 after folding
    [InlineData(0.00009f, -0.00009f, 0, 0)] // below the record's step
    public void TiltsFoldIntoAHalfTurnEitherWayAndClampToTheirFields(float x, float z, float backX, float backZ)
    {
        // The turn of 77 about Y is not kept by the record and must come back as 0.
        CoinData c = CoinData.Pack(Vector3.Zero, new Vector3(x, 77, z));
        Vector3 back = c.LocalEulerAngles;
        Assert.Equal(backX, back.X, 4);
        Assert.Equal(0, back.Y);
        Assert.Equal(backZ, back.Z, 4);

        // The playback packs a coin's tilt as the engine reports it (0 to 360) in the same way.
        var table = new SceneObject("Coins");
        CoinpusherPlayback playback = table.AddComponent<CoinpusherPlayback>();
        playback.o = Coin();
        var coin = new SceneObject("Old");
        coin.Transform.SetParent(table.Transform, false);
        coin.Transform.LocalEulerAngles = new Vector3(x, 0, z);
        Vector3 replayed = Assert.Single(playback.Replay()).LocalEulerAngles;
        // One decimal fewer than above, because here the angle has also passed through the
        // transform's rotation.
        Assert.Equal(backX, replayed.X, 3);
        Assert.Equal(backZ, replayed.Z, 3);
    }

    [Fact]
    public void ThePKeyRebuildsTheCoinsFromTheirRecordsWhichPackAgainToThemselves()
    {
        var table = new SceneObject("Coins");
        CoinpusherPlayback playback = table.AddComponent<CoinpusherPlayback>();
        playback.o = Coin();
        // Positions and tilts all lie inside the fields' range, so no clamping can hide a
        // difference.
        var poses = new[] { (new Vector3(-0.25f, 0.5f, 1.5f), Vector3.Zero), (new Vector3(0.1234f, 0.02f, -0.3f), new Vector3(1.5f, 0, 2)), (new Vector3(3, -3, 0), new Vector3(0, 0, 3.25f)) };
        foreach (var (p, e) in poses)
        {
            var coin = new SceneObject("Old");
            coin.Transform.SetParent(table.Transform, false);
            coin.Transform.LocalPosition = p;
            coin.Transform.LocalEulerAngles = e;
        }
        // The expected angles take the same trip through a rotation as those the transform
        // reports; packing the raw angles could differ by a step.
        List<CoinData> expected = poses.Select(p => CoinData.Pack(p.Item1, Rotation.ToEuler(Rotation.Euler(p.Item2)))).ToList();

        _input.Tap(KeyCode.P);
        Step(1, PhysicsStep);

        // Still three children: the old coins were replaced, not added to, and the clone names
        // below show that the new ones came from the template.
        Assert.Equal(3, table.Transform.ChildCount);
        List<Transform> coins = table.Transform.Cast<Transform>().ToList();
        Assert.All(coins, c => Assert.Equal("Coin(Clone)", c.SceneObject.Name));
        List<CoinData> again = coins.Select(c => CoinData.Pack(c.LocalPosition, c.LocalEulerAngles)).ToList();
        Assert.Equal(expected.Select(c => (c.d, c.r)), again.Select(c => (c.d, c.r)));
        Assert.Equal(new Vector3(-0.25f, 0.5f, 1.5f), coins[0].LocalPosition);
        Assert.Equal(1.5f, coins[1].LocalEulerAngles.X, 3);
    }

    [Fact]
    public void TapsDropCoinsAlongTheLineAtMostOneATenthOfASecondAndTheBoardCyclesIn800Steps()
    {
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0, 0.45f, -1.547f);
        board.AddComponent<BoxCollider>();
        board.AddComponent<Rigidbody>().IsKinematic = true;
        var coins = new SceneObject("Coins");
        CoinPusher pusher = new SceneObject("Pusher").AddComponent<CoinPusher>();
        pusher.PushObj = board;
        pusher.CoinPusherLoad = Coin();
        pusher.parent = coins.Transform;
        // The pusher's own startup runs in this step and sets the gravity and time scale checked
        // next, so the scale can be overridden only afterwards.
        Step(1, PhysicsStep);
        Assert.Equal(new Vector3(0, -10, 0), Physics.Gravity);
        Assert.Equal(1.2f, Time.TimeScale);
        Time.TimeScale = 1; // one physics step a frame from here on

        // The tap's x is held to the band from 210 to 510 and mapped linearly onto 0.4 to -0.4, so
        // 100 counts as 210, 600 as 510, and the middle, 360, gives 0.
        Assert.Equal(new Vector3(0.4f, 5, 0), pusher.DropPosition(100));
        Assert.Equal(new Vector3(-0.4f, 5, 0), pusher.DropPosition(600));
        Assert.Equal(0f, pusher.DropPosition(360).X, 5);
        // A game that draws its table elsewhere moves the band; a band drawn mirrored maps mirrored.
        (pusher.tapLeftX, pusher.tapRightX) = (400, 1200);
        Assert.Equal([0.4f, 0.4f, 0f, -0.4f, -0.4f], new float[] { 100, 400, 800, 1200, 1300 }.Select(x => pusher.DropPosition(x).X));
        (pusher.tapLeftX, pusher.tapRightX) = (1200, 400);
        Assert.Equal(-0.4f, pusher.DropPosition(400).X, 5);
        (pusher.tapLeftX, pusher.tapRightX) = (210, 510);

        // Takes two steps, one pressed and one released, so that the next call counts as a new
        // press; each tap therefore also uses up 0.04 s.
        void Tap(float x)
        {
            _input.MousePosition = new Vector2(x, 300);
            _input.MouseDown();
            Step(1, PhysicsStep);
            _input.MouseUp();
            Step(1, PhysicsStep);
        }

        Tap(100); // no pushing time has passed since the last drop (none, at time 0)
        Assert.Equal(0, coins.Transform.ChildCount);
        Step(4, PhysicsStep);
        Tap(100);
        Assert.Equal(1, coins.Transform.ChildCount);
        Assert.Equal(new Vector3(0.4f, 5, 0), coins.Transform.GetChild(0).Position);
        Tap(600); // 0.04 s of pushing time later
        Assert.Equal(1, coins.Transform.ChildCount);
        // The next press comes 0.14 s after the first drop, beyond the tenth of a second required
        // between coins.
        Step(3, PhysicsStep);
        Tap(600);
        Assert.Equal(2, coins.Transform.ChildCount);
        Assert.Equal(-0.4f, coins.Transform.GetChild(1).Position.X, 5);

        // Stopping the push freezes pushTime, and as the drop interval is measured in it, even 0.4
        // s of steps does not allow another coin.
        pusher.isPush = false;
        float held = pusher.pushTime;
        Step(20, PhysicsStep);
        Tap(300);
        Assert.Equal((held, 2), (pusher.pushTime, coins.Transform.ChildCount));
        pusher.isPush = true;

        // The board: back at phase 0, at the front half a cycle later, back after a whole one.
        pusher.pushPhase = 0;
        var z = new List<float>();
        for (int i = 0; i < 801; i++)
        {
            Step(1, PhysicsStep);
            z.Add(board.Transform.Position.Z);
        }
        Assert.Equal(-0.453f, z.Max(), 3);
        // The front is expected after about 400 of the 800 steps; the range leaves room for a step
        // or two of offset.
        Assert.InRange(z.IndexOf(z.Max()), 399, 402);
        Assert.Equal(-1.547f, z[^1], 2);
        // Past the phase limit, the phase starts again once the board is back.
        pusher.pushPhase = 15.99f;
        Assert.True(Player.StepUntil(() => pusher.pushPhase < 1, 5, PhysicsStep));
        Assert.InRange(board.Transform.Position.Z, -1.55f, -1.5f);
    }
}
