using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace QxPlugins;

/// <summary>
/// The framework's graphic raycaster: the toolkit's, with hit distances scaled by 10000 and cut to whole numbers and the
/// world-space details dropped, which changes how its hits rank against other raycasters' when results are sorted.
/// </summary>
public class QxGraphicRaycaster : GraphicRaycaster
{
    /// <summary>Appends the base raycaster's hits in the framework's form; results already in the list stay as they were.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(resultAppendList);
        int start = resultAppendList.Count;
        base.Raycast(eventData, resultAppendList);
        for (int i = start; i < resultAppendList.Count; i++)
            resultAppendList[i] = Reported(resultAppendList[i]);
    }

    /// <summary>The framework's form of a hit: the distance × 10000 cut to a whole number, no world position or normal, display 0.</summary>
    internal static RaycastResult Reported(RaycastResult r) => new()
    {
        SceneObject = r.SceneObject,
        Module = r.Module,
        Index = r.Index,
        Depth = r.Depth,
        SortingLayer = r.SortingLayer,
        SortingOrder = r.SortingOrder,
        ScreenPosition = r.ScreenPosition,
        // Truncated as a float: an int would wrap for far world-space hits and rank them nearest.
        Distance = MathF.Truncate(r.Distance * 10000),
        WorldPosition = Vector3.Zero,
        WorldNormal = Vector3.Zero,
        DisplayIndex = 0,
    };
}
