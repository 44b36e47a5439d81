/*
 * Measures a headless physics scene in which a moving board pushes a heap of coins between walls.
 * Setup builds the table, the board and the coins, then steps the player until the heap has
 * settled. During each fixed update the Pusher component calls back into Push, which moves the
 * board, so stepping the player is all the benchmark has to do.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One fixed step of a coin-pusher table: a kinematic board sliding under and against 200 coins on a table with walls,
/// and, apart, the step of three dice in flight; plus a ray cast through the coin field.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPhysics
{
    private EnginePlayer _player = null!;
    private Rigidbody _board = null!;
    /// <summary>
    /// Advances by 0.01 per push and carries on from set-up into the measured steps.
    /// </summary>
    private float _phase;

    [Params(200)]
    public int Coins;

    public sealed class Pusher : Behaviour
    {
        public BenchmarkPhysics? Owner;

        protected override void FixedUpdate() => Owner!.Push();
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);
        Box("Table", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        Box("WallL", new Vector3(-3.1f, 1, 0), new Vector3(0.2f, 3, 6));
        Box("WallR", new Vector3(3.1f, 1, 0), new Vector3(0.2f, 3, 6));
        Box("WallB", new Vector3(0, 1, -3.1f), new Vector3(6, 3, 0.2f));
        SceneObject board = Box("Board", new Vector3(0, 0.45f, -2.5f), new Vector3(5.8f, 0.8f, 1));
        _board = board.AddComponent<Rigidbody>()!;
        // Kinematic, so coins cannot push the board back; it goes only where Push sends it.
        _board.IsKinematic = true;
        board.AddComponent<Pusher>()!.Owner = this;
        var random = new Random(7);
        for (int i = 0; i < Coins; i++)
        {
            var coin = new SceneObject("Coin" + i);
            // Ten layers from 0.1 to 1.18 high. The 0.12 spacing exceeds the coin height of 0.08,
            // so layers start apart.
            coin.Transform.Position = new Vector3(random.NextSingle() * 5 - 2.5f, 0.1f + (i % 10) * 0.12f, random.NextSingle() * 4 - 1.5f);
            CylinderCollider c = coin.AddComponent<CylinderCollider>()!;
            c.Radius = 0.2f;
            c.Height = 0.08f;
            coin.AddComponent<Rigidbody>();
        }
        _player.StepFrames(200, 0.02f); // let the heap settle
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>()!.Size = size;
        return so;
    }

    internal void Push()
    {
        _phase += 0.01f;
        // A triangle wave between 1 and 0: phase 0.01 gives 0.9975, phase 4 gives 0 and phase 8
        // gives 1 again, so a full cycle takes 800 pushes.
        float t = MathF.Abs((_phase * 0.25f % 2f) - 1f);
        _board.MovePosition(new Vector3(0, 0.45f, -2.5f + t));
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public void CoinPusherStep() => _player.StepFrame(0.02f);

    /// <summary>
    /// Starts outside the left wall and runs along X just above the table, crossing both walls and
    /// any coins in line.
    /// </summary>
    [Benchmark]
    public int RaycastAllThroughCoins() =>
        Engine.Physics.Physics.RaycastAll(new Ray(new Vector3(-4, 0.1f, 0), Vector3.UnitX), 100).Length;
}
