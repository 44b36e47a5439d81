using Engine.EventSystems;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// The camera's raycaster for 3D colliders, whose hits carry a sorting layer and order of their own: those of the hit
/// object's <see cref="QxPhysicsSortLayer"/> (0 and 0 without one), so a 3D object can sort above or below UI. The
/// distance is kept in whole ten-thousandths of a unit (a distance beyond about 214,748 units saturates), depth and
/// display index are 0. Hits already in the list are left alone.
/// </summary>
public class QxPhysicsRaycaster : PhysicsRaycaster
{
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(resultAppendList);
        int first = resultAppendList.Count;
        base.Raycast(eventData, resultAppendList);
        for (int i = first; i < resultAppendList.Count; i++)
        {
            RaycastResult hit = resultAppendList[i];
            QxPhysicsSortLayer? sort = hit.SceneObject?.GetComponent<QxPhysicsSortLayer>();
            resultAppendList[i] = new RaycastResult
            {
                SceneObject = hit.SceneObject,
                Module = hit.Module,
                Index = hit.Index,
                WorldPosition = hit.WorldPosition,
                WorldNormal = hit.WorldNormal,
                ScreenPosition = hit.ScreenPosition,
                Distance = (int)(hit.Distance * 10000),
                Depth = 0,
                DisplayIndex = 0,
                SortingLayer = sort?.sortingLayer ?? 0,
                SortingOrder = sort?.sortingOrder ?? 0,
            };
        }
    }
}
