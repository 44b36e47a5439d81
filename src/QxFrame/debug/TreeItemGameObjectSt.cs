/*
 * Reports the scene object behind each transform found under the row's object, passing them one by
 * one to the add callback.
 */
using Engine;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Counts the distinct scene objects under the row's object.</summary>
public class TreeItemGameObjectSt : NodeItemCounter<SceneObject>
{
    private readonly List<Transform> transformList = new();

    protected override void collect(SceneObject obj, Action<SceneObject?> add)
    {
        // Emptied first because AddRange appends to what the last call left.
        transformList.Clear();
        transformList.AddRange(obj.GetComponentsInChildren<Transform>());
        foreach (Transform t in transformList)
            add(t.SceneObject);
    }
}
