using Engine;

namespace QxPlugins;

/// <summary>
/// A list of scene objects set in a template, so code can reach them by name; panels look their UI objects up in it
/// instead of among the descendants.
/// </summary>
// Provisional(plugins): only the list and Find are here; the other editor lists come with the scene helpers.
public class GameObjectList : Behaviour
{
    /// <summary>The objects, in the template's order.</summary>
    public List<SceneObject?> GameObjectLst = new();

    /// <summary>The first live object named <paramref name="name"/> in the list, or none.</summary>
    public SceneObject? Find(string? name)
    {
        foreach (SceneObject? go in GameObjectLst)
            if (EngineObject.IsAlive(go) && go.Name == name)
                return go;
        return null;
    }
}
