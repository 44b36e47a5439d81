/*
 * Delivers a call by method name to the behaviours of an object, or of its whole tree, through
 * reflection. SendMessage asks FindMessageMethod for one method per behaviour and invokes it,
 * while BroadcastMessage repeats this depth first, parent before children. Candidate methods are
 * cached per type and name, and the argument picks among them on each call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_messageMethods = new();

    /// <summary>
    /// Calls the method of this name (with no parameter, or one that takes <paramref name="argument"/>) on every
    /// behaviour of the object, disabled ones included. Exceptions are reported and the others still run.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsDestroyed)
            return;
        bool received = false;
        // Iterates over a copy, since a called method may add or destroy components; those
        // destroyed meanwhile are skipped below.
        foreach (Component c in Components.ToArray())
        {
            if (c.IsDestroyed || c is not Behaviour)
                continue;
            MethodInfo? m = FindMessageMethod(c.GetType(), methodName, argument);
            if (m is null)
                continue;
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
        }
        if (!received && requireReceiver)
            Log.Error("SendMessage " + methodName + " has no receiver!");
    }

    /// <summary>Sends the message to this object and every object below it.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        SendMessage(methodName, argument, requireReceiver);
        // requireReceiver is checked per object, so each one without a receiver logs its own
        // error.
        foreach (Transform child in _transform.Children.ToArray())
            child.SceneObject.BroadcastMessage(methodName, argument, requireReceiver);
    }

    private static MethodInfo? FindMessageMethod(Type type, string name, object? argument)
    {
        MethodInfo[] methods = s_messageMethods.GetOrAdd((type, name), key =>
        {
            var found = new List<MethodInfo>();
            // Goes from the most derived type up, stopping before Behaviour; DeclaredOnly at each
            // level also reaches private methods of base classes.
            for (Type? t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                        found.Add(m);
            }
            return found.ToArray();
        });
        MethodInfo? noArg = null;
        foreach (MethodInfo m in methods)
        {
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noArg ??= m;
                continue;
            }
            Type pt = ps[0].ParameterType;
            // Null fits reference and nullable parameters, so it picks M(string) over M(). Other
            // arguments get no numeric conversion: an int 5 fits int or object, not float.
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument))
                return m;
        }
        // A method without parameters receives the message whatever the argument.
        return noArg;
    }
}
