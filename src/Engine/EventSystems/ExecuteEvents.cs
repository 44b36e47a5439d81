using System.Buffers;

namespace Engine.EventSystems;

/// <summary>
/// Delivers one event kind to handlers: on one object only (<see cref="Execute{T}"/>), or on the first object up the
/// hierarchy that handles it (<see cref="ExecuteHierarchy{T}"/>). Handlers are the active and enabled behaviours of the
/// object implementing the kind's interface, called in component order; an exception from one is logged and the
/// others still run. Main thread only.
/// </summary>
/// <example><c>ExecuteEvents.Execute(target, data, ExecuteEvents.PointerClickHandler);</c></example>
public static class ExecuteEvents
{
    /// <summary>Calls one handler with the event data.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = (h, d) => h.OnPointerEnter(Pointer(d));
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = (h, d) => h.OnPointerExit(Pointer(d));
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = (h, d) => h.OnPointerDown(Pointer(d));
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = (h, d) => h.OnPointerUp(Pointer(d));
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = (h, d) => h.OnPointerClick(Pointer(d));
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(Pointer(d));
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = (h, d) => h.OnBeginDrag(Pointer(d));
    public static readonly EventFunction<IDragHandler> DragHandler = (h, d) => h.OnDrag(Pointer(d));
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = (h, d) => h.OnEndDrag(Pointer(d));
    public static readonly EventFunction<IDropHandler> DropHandler = (h, d) => h.OnDrop(Pointer(d));
    public static readonly EventFunction<IScrollHandler> ScrollHandler = (h, d) => h.OnScroll(Pointer(d));
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IMoveHandler> MoveHandler = (h, d) => h.OnMove(Axis(d));
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> CancelHandler = (h, d) => h.OnCancel(d);

    private static PointerEventData Pointer(BaseEventData d) =>
        d as PointerEventData ?? throw new ArgumentException("A pointer event needs PointerEventData, not " + d.GetType().Name + ".");

    private static AxisEventData Axis(BaseEventData d) =>
        d as AxisEventData ?? throw new ArgumentException("A move event needs AxisEventData, not " + d.GetType().Name + ".");

    /// <summary>
    /// Calls <paramref name="functor"/> on every handler of kind <typeparamref name="T"/> on <paramref name="target"/>
    /// itself (not its parents). False when the object is null, destroyed or has no such handler.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed)
            return false;
        IReadOnlyList<Component> components = target.AllComponents;
        // Count first: handlers may add or remove components while they run.
        // Rented: a drag sends its event every frame.
        T[]? handlers = null;
        int n = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T h && IsLive(components[i]))
            {
                handlers ??= ArrayPool<T>.Shared.Rent(components.Count - i);
                handlers[n++] = h;
            }
        }
        if (handlers is null)
            return false;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    functor(handlers[i], eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ArrayPool<T>.Shared.Return(handlers, clearArray: true);
        }
        return true;
    }

    /// <summary>
    /// Walks up from <paramref name="root"/> to the first object with a handler of kind <typeparamref name="T"/>, calls
    /// its handlers and returns it; null when none up to the top handles the kind.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        for (Transform? t = root is { IsDestroyed: false } ? root.Transform : null; t is not null; t = t.Parent)
        {
            if (Execute(t.SceneObject, eventData, functor))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>Whether the object itself has an active, enabled handler of kind <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        foreach (Component c in target.Components)
            if (c is T && IsLive(c))
                return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that can handle kind <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (Transform? t = root is { IsDestroyed: false } ? root.Transform : null; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
}
