using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One headless frame over 10,000 behaviours with an empty update, beside the same virtual calls in a plain loop.</summary>
[MemoryDiagnoser]
public class BenchmarkFrame
{
    private const int Count = 10_000;
    private EnginePlayer _player = null!;
    private readonly List<Plain> _plain = new();

    public class Empty : Behaviour
    {
        protected override void Update() { }
    }

    public abstract class PlainBase
    {
        public abstract void Update();
    }

    public sealed class Plain : PlainBase
    {
        public override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        var root = new SceneObject("root");
        for (int i = 0; i < Count; i++)
        {
            new SceneObject("o" + i).AddComponent<Empty>();
            _plain.Add(new Plain());
        }
        _player.StepFrame(); // start them all
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        List<Plain> list = _plain;
        for (int i = 0; i < list.Count; i++)
        {
            PlainBase p = list[i];
            p.Update();
        }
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

    private static IEnumerator ThreeFrames()
    {
        yield return null;
        yield return null;
        yield return null;
    }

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
