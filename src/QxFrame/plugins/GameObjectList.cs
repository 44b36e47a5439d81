using Engine;

namespace QxPlugins;

/// <summary>
/// A list of scene objects set in a template, so code can reach them by name; panels look their UI objects up in it
/// instead of among the descendants.
/// </summary>
// Provisional(plugins): only the list is here; Find and the other editor lists come with the scene helpers.
public class GameObjectList : Behaviour
{
    /// <summary>The objects, in the template's order.</summary>
    public List<SceneObject?> GameObjectLst = new();
}
