/*
 * Finds the method an event names by reflection and invokes it on the behaviours of one object.
 * Deliver walks the components and takes each method from a static cache keyed by concrete type
 * and name, which FindMethod fills on a miss. Argument then picks the event field that matches the
 * parameter type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>Delivers a clip event to the behaviours of the animated object that have a method of its name.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// Failed lookups are stored as null, so a type without the method is not searched again at
    /// every event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Calls the event's method on every behaviour of <paramref name="obj"/> that has it; false when none has.</summary>
    public static bool Deliver(SceneObject obj, AnimationEvent e)
    {
        bool received = false;
        IReadOnlyList<Component> components = obj.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            // Disabled behaviours still receive events.
            if (components[i] is not Behaviour b || b.IsDestroyed)
                continue;
            MethodInfo? m = s_methods.GetOrAdd((b.GetType(), e.FunctionName), k => FindMethod(k.Item1, k.Item2));
            if (m is null)
                continue;
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            try
            {
                ParameterInfo[] ps = m.GetParameters();
                m.Invoke(b, ps.Length == 0 ? null : [Argument(ps[0].ParameterType, e)]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException);
            }
            // The called method may have destroyed the object.
            if (obj.IsDestroyed)
                break;
        }
        return received;
    }

    private static object Argument(Type parameter, AnimationEvent e)
    {
        if (parameter == typeof(int))
            return e.IntParameter;
        if (parameter == typeof(float))
            return e.FloatParameter;
        if (parameter == typeof(string))
            return e.StringParameter;
        // FindMethod accepts four parameter types, so AnimationEvent is the one left.
        return e;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        MethodInfo? noArgument = null;
        // Goes level by level because reflection on a derived type omits its bases' private
        // methods.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ContainsGenericParameters)
                    continue;
                ParameterInfo[] ps = m.GetParameters();
                // Only a fallback: a base class's OnHit(int) wins over a derived OnHit().
                if (ps.Length == 0)
                    noArgument ??= m;
                else if (ps.Length == 1 && IsEventParameter(ps[0].ParameterType))
                    return m;
            }
        }
        return noArgument;
    }

    private static bool IsEventParameter(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(AnimationEvent);
}
