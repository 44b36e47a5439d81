using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using QxAction;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>Scene-object helpers for scripts: child look-ups, the Lua object of a scene object, transform resets.</summary>
/// <remarks>Main thread only.</remarks>
public static class GameObjectUtils
{
    /// <summary>Whether <paramref name="obj"/> is an engine object that no longer exists (false for none and for other values).</summary>
    public static bool IsDestroyed(object? obj) => obj is EngineObject e && e.IsDestroyed;

    public static bool IsDestroyed(EngineObject? obj) => obj is not null && obj.IsDestroyed;

    /// <summary>Sets the layer of <paramref name="go"/> and, depth first, of all its descendants.</summary>
    public static void SetLayerWithChildren(SceneObject go, int layer)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            SetLayerWithChildren(go.Transform.GetChild(i).SceneObject, layer);
    }

    /// <summary>A scene object as it is, a component's scene object.</summary>
    /// <exception cref="InvalidCastException">Anything else.</exception>
    public static SceneObject GetGameObject(object? target) => target switch
    {
        SceneObject so => so,
        Component c => c.SceneObject,
        _ => throw new InvalidCastException("not a scene object or a component: " + (target?.GetType().FullName ?? "null")),
    };

    /// <summary>
    /// The Lua behaviour proxy of the script binder on <paramref name="target"/>'s scene object; none when the target is
    /// gone or has no binder or proxy.
    /// </summary>
    /// <exception cref="InvalidCastException">The binder's proxy is of another kind.</exception>
    public static LuaBehaviourProxy? GetObjectLuaProxy(object? target)
    {
        if (target is null || target is EngineObject { IsDestroyed: true })
            return null;
        SceneObject so = GetGameObject(target);
        if (so.GetComponent<ScriptBehaviourBinder>()?.proxy is not { } proxy)
            return null;
        return proxy as LuaBehaviourProxy ?? throw new InvalidCastException("the script proxy of " + so.Name + " is a " + proxy.GetType().FullName);
    }

    /// <summary>The Lua instance of <see cref="GetObjectLuaProxy"/>, or none.</summary>
    public static Engine.Lua.LuaTable? GetObjectLuaObject(object? target) => GetObjectLuaProxy(target)?.luaInstance;

    /// <summary>The Lua object of the child <paramref name="name"/> found by <see cref="FindChildRecu"/>.</summary>
    public static Engine.Lua.LuaTable? FindChildLuaObject(object? target, string name)
    {
        Transform? t = FindChildRecu(GetGameObject(target).Transform, name);
        return t is null ? null : GetObjectLuaObject(t.SceneObject);
    }

    /// <summary>The direct path look-up of <paramref name="name"/> under <paramref name="t"/>, then the same in each child, depth first.</summary>
    public static Transform? FindChildRecu(Transform? t, string name)
    {
        if (t is null)
            return null;
        if (t.Find(name) is { } hit)
            return hit;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindChildRecu(t.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The child <paramref name="name"/> of <paramref name="go"/> as its scene object (no type or the scene-object type)
    /// or its component of <paramref name="type"/>; a missing object warns "current game object is nil".
    /// </summary>
    public static object? FindChildObject(SceneObject? go, string name, Type? type)
    {
        if (!EngineObject.IsAlive(go))
        {
            Engine.Log.Warning("current game object is nil");
            return null;
        }
        Transform? t = FindChildRecu(go.Transform, name);
        if (t is null)
            return null;
        return type is null || type == typeof(SceneObject) ? t.SceneObject : t.SceneObject.GetComponent(type);
    }

    public static object? FindChildObject(object? target, string name, Type? type) =>
        FindChildObject(target is null ? null : GetGameObject(target), name, type);

    public static Transform? FindChildByName(Transform? transform, string resName) => FindChildRecu(transform, resName);

    public static SceneObject? FindChildByName(SceneObject? obj, string resName) => FindChildRecu(obj?.Transform, resName)?.SceneObject;

    public static void ResetTransform(Transform target)
    {
        target.LocalPosition = Vector3.Zero;
        target.LocalRotation = Quaternion.Identity;
        target.LocalScale = Vector3.One;
    }

    public static void CopyTransform(Transform target, Transform src)
    {
        target.LocalPosition = src.LocalPosition;
        target.LocalRotation = src.LocalRotation;
        target.LocalScale = src.LocalScale;
    }

    /// <summary>Stretches the rectangle over its parent: anchors 0,0 to 1,1, both offsets zero.</summary>
    public static void FillRectTransform(RectTransform target)
    {
        target.AnchorMin = Vector2.Zero;
        target.AnchorMax = Vector2.One;
        target.OffsetMin = Vector2.Zero;
        target.OffsetMax = Vector2.Zero;
    }

    /// <summary>Destroys every child's scene object.</summary>
    public static void TrimChildObject(Transform? trans)
    {
        if (trans is null)
            return;
        for (int i = trans.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(trans.GetChild(i).SceneObject);
    }

    /// <summary>The nearest binder at or above <paramref name="go"/> whose Lua class name is <paramref name="scriptType"/>.</summary>
    public static ScriptBehaviourBinder? GetScriptBehaviourBinderInParent(SceneObject? go, string scriptType)
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            foreach (ScriptBehaviourBinder b in t.SceneObject.GetComponents<ScriptBehaviourBinder>())
            {
                if (b.proxy is LuaBehaviourProxy p && p.luaName == scriptType)
                    return b;
            }
        }
        return null;
    }

    /// <summary>The object's destroy listener, added when missing and <paramref name="addIfNotExist"/> is set.</summary>
    public static DestroyListener? getDestroyListener(SceneObject? obj, bool addIfNotExist)
    {
        if (!EngineObject.IsAlive(obj))
            return null;
        return obj.GetComponent<DestroyListener>() ?? (addIfNotExist ? obj.AddComponent<DestroyListener>() : null);
    }

    /// <summary>Whether the screen point converts into <paramref name="rect"/>, and the local point.</summary>
    public static object[] ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam)
    {
        bool ok = RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 local);
        return [ok, local];
    }

    /// <summary>The scene object of the collider the ray hits first, or none.</summary>
    public static SceneObject? PhysicsRaycast(Ray ray, float maxDistance, int layerMask) =>
        Physics.Raycast(ray, out RaycastHit hit, maxDistance, layerMask) && hit.Collider is { } c ? c.SceneObject : null;

    /// <summary>A Bézier move of <paramref name="time"/> seconds: control points (p0, p1), (p2, p3), end (p4, p5).</summary>
    /// <exception cref="ArgumentException">Fewer than six numbers.</exception>
    public static CCBezierTo createCCBezierTo(float time, IReadOnlyList<float> listPoint)
    {
        ArgumentNullException.ThrowIfNull(listPoint);
        if (listPoint.Count < 6)
            throw new ArgumentException("createCCBezierTo needs six numbers, got " + listPoint.Count, nameof(listPoint));
        return new CCBezierTo(time, new CCPoint(listPoint[0], listPoint[1]), new CCPoint(listPoint[2], listPoint[3]),
            new CCPoint(listPoint[4], listPoint[5]));
    }

    /// <summary>
    /// Places <paramref name="trans_measure"/> so that, seen by <paramref name="cam_look"/>, it matches what
    /// <paramref name="trans_simu"/> looks like through <paramref name="cam_simu"/>.
    /// </summary>
    public static void MeasureSimulatTransform(Camera cam_look, Camera cam_simu, Transform trans_simu, Transform trans_measure)
    {
        const float e = 0.0001f;
        Vector3 Carry(Vector3 local)
        {
            Vector3 w = trans_simu.TransformPoint(local);
            Vector3 v = cam_simu.WorldToViewportPoint(w);
            return cam_look.ViewportToWorldPoint(new Vector3(v.X, v.Y, Vector3.Distance(w, cam_look.Transform.Position)));
        }
        Vector3 o = Carry(Vector3.Zero), u = Carry(Vector3.UnitY * e), f = Carry(Vector3.UnitZ * e), r = Carry(Vector3.UnitX * e);
        trans_measure.Position = o;
        trans_measure.LookAt(f, u - o);
        trans_measure.LocalScale = new Vector3(Vector3.Distance(r, o), Vector3.Distance(u, o), Vector3.Distance(f, o)) / e;
    }
}
