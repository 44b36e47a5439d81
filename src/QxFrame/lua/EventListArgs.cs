using Engine.Lua;

namespace QxLua;

/// <summary>
/// The ordered argument values of one event dispatch (never null values: a null is dropped). Indexing is zero-based;
/// an index at or past <see cref="Length"/> gives null.
/// </summary>
/// <remarks>
/// The event centre makes a list for each trigger and never reuses it, so a listener may keep the list it was given (to
/// handle the event in a later frame, say): it holds that event's values for good. The targets of one trigger share the
/// list until one of them changes it; the targets after that one get a fresh list, and what the changer did shows in
/// the shared list that the earlier targets hold. Main thread only.
/// </remarks>
public class EventListArgs
{
    private readonly List<object> _ListArgs;

    // Bumped by every change, so the event centre passes on to the next target only a list that came back unchanged.
    internal int Version;

    /// <summary>An empty list.</summary>
    public EventListArgs() => _ListArgs = new List<object>();

    private EventListArgs(int capacity) => _ListArgs = new List<object>(capacity);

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

    // Passed to a target whose callbacks for the event take no arguments, so it reaches no callback.
    internal static readonly EventListArgs Unseen = new();

    /// <summary>A new list of the values of <paramref name="args"/>, sized for them (the event centre's list of one trigger).</summary>
    internal static EventListArgs Of(object?[]? args)
    {
        var list = new EventListArgs(args?.Length ?? 0);
        list.Fill(args);
        return list;
    }
}
