/*
 * Measures what the engine's frame loop and its routines cost. BenchmarkFrame fills the world and
 * a plain list with the same number of objects, whose updates raise one shared counter, and Setup
 * uses that counter to check that each side makes one call per object. BenchmarkRoutines builds a
 * new player around each iteration and measures both starting the routines and running them out.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame over 1,000, 10,000 or 100,000 behaviours whose update does next to nothing (it counts itself),
/// beside the same virtual calls made in a plain loop over a list.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkFrame
{
    private EnginePlayer _player = null!;
    private readonly List<PlainBase> _plain = new();
    /// <summary>
    /// Shared by Empty and Plain; Setup resets it before each check, and the benchmarks only let it
    /// grow.
    /// </summary>
    private static int s_calls;

    [Params(1_000, 10_000, 100_000)]
    public int Count;

    public sealed class Empty : Behaviour
    {
        protected override void Update() => s_calls++;
    }

    /// <summary>
    /// The list holds this abstract type, so PlainLoop calls Update virtually.
    /// </summary>
    public abstract class PlainBase
    {
        public abstract void Update();
    }

    public sealed class Plain : PlainBase
    {
        public override void Update() => s_calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        for (int i = 0; i < Count; i++)
        {
            new SceneObject("o" + i).AddComponent<Empty>();
            _plain.Add(new Plain());
        }
        _player.StepFrame(); // start them all

        // Cleared because the starting frame may already have counted updates.
        s_calls = 0;
        PlainLoop();
        int plain = s_calls;
        s_calls = 0;
        EngineFrame();
        if (plain != Count || s_calls != Count)
            throw new InvalidOperationException("the plain loop made " + plain + " calls and the frame " + s_calls + ", not " + Count);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        List<PlainBase> list = _plain;
        for (int i = 0; i < list.Count; i++)
            list[i].Update();
    }

    [Benchmark]
    public void EngineFrame() => _player.StepFrame(1f / 30f);
}

/// <summary>Starting 10,000 routines and stepping them through a few frames.</summary>
[MemoryDiagnoser]
public class BenchmarkRoutines
{
    private EnginePlayer _player = null!;
    private Behaviour _host = null!;

    public class Host : Behaviour;

    /// <summary>
    /// Three yields take four steps to finish, the last one running past the final yield. Four
    /// frames are therefore enough, whether or not StartRoutine already takes the first step.
    /// </summary>
    private static IEnumerator ThreeFrames()
    {
        yield return null;
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Runs outside the measured time, so each iteration begins with a host that has no routines
    /// left over.
    /// </summary>
    [IterationSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        _host = new SceneObject("host").AddComponent<Host>();
    }

    [IterationCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public void StartAndRunTenThousandRoutines()
    {
        for (int i = 0; i < 10_000; i++)
            _host.StartRoutine(ThreeFrames());
        for (int f = 0; f < 4; f++)
            _player.StepFrame(1f / 30f);
    }
}
