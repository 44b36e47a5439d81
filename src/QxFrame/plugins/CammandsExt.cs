using System.Reflection;

namespace QxPlugins;

/// <summary>Finds the commands of command providers.</summary>
public static class CammandsExt
{
    /// <summary>
    /// The command named <paramref name="cmd"/> of <paramref name="cmdProvider"/>: a call of the first of its type's
    /// methods marked <see cref="CmdAttribute"/> with that name (exact, case-sensitive), in the type's method order, on
    /// <paramref name="cmdProvider"/>. None when no method carries that name. A provider that finds its commands itself
    /// (<see cref="IDynamicCammandProvider"/>) is asked instead.
    /// </summary>
    /// <exception cref="ArgumentException">The marked method takes parameters or returns a value.</exception>
    public static Cammand? GetCammand(ICammandProvider cmdProvider, string cmd)
    {
        ArgumentNullException.ThrowIfNull(cmdProvider);
        if (cmdProvider is IDynamicCammandProvider dynamic)
            return dynamic.GetCammand(cmd);
        foreach (MethodInfo method in ReflectionCache.Get(cmdProvider.GetType()).CmdMembers)
        {
            if (method.GetAttribute<CmdAttribute>()?.CmdName != cmd)
                continue;
            return method.IsStatic ? method.CreateDelegate<Cammand>() : method.CreateDelegate<Cammand>(cmdProvider);
        }
        return null;
    }
}
