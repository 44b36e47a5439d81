using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// The forwarding step of the surfaces that lie over other UI elements (<see cref="HorizontalDrag"/>,
/// <see cref="TouchScroll"/>): what is under a pointer event, and the delivery of one kind of event to a list of objects.
/// </summary>
internal static class PointerForwarding
{
    /// <summary>
    /// Fills <paramref name="hits"/> with the objects under <paramref name="eventData"/>'s position, topmost first, each
    /// once and without <paramref name="self"/>: as <paramref name="raycaster"/> sees them when it is set, else as every
    /// raycaster of the current event system does. <paramref name="results"/> is the reused raycast buffer.
    /// </summary>
    public static void Raycast(PointerEventData eventData, GraphicRaycaster? raycaster, List<RaycastResult> results,
        SceneObject self, List<SceneObject> hits)
    {
        results.Clear();
        hits.Clear();
        if (raycaster is { IsDestroyed: false })
            raycaster.Raycast(eventData, results);
        else
            EventSystem.Current?.RaycastAll(eventData, results);
        foreach (RaycastResult result in results)
        {
            if (result.SceneObject is { IsDestroyed: false } hit && hit != self && !hits.Contains(hit))
                hits.Add(hit);
        }
    }

    /// <summary>Sends the event to each object's own handlers of kind <typeparamref name="T"/> (not up the hierarchy).</summary>
    public static void Deliver<T>(List<SceneObject> targets, PointerEventData eventData, ExecuteEvents.EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        // A handler may change the list (a forwarded event can reach the forwarder's own callbacks): walk a copy.
        foreach (SceneObject target in targets.ToArray())
            ExecuteEvents.Execute(target, eventData, functor);
    }

    /// <summary>Adds each of <paramref name="objects"/> to <paramref name="set"/> unless it is there already, keeping the order of arrival.</summary>
    public static void AddOnce(List<SceneObject> set, List<SceneObject> objects)
    {
        foreach (SceneObject o in objects)
        {
            if (!set.Contains(o))
                set.Add(o);
        }
    }
}
