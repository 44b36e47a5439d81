using System.Globalization;
using Engine.Lua;

namespace QxLua;

/// <summary>Small helpers for scripts.</summary>
public static class QxLuaTools
{
    /// <summary>The value itself (a host value passed through, for scripts that need a copy of a boxed value).</summary>
    public static object? CloneValue(object? value) => value;

    /// <summary>The Lua function's reference number, as text ("0" for a released function or none).</summary>
    public static string DebugRef(LuaFunction? f) => (f?.Reference ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether both are Lua functions and the same one; false when either is none or not a function.</summary>
    public static bool EqualsLuaFunction(object? a, object? b) => a is LuaFunction fa && b is LuaFunction fb && fa.Equals(fb);
}
