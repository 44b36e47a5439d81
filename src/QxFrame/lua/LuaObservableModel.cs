using Engine.Lua;
using QxPlugins;

namespace QxLua;

/// <summary>
/// A model for binders whose values live in a Lua table: binders read members from the table by name, and a script
/// announces changes with <see cref="Set"/> (which writes the table and notifies only when the value changed) or
/// <c>NotifyUpdate</c>. Observers run in the order they were added; notifying is re-entrant as the host models'
/// is, and a failing observer is logged while the others still run.
/// </summary>
/// <remarks>Main thread only. The model holds the table until <see cref="Dispose"/>.</remarks>
public sealed class LuaObservableModel : ObservableObject
{
    private LuaTable? _table;

    /// <param name="table">The Lua table that holds the values; the model owns the handle.</param>
    public LuaObservableModel(LuaTable? table)
    {
        _table = table;
    }

    /// <summary>The values' table; none after <see cref="Dispose"/>.</summary>
    public LuaTable? Table => _table;

    /// <summary>The table's value under <paramref name="memberName"/>; none for a missing key or a closed state.</summary>
    public override object? GetValue(string memberName) => _table is { IsAlive: true } t ? Plain(t[memberName]) : null;

    /// <summary>The same as <see cref="GetValue(string)"/>.</summary>
    public override object? GetValue(string memberName, object? paramater) => GetValue(memberName);

    /// <summary>Writes <paramref name="value"/> under <paramref name="memberName"/> and notifies it, unless the table already holds an equal value.</summary>
    /// <returns>Whether the value changed.</returns>
    public bool Set(string memberName, object? value)
    {
        ArgumentNullException.ThrowIfNull(memberName);
        if (_table is not { IsAlive: true } t)
            return false;
        object? old = Plain(t[memberName]);
        if (Equals(old, value))
            return false;
        t[memberName] = value;
        NotifyUpdate(memberName, value);
        return true;
    }

    // Lua values other than tables and functions reach binders as host values; handles would leak on every read.
    private static object? Plain(object? value)
    {
        if (value is LuaRef r)
        {
            r.Dispose();
            return null;
        }
        return value;
    }

    public override void Dispose()
    {
        _table?.Dispose();
        _table = null;
        base.Dispose();
    }
}
