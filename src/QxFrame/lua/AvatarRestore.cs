using Engine;
using Engine.Rendering;
using QxPlugins;

namespace QxLua;

/// <summary>Puts an avatar back into its neutral state: no blend shape weighted, no optional part shown.</summary>
public class AvatarRestore : Behaviour
{
    /// <summary>The avatar's face or body, whose blend shapes are reset.</summary>
    public SkinnedMeshRenderer? renderer;

    /// <summary>The parent of the optional parts, which are hidden.</summary>
    public Transform? root;

    /// <summary>
    /// Sets every blend-shape weight of <see cref="renderer"/> to 0, deactivates every active direct child of
    /// <see cref="root"/>, then every active object of this object's <see cref="GameObjectList"/>. Nothing once this
    /// object is destroyed.
    /// </summary>
    public void reset()
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
            return;
        if (EngineObject.IsAlive(renderer) && renderer.SharedMesh is { } mesh)
        {
            for (int i = 0; i < mesh.BlendShapeCount; i++)
                renderer.SetBlendShapeWeight(i, 0f);
        }
        if (EngineObject.IsAlive(root))
        {
            foreach (Transform child in root)
                if (child.SceneObject.ActiveSelf)
                    child.SceneObject.SetActive(false);
        }
        if (GetComponent<GameObjectList>() is { } list)
        {
            foreach (SceneObject? o in list.GameObjectLst)
                if (EngineObject.IsAlive(o) && o.ActiveSelf)
                    o.SetActive(false);
        }
    }
}
