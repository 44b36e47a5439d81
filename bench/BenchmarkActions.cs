using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using QxAction;

namespace Bench;

/// <summary>
/// 1,000, 10,000 or 100,000 colour nodes bound to scene objects, each running a sequence of an eased move, an eased
/// scale and an eased fade (one second each) in one of the trees games build around it (<see cref="Shape"/>): for ever,
/// repeated a number of times, in a spawn beside a delay as long, with an eased turn in place of the move, with a
/// callback at the end of each pass, with an eased tint in place of the fade, or for ever under a speed; stepped by the action manager and by whole headless frames, beside two
/// hand-written tween loops that compute the same eased values (and call the same callback). The baseline writes them
/// through the nodes' own setters, as a game programmer tweening these nodes by hand would: the node keeps its
/// position, turn, scale, opacity and colour (scripts read them back) and mirrors them onto the transform, canvas group
/// and canvas renderers, which is what the actions write. The lower reference writes only the transforms and canvas
/// groups, leaving the nodes' own values stale (and, as the objects have no renderers, writes no tint). The set-up steps
/// the actions and both loops through two cycles and checks that they leave the same positions, turns, scales, alphas
/// and colours, on the nodes and on the scene objects, and the same calls.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkActions
{
    private const float Dt = 1f / 30f;
    private static readonly Vector3 s_move = new(10, 5, 0);

    private EnginePlayer _player = null!;
    private CCActionManager _manager = null!;
    private CCNodeRGBA[] _nodes = null!;
    private Transform[] _transforms = null!;
    private CanvasGroup[] _alphas = null!;
    private Vector3[] _starts = null!;
    private Vector3[] _moveFrom = null!;
    private float[] _turnFrom = null!, _scaleFrom = null!, _alphaFrom = null!;
    private CCColor3B[] _tintFrom = null!;

    // The hand-written loops' clock: the first step starts the cycle, later ones add their delta.
    private bool _plainStarted;
    private float _plainElapsed;
    private int _plainPhase;

    [Params(1_000, 10_000, 100_000)]
    public int Count;

    /// <summary>The tree around the sequence: see <see cref="Tree"/>.</summary>
    [Params("forever", "repeat", "spawn", "rotate", "callback", "tint", "speed")]
    public string Shape = "forever";

    // The speed shape's rate, and the colour the tint shape tints to.
    private const float Rate = 1.5f;
    private static readonly CCColor3B s_tint = new(0, 128, 255);

    // Passes of the repeated shape: more than any run of the benchmark steps.
    private const uint RepeatTimes = 100_000;

    // What the callbacks count, the loops' and the actions' alike.
    private long _calls;
    private Action? _callback;

    private CCAction Tree()
    {
        CCActionInterval first = Shape == "rotate"
            ? new CCEaseSineInOut(new CCRotateBy(1f, 90f))
            : new CCEaseSineInOut(new CCMoveBy(1f, new CCPoint(10, 5)));
        CCActionInterval scale = new CCEaseBackOut(new CCScaleTo(1f, 2f));
        CCActionInterval fade = Shape == "tint" ? new CCEaseCubicIn(new CCTintTo(1f, s_tint.R, s_tint.G, s_tint.B)) : new CCEaseCubicIn(new CCFadeTo(1f, 0));
        return Shape switch
        {
            "speed" => new CCSpeed(new CCRepeatForever(new CCSequence(first, scale, fade)), Rate),
            "repeat" => new CCRepeat(new CCSequence(first, scale, fade), RepeatTimes),
            "spawn" => new CCRepeatForever(new CCSpawn(new CCSequence(first, scale, fade), new CCDelayTime(3f))),
            "callback" => new CCRepeatForever(new CCSequence(first, scale, fade, new CCCallFunc(_callback ??= () => _calls++))),
            _ => new CCRepeatForever(new CCSequence(first, scale, fade)),
        };
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        QxActionBehaviour.Clear();
        _manager = QxActionBehaviour.GetActionManagerInstance();
        new SceneObject("driver").AddComponent<QxActionBehaviour>();
        _nodes = new CCNodeRGBA[Count];
        _transforms = new Transform[Count];
        _alphas = new CanvasGroup[Count];
        _starts = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("n" + i);
            go.Transform.LocalPosition = new Vector3(i % 100, i / 100, 0);
            var node = new CCNodeRGBA();
            node.CombineGameObject(go);
            node.RunAction(Tree());
            node.Opacity = 255; // the canvas group exists from here on, as it does after the first fade
            _nodes[i] = node;
            _transforms[i] = go.Transform;
            _alphas[i] = go.GetComponent<CanvasGroup>()!;
            _starts[i] = go.Transform.LocalPosition;
        }
        _player.StepFrame(Dt); // the actions' first step
        CheckBothSidesAgree();
    }

    // Mid-phase instants of the first two cycles: moving, scaling and fading, then the same again from where the first
    // cycle ended.
    private static readonly int[] s_checkSteps = [16, 46, 76, 106, 136, 166];

    private void CheckBothSidesAgree()
    {
        var byActions = new List<float[]>();
        _calls = 0;
        for (int step = 2; step <= s_checkSteps[^1]; step++)
        {
            ActionManagerStep();
            if (s_checkSteps.Contains(step))
                byActions.Add(Snapshot());
        }
        long calls = _calls;
        // The checks end half way through the second pass.
        if (Shape == "callback" && calls != Count)
            throw new InvalidOperationException("The actions called back " + calls + " times in one pass of " + Count + " nodes.");
        CheckLoop(nameof(NodeLoop), NodeLoop, byActions, calls);
        CheckLoop(nameof(PlainLoop), PlainLoop, byActions, calls);
    }

    // Puts the nodes and objects back at their start, runs the loop from there and compares it with the actions.
    // The transform-only loop leaves the nodes' own values where the reset put them: only the objects are compared.
    private void CheckLoop(string name, Action loop, List<float[]> byActions, long calls)
    {
        for (int i = 0; i < Count; i++)
        {
            _nodes[i].Position = new CCPoint(_starts[i].X, _starts[i].Y);
            _nodes[i].Rotation = 0f;
            _nodes[i].Scale = 1f;
            _nodes[i].Opacity = 255;
            _nodes[i].Color = CCColor3B.White;
        }
        _calls = 0;
        _moveFrom = (Vector3[])_starts.Clone();
        _turnFrom = new float[Count];
        _scaleFrom = Enumerable.Repeat(1f, Count).ToArray();
        _alphaFrom = Enumerable.Repeat(255f, Count).ToArray();
        _tintFrom = Enumerable.Repeat(CCColor3B.White, Count).ToArray();
        (_plainStarted, _plainElapsed, _plainPhase) = (false, 0f, 0);
        bool nodesToo = name == nameof(NodeLoop);
        int k = 0;
        for (int step = 1; step <= s_checkSteps[^1]; step++)
        {
            loop();
            if (!s_checkSteps.Contains(step))
                continue;
            float[] plain = Snapshot(), actions = byActions[k++];
            for (int j = 0; j < plain.Length; j++)
            {
                if (!nodesToo && j % Fields >= 5)
                    continue;
                if (MathF.Abs(plain[j] - actions[j]) > 2e-3f)
                    throw new InvalidOperationException(name + ", step " + step + ", item " + j / Fields + ", value " + j % Fields + ": the loop gives " + plain[j] + " and the actions " + actions[j]);
            }
        }
        if (_calls != calls)
            throw new InvalidOperationException(name + " called back " + _calls + " times, the actions " + calls);
    }

    // The object's x, y, turn, scale and alpha, then the node's own x, y, turn, scale, opacity and colour.
    private const int Fields = 13;

    private float[] Snapshot()
    {
        var values = new float[Count * Fields];
        for (int i = 0; i < Count; i++)
        {
            Vector3 p = _transforms[i].LocalPosition;
            CCNodeRGBA node = _nodes[i];
            Span<float> v = values.AsSpan(i * Fields, Fields);
            (v[0], v[1], v[2], v[3], v[4]) = (p.X, p.Y, _transforms[i].LocalEulerAngles.Z, _transforms[i].LocalScale.X, _alphas[i].Alpha);
            (v[5], v[6], v[7], v[8], v[9]) = (node.Position.X, node.Position.Y, node.Rotation, node.Scale, node.Opacity);
            (v[10], v[11], v[12]) = (node.Color.R, node.Color.G, node.Color.B);
        }
        return values;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QxActionBehaviour.Clear();
        _player.Dispose();
    }

    /// <summary>
    /// The same tweens by hand, written through the nodes' setters: the time within the three-second cycle picks the
    /// property, which goes from where the previous cycle left it; a phase that ends is written at its end value first,
    /// as the sequence does.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void NodeLoop() => Tween(true);

    /// <summary>The same loop writing only the transforms and canvas groups (the nodes' own values go stale).</summary>
    [Benchmark]
    public void PlainLoop() => Tween(false);

    private void Tween(bool nodes)
    {
        if (!_plainStarted)
            _plainStarted = true;
        else
            _plainElapsed += Shape == "speed" ? Rate * Dt : Dt;
        if (_plainElapsed >= 3f)
        {
            WritePhase(_plainPhase, 1f, nodes);
            for (int p = _plainPhase + 1; p < 3; p++)
                WritePhase(p, 1f, nodes);
            if (Shape == "callback")
            {
                Action callback = _callback!;
                for (int i = 0; i < _nodes.Length; i++)
                    callback();
            }
            _plainElapsed -= 3f;
            _plainPhase = 0;
        }
        int phase = _plainElapsed < 1f ? 0 : _plainElapsed < 2f ? 1 : 2;
        for (; _plainPhase < phase; _plainPhase++)
            WritePhase(_plainPhase, 1f, nodes);
        WritePhase(phase, _plainElapsed - phase, nodes);
    }

    // Each tween eases its own time and goes from its own start value; a phase written at its end moves the start of
    // the next cycle's tween there.
    private void WritePhase(int phase, float t, bool nodes)
    {
        if (nodes)
            WriteNodes(phase, t);
        else
            WriteTransforms(phase, t);
    }

    private void WriteNodes(int phase, float t)
    {
        CCNodeRGBA[] nodes = _nodes;
        bool end = t >= 1f;
        switch (phase)
        {
            case 0 when Shape == "rotate":
            {
                float[] from = _turnFrom;
                for (int i = 0; i < nodes.Length; i++)
                {
                    nodes[i].Rotation = from[i] + 90f * CCEaseMath.SineInOut(t);
                    if (end)
                        from[i] += 90f;
                }
                break;
            }
            case 0:
            {
                Vector3[] from = _moveFrom;
                for (int i = 0; i < nodes.Length; i++)
                {
                    Vector3 p = from[i] + s_move * CCEaseMath.SineInOut(t);
                    nodes[i].Position = new CCPoint(p.X, p.Y);
                    if (end)
                        from[i] += s_move;
                }
                break;
            }
            case 1:
            {
                float[] from = _scaleFrom;
                for (int i = 0; i < nodes.Length; i++)
                {
                    nodes[i].Scale = from[i] + (2f - from[i]) * CCEaseMath.BackOut(t);
                    if (end)
                        from[i] = 2f;
                }
                break;
            }
            case 2 when Shape == "tint":
            {
                CCColor3B[] from = _tintFrom;
                for (int i = 0; i < nodes.Length; i++)
                {
                    CCColor3B c = from[i];
                    float e = (float)Math.Pow(t, 3.0);
                    nodes[i].Color = new CCColor3B(Channel(c.R, s_tint.R, e), Channel(c.G, s_tint.G, e), Channel(c.B, s_tint.B, e));
                    if (end)
                        from[i] = s_tint;
                }
                break;
            }
            default:
            {
                float[] from = _alphaFrom;
                for (int i = 0; i < nodes.Length; i++)
                {
                    float v = from[i] - from[i] * (float)Math.Pow(t, 3.0);
                    nodes[i].Opacity = (byte)(v > 0f ? v >= 255f ? 255 : (int)v : 0);
                    if (end)
                        from[i] = 0f;
                }
                break;
            }
        }
    }

    private static byte Channel(byte from, byte to, float t)
    {
        float v = from + (to - from) * t;
        return (byte)(v > 0f ? v >= 255f ? 255 : (int)v : 0);
    }

    private void WriteTransforms(int phase, float t)
    {
        Transform[] transforms = _transforms;
        bool end = t >= 1f;
        switch (phase)
        {
            case 0 when Shape == "rotate":
            {
                float[] from = _turnFrom;
                for (int i = 0; i < transforms.Length; i++)
                {
                    transforms[i].LocalEulerAngles = new Vector3(0f, 0f, from[i] + 90f * CCEaseMath.SineInOut(t));
                    if (end)
                        from[i] += 90f;
                }
                break;
            }
            case 0:
            {
                Vector3[] from = _moveFrom;
                for (int i = 0; i < transforms.Length; i++)
                {
                    transforms[i].LocalPosition = from[i] + s_move * CCEaseMath.SineInOut(t);
                    if (end)
                        from[i] += s_move;
                }
                break;
            }
            case 1:
            {
                float[] from = _scaleFrom;
                for (int i = 0; i < transforms.Length; i++)
                {
                    Transform tr = transforms[i];
                    float s = from[i] + (2f - from[i]) * CCEaseMath.BackOut(t);
                    tr.LocalScale = new Vector3(s, s, tr.LocalScale.Z);
                    if (end)
                        from[i] = 2f;
                }
                break;
            }
            case 2 when Shape == "tint":
                break; // a tint reaches only canvas renderers, and these objects have none
            default:
            {
                float[] from = _alphaFrom;
                CanvasGroup[] alphas = _alphas;
                for (int i = 0; i < alphas.Length; i++)
                {
                    float v = from[i] - from[i] * (float)Math.Pow(t, 3.0);
                    alphas[i].Alpha = (v > 0f ? v >= 255f ? 255 : (int)v : 0) / 255f;
                    if (end)
                        from[i] = 0f;
                }
                break;
            }
        }
    }

    [Benchmark]
    public void ActionManagerStep() => _manager.Update(Dt);

    [Benchmark]
    public void HeadlessFrame() => _player.StepFrame(Dt);
}
