/*
 * Reflects over a component type and caches the answers, so later lookups for that type skip the
 * reflection. Get returns the cached entry or runs the private constructor, which reads the
 * attributes, picks the canvas role and, for behaviours, asks Overrides about each per-frame hook.
 * Component's constructor calls Get for every new instance and copies the role from it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>What the engine needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Required = type.GetCustomAttributes<RequireComponentAttribute>(true).SelectMany(a => a.Types).Distinct().ToArray();
        DisallowMultiple = type.GetCustomAttribute<DisallowMultipleComponentAttribute>(true) is not null;
        // The kind that allows only one is the most basic type declaring the attribute (one graphic of any sort per object).
        for (Type? t = type; t is not null && DisallowMultiple; t = t.BaseType)
            if (t.IsDefined(typeof(DisallowMultipleComponentAttribute), false))
                DisallowMultipleKind = t;
        NeedsRectTransform = Required.Contains(typeof(RectTransform));
        // Canvas and CanvasGroup match the exact type only, while the other roles also take
        // subclasses; the first match wins.
        UIRole = type == typeof(UI.Canvas) ? UIRole.Canvas
            : type == typeof(UI.CanvasGroup) ? UIRole.CanvasGroup
            : typeof(UI.Graphic).IsAssignableFrom(type) ? UIRole.Graphic
            : typeof(UI.Mask).IsAssignableFrom(type) ? UIRole.Mask
            : typeof(UI.RectMask2D).IsAssignableFrom(type) ? UIRole.RectMask2D
            : UIRole.None;
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            HasUpdate = Overrides(type, "Update");
            HasLateUpdate = Overrides(type, "LateUpdate");
            HasFixedUpdate = Overrides(type, "FixedUpdate");
        }
    }

    public Type Type { get; }
    public Type[] Required { get; }
    public bool DisallowMultiple { get; }
    /// <summary>
    /// Stays Component without the attribute; otherwise the constructor's loop overwrites it up the
    /// base chain, leaving the most basic declarer.
    /// </summary>
    public Type DisallowMultipleKind { get; } = typeof(Component);
    public bool NeedsRectTransform { get; }
    public UIRole UIRole { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all receive the one stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // The base definition tells an override from a method that merely hides the hook: a
            // "new virtual void Update()" is its own base definition, so it doesn't count.
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}

/// <summary>What the canvas walks look for on an object, settled once per component type.</summary>
internal enum UIRole : byte
{
    None,
    Canvas,
    CanvasGroup,
    Graphic,
    Mask,
    RectMask2D,
}
