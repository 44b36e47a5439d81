namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a component. On an active object its creation hook (and enable hook, when enabled) runs inside this call;
    /// its start hook runs later, before its first update. For a type that allows one per object, an existing one of the
    /// same type is returned (with a warning); one of another type of the same kind is an <see cref="EngineException"/>.
    /// Adding to an object that is destroyed, or whose tree is being destroyed (from its disable or destruction hooks),
    /// is an <see cref="EngineException"/>.
    /// </summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a run-time type (a non-abstract subclass of <see cref="Component"/>).</summary>
    public Component AddComponent(Type type)
    {
        MainThread.Assert();
        ArgumentNullException.ThrowIfNull(type);
        // An object whose teardown hooks are running counts as destroyed: a component added now would never get its own.
        if (IsDestroyed || _destroying)
            throw new EngineException("Cannot add a component to the destroyed object '" + Name + "'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface)
            throw new EngineException("AddComponent asking for invalid type " + type.FullName + ": it is not a concrete component type.");

        if (type == typeof(RectTransform))
            return EnsureRectTransform();
        if (type == typeof(Transform))
            return _transform;

        ComponentTypeInfo info = ComponentTypeInfo.Get(type);
        if (info.DisallowMultiple && Components.FirstOrDefault(info.DisallowMultipleKind.IsInstanceOfType) is { } existing)
        {
            if (!type.IsInstanceOfType(existing))
                throw new EngineException("The component " + type.Name + " can't be added to '" + Name + "' because it already has a "
                                          + existing.GetType().Name + " and allows only one " + info.DisallowMultipleKind.Name + ".");
            Log.Warning("The component " + type.Name + " can't be added to '" + Name + "' because it already has one and allows only one.");
            return existing;
        }
        foreach (Type required in info.Required)
        {
            if (GetComponent(required) is null)
                AddComponent(required);
        }

        Component component = Component.Create<Component>(this, type);
        Components.Add(component);
        if (!Scene.HoldsTemplates)
            EngineWorld.Current.Register(component);
        if (component is Behaviour b && ActiveInHierarchy && !HooksSuspended)
        {
            b.CallAwake();
            if (b.Enabled && !b.IsDestroyed && ActiveInHierarchy && !b.InEnabledState)
                b.CallEnable();
        }
        return component;
    }

    /// <summary>The existing component of type <typeparamref name="T"/>, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    private RectTransform EnsureRectTransform()
    {
        if (_transform is RectTransform rt)
            return rt;
        var replacement = Component.Create<RectTransform>(this, typeof(RectTransform));
        Transform old = _transform;
        replacement.TakeOver(old);
        ReplaceTransform(replacement);
        old.IsDestroyed = true;
        if (!Scene.HoldsTemplates)
        {
            EngineWorld world = EngineWorld.Current;
            world.Unregister(old);
            world.Register(replacement);
        }
        return replacement;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (exact type, subclass or interface).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Components)
            if (c is T t)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
            if (type.IsInstanceOfType(c))
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in Components)
            if (c is T t)
                results.Add(t);
    }

    public Component[] GetComponents(Type type) => Components.Where(type.IsInstanceOfType).ToArray();

    /// <summary>Every component of the object, the transform first.</summary>
    public IReadOnlyList<Component> AllComponents => Components;

    /// <summary>The first match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in _transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(SceneObject so, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !so.ActiveInHierarchy)
            return;
        foreach (Component c in so.Components)
            if (c is T t)
                into.Add(t);
        foreach (Transform child in so._transform.Children)
            CollectInChildren(child.SceneObject, includeInactive, into);
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            SceneObject so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
                continue;
            T? found = so.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            SceneObject so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
                continue;
            foreach (Component c in so.Components)
                if (c is T x)
                    list.Add(x);
        }
        return list.ToArray();
    }
}
