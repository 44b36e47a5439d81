namespace QxFrame;

/// <summary>Counts of live objects per type, reported by scripts or game code for the frame-rate display. Main thread only.</summary>
public static class ObjectCounter
{
    private static readonly List<Type> counterTypes = new();
    private static readonly List<int> counterCounts = new();

    /// <summary>While false, adds and removes are ignored.</summary>
    public static bool Active { get; set; } = true;

    public static void AddInstance(Type t)
    {
        if (!Active)
            return;
        int i = counterTypes.IndexOf(t);
        if (i >= 0)
        {
            counterCounts[i]++;
            return;
        }
        counterTypes.Add(t);
        counterCounts.Add(1);
    }

    /// <summary>Takes one from the type's count (which may go negative); an unknown type is ignored.</summary>
    public static void RemoveInstance(Type t)
    {
        if (!Active)
            return;
        int i = counterTypes.IndexOf(t);
        if (i >= 0)
            counterCounts[i]--;
    }

    /// <summary>The sum of all counts.</summary>
    public static int GetObjectCount()
    {
        int sum = 0;
        foreach (int c in counterCounts)
            sum += c;
        return sum;
    }

    internal static void Reset()
    {
        counterTypes.Clear();
        counterCounts.Clear();
        Active = true;
    }
}
