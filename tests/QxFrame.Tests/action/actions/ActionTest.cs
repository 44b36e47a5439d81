using System.Numerics;
using Engine;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

/// <summary>
/// A framework test with the action system's shared state emptied: no actions, nothing scheduled, no queued calls, time
/// scale 1. <see cref="AddDriver"/> puts the frame driver into the world so that engine frames step it.
/// </summary>
public abstract class ActionTest : FrameworkTest
{
    protected ActionTest()
    {
        Reset();
        Manager = QxActionBehaviour.GetActionManagerInstance();
        Scheduler = QxActionBehaviour.GetSchedulerInstance();
    }

    protected CCActionManager Manager { get; }

    protected CCScheduler Scheduler { get; }

    private static void Reset()
    {
        QxActionBehaviour.Clear();
        QxActionBehaviour.ClearCalls();
        QxActionBehaviour.GetSchedulerInstance().TimeScale = 1f;
    }

    protected static QxActionBehaviour AddDriver() => new SceneObject("driver").AddComponent<QxActionBehaviour>();

    /// <summary>A node bound to a new scene object at <paramref name="position"/>.</summary>
    protected static T Bound<T>(T node, float x = 0, float y = 0, float z = 0) where T : CCNode
    {
        var go = new SceneObject("target");
        go.Transform.LocalPosition = new Vector3(x, y, z);
        node.CombineGameObject(go);
        return node;
    }

    /// <summary>Starts <paramref name="action"/> on <paramref name="node"/> and gives it one step per delta.</summary>
    protected static void Drive(CCAction action, CCNode node, params float[] dts)
    {
        action.StartWithTarget(node);
        foreach (float dt in dts)
            action.Step(dt);
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }
}

/// <summary>An interval action that records what it is told.</summary>
internal sealed class Probe : CCActionInterval
{
    public readonly List<float> Updates = new();
    public int Starts;
    public int Stops;
    public Action<Probe>? OnStep;
    public readonly string Name;

    public Probe(float d, string name = "") : base(d) => Name = name;

    public Probe(Probe other) : base(other) => Name = other.Name;

    public override object? Copy(ICCCopyable? zone) => zone is null ? new Probe(this) : base.Copy(zone);

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        Starts++;
    }

    public override void Step(float dt)
    {
        base.Step(dt);
        OnStep?.Invoke(this);
    }

    public override void Update(float time) => Updates.Add(time);

    public override void Stop()
    {
        Stops++;
        base.Stop();
    }

    /// <summary>The probe that <see cref="Reverse"/> gave, so a test can watch it run.</summary>
    public Probe? Reversed;

    public override CCFiniteTimeAction? Reverse() => Reversed = new Probe(m_fDuration, Name + "'");

    public float Last => Updates[^1];
}

/// <summary>A finite-time action without a reverse of its own.</summary>
internal sealed class NoReverse : CCFiniteTimeAction
{
    public NoReverse() => m_fDuration = 1f;

    public override object? Copy(ICCCopyable? zone) => new NoReverse();
}
