using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using QxAction;

namespace Bench;

/// <summary>
/// 10,000 colour nodes bound to scene objects, each running for ever a sequence of an eased move, an eased scale and an
/// eased fade (one second each), stepped by the action manager and by whole headless frames; beside a plain loop that
/// computes the same eased values and writes them to the same transforms and canvas groups.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkActions
{
    private const int Count = 10_000;
    private const float Dt = 1f / 30f;

    private EnginePlayer _player = null!;
    private CCActionManager _manager = null!;
    private readonly List<Transform> _transforms = new();
    private readonly List<CanvasGroup> _alphas = new();
    private readonly List<Vector3> _starts = new();
    private float _plainTime;

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        QxActionBehaviour.Clear();
        _manager = QxActionBehaviour.GetActionManagerInstance();
        new SceneObject("driver").AddComponent<QxActionBehaviour>();
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("n" + i);
            go.Transform.LocalPosition = new Vector3(i % 100, i / 100, 0);
            var node = new CCNodeRGBA();
            node.CombineGameObject(go);
            node.RunAction(new CCRepeatForever(new CCSequence(
                new CCEaseSineInOut(new CCMoveBy(1f, new CCPoint(10, 5))),
                new CCEaseBackOut(new CCScaleTo(1f, 2f)),
                new CCEaseCubicIn(new CCFadeTo(1f, 0)))));
            node.Opacity = 255; // the canvas group exists from here on, as it does after the first fade
            _transforms.Add(go.Transform);
            _alphas.Add(go.GetComponent<CanvasGroup>()!);
            _starts.Add(go.Transform.LocalPosition);
        }
        _player.StepFrame(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QxActionBehaviour.Clear();
        _player.Dispose();
    }

    /// <summary>The same eased values by hand: the phase of the three-second cycle decides which property is written.</summary>
    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        _plainTime += Dt;
        float cycle = _plainTime % 3f;
        int phase = (int)cycle;
        float t = cycle - phase;
        for (int i = 0; i < _transforms.Count; i++)
        {
            Transform tr = _transforms[i];
            switch (phase)
            {
                case 0:
                    tr.LocalPosition = _starts[i] + new Vector3(10, 5, 0) * CCEaseMath.SineInOut(t);
                    break;
                case 1:
                    float s = 1f + (2f - 1f) * CCEaseMath.BackOut(t);
                    tr.LocalScale = new Vector3(s, s, tr.LocalScale.Z);
                    break;
                default:
                    float e = (float)Math.Pow(t, 3.0);
                    _alphas[i].Alpha = (byte)(255f + (0f - 255f) * e) / 255f;
                    break;
            }
        }
    }

    [Benchmark]
    public void ActionManagerStep() => _manager.Update(Dt);

    [Benchmark]
    public void HeadlessFrame() => _player.StepFrame(Dt);
}
