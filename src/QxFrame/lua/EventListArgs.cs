using Engine.Lua;

namespace QxLua;

/// <summary>
/// The ordered argument values of one event dispatch (never null values: a null is dropped). Indexing is zero-based;
/// an index at or past <see cref="Length"/> gives null.
/// </summary>
/// <remarks>
/// The event centre lends each target a list for the length of its callbacks and takes it back afterwards, so a
/// listener that keeps values beyond its call copies them out of the list. Main thread only.
/// </remarks>
public class EventListArgs
{
    private static readonly Stack<EventListArgs> s_spare = new();

    private readonly List<object> _ListArgs = new();

    // Bumped by every change, so a lent list that came back unchanged can be lent again as it is.
    internal int Version;

    /// <summary>Number of values.</summary>
    public int Length => _ListArgs.Count;

    /// <summary>The value at <paramref name="index"/>, or null at or past <see cref="Length"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative index.</exception>
    public object? this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            return index < _ListArgs.Count ? _ListArgs[index] : null;
        }
    }

    /// <summary>The value at <paramref name="index"/> (the indexer, for scripts that call it as a function).</summary>
    public object? Get(int index) => this[index];

    /// <summary>Appends <paramref name="arg"/>; null is ignored.</summary>
    public void Push(object? arg)
    {
        if (arg is not null)
        {
            _ListArgs.Add(arg);
            Version++;
        }
    }

    /// <summary>A new list of the values of <paramref name="args"/> in order (nulls dropped); empty for none.</summary>
    public static EventListArgs NewInstance(params object?[]? args)
    {
        var list = new EventListArgs();
        list.Fill(args);
        return list;
    }

    /// <summary>A new list of the values at keys 1 to the table's length (nils dropped); empty for a dead table.</summary>
    public static EventListArgs NewInstance(LuaTable? luaTable)
    {
        var list = new EventListArgs();
        list.Fill(luaTable);
        return list;
    }

    private void Fill(object?[]? args)
    {
        if (args is null)
            return;
        foreach (object? a in args)
            Push(a);
    }

    private void Fill(LuaTable? table)
    {
        if (table is null)
            return;
        int n = table.Length;
        if (!table.IsAlive)
            return;
        for (int i = 1; i <= n; i++)
            Push(table.Get(i));
    }

    /// <summary>A spare list filled from <paramref name="args"/>; give it back with <see cref="Return"/>.</summary>
    internal static EventListArgs Rent(object?[]? args)
    {
        EventListArgs list = s_spare.Count > 0 ? s_spare.Pop() : new EventListArgs();
        list.Fill(args);
        return list;
    }

    /// <summary>A spare list filled from <paramref name="table"/>.</summary>
    internal static EventListArgs Rent(LuaTable? table)
    {
        EventListArgs list = s_spare.Count > 0 ? s_spare.Pop() : new EventListArgs();
        list.Fill(table);
        return list;
    }

    internal static void Return(EventListArgs list)
    {
        list._ListArgs.Clear();
        s_spare.Push(list);
    }
}
