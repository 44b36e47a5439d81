using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// Base of the components that turn input into events for their object's <see cref="EventSystem"/>. The event system
/// calls <see cref="Process"/> on its current module once per frame.
/// </summary>
[RequireComponent(typeof(EventSystem))]
public abstract class BaseInputModule : Behaviour
{
    private AxisEventData? _axisEventData;
    private BaseEventData? _baseEventData;

    /// <summary>A list reused by the module's raycasts.</summary>
    protected readonly List<RaycastResult> RaycastResultCache = new();

    /// <summary>The event system on this object.</summary>
    protected EventSystem EventSystem => SceneObject.GetComponent<EventSystem>()
                                         ?? throw new InvalidOperationException("An input module needs an event system on its object.");

    /// <summary>Turns this frame's input into events.</summary>
    public abstract void Process();

    /// <summary>Whether the module wants to become the current one this frame.</summary>
    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    /// <summary>Whether the module can work on this platform.</summary>
    public virtual bool IsModuleSupported() => true;

    /// <summary>The module became current.</summary>
    public virtual void ActivateModule()
    {
    }

    /// <summary>The module stopped being current.</summary>
    public virtual void DeactivateModule()
    {
    }

    /// <summary>Called every frame on every module of the event system, before one is chosen.</summary>
    public virtual void UpdateModule()
    {
    }

    /// <summary>Whether the pointer of that id is over an object hit by a raycaster.</summary>
    public virtual bool IsPointerOverObject(int pointerId) => false;

    protected override void OnEnable() => SceneObject.GetComponent<EventSystem>()?.UpdateModules();

    protected override void OnDisable() => SceneObject.GetComponent<EventSystem>()?.UpdateModules();

    /// <summary>The first result that hit an object, or an empty record.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (RaycastResult r in candidates)
            if (r.SceneObject is not null)
                return r;
        return default;
    }

    /// <summary>The direction of an axis pair; <see cref="MoveDirection.None"/> inside the dead zone.</summary>
    protected static MoveDirection DetermineMoveDirection(float x, float y, float deadZone = 0.6f)
    {
        if (new Vector2(x, y).LengthSquared() < deadZone * deadZone)
            return MoveDirection.None;
        if (MathF.Abs(x) > MathF.Abs(y))
            return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>The nearest object that both objects are at or under, or null.</summary>
    protected static SceneObject? FindCommonRoot(SceneObject? g1, SceneObject? g2)
    {
        if (g1 is null || g2 is null)
            return null;
        for (Transform? t1 = g1.Transform; t1 is not null; t1 = t1.Parent)
            for (Transform? t2 = g2.Transform; t2 is not null; t2 = t2.Parent)
                if (t1 == t2)
                    return t1.SceneObject;
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="newEnterTarget"/>: exit events go to the objects it leaves (deepest
    /// first, up to the common ancestor), enter events to the objects it comes over (deepest first, up to the common
    /// ancestor). A null target exits everything hovered.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData currentPointerData, SceneObject? newEnterTarget)
    {
        if (newEnterTarget is null || currentPointerData.PointerEnter is null)
        {
            foreach (SceneObject h in currentPointerData.Hovered.ToArray())
                ExecuteEvents.Execute(h, currentPointerData, ExecuteEvents.PointerExitHandler);
            currentPointerData.Hovered.Clear();
            if (newEnterTarget is null)
            {
                currentPointerData.PointerEnter = null;
                return;
            }
        }
        if (currentPointerData.PointerEnter == newEnterTarget)
            return;

        SceneObject? commonRoot = FindCommonRoot(currentPointerData.PointerEnter, newEnterTarget);
        if (currentPointerData.PointerEnter is { } old)
        {
            for (Transform? t = old.Transform; t is not null; t = t.Parent)
            {
                if (commonRoot is not null && commonRoot.Transform == t)
                    break;
                ExecuteEvents.Execute(t.SceneObject, currentPointerData, ExecuteEvents.PointerExitHandler);
                currentPointerData.Hovered.Remove(t.SceneObject);
            }
        }
        currentPointerData.PointerEnter = newEnterTarget;
        for (Transform? t = newEnterTarget.Transform; t is not null && t.SceneObject != commonRoot; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, currentPointerData, ExecuteEvents.PointerEnterHandler);
            currentPointerData.Hovered.Add(t.SceneObject);
        }
    }

    /// <summary>A reused navigation record, reset and filled with the axis values.</summary>
    protected virtual AxisEventData GetAxisEventData(float x, float y, float moveDeadZone)
    {
        _axisEventData ??= new AxisEventData(EventSystem);
        _axisEventData.Reset();
        _axisEventData.MoveVector = new Vector2(x, y);
        _axisEventData.MoveDir = DetermineMoveDirection(x, y, moveDeadZone);
        return _axisEventData;
    }

    /// <summary>A reused base record, reset.</summary>
    protected virtual BaseEventData GetBaseEventData()
    {
        _baseEventData ??= new BaseEventData(EventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }
}
