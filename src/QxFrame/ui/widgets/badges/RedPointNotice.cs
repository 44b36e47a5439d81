namespace QxFrame;

/// <summary>
/// The process-wide registry of red-point badges: a path string maps to the one live badge registered for it and to a
/// function that says how many notices the path has. A path is only a key; paths have no hierarchy and nothing
/// propagates between them.
/// </summary>
/// <remarks>Main thread only (badges are scene components).</remarks>
public sealed class RedPointNotice
{
    private static RedPointNotice s_instance = new();

    private readonly Dictionary<string, RedPoint> _nodeDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<int>> _requireFuncDic = new(StringComparer.Ordinal);

    private RedPointNotice()
    {
    }

    /// <summary>
    /// Registers <paramref name="node"/> for <paramref name="Path"/> when the path has no badge yet, and sets its count to
    /// the path's count function's answer when the path has one. A later badge for the same path stays unregistered.
    /// </summary>
    public static void RegistNode(string Path, RedPoint node)
    {
        ArgumentNullException.ThrowIfNull(Path);
        ArgumentNullException.ThrowIfNull(node);
        if (!s_instance._nodeDic.TryAdd(Path, node))
            return;
        if (s_instance._requireFuncDic.TryGetValue(Path, out Func<int>? count))
            node.SetCount(Count(Path, count));
    }

    /// <summary>Unregisters the path's badge, when there is one.</summary>
    public static void RemoveNode(string Path)
    {
        if (Path is not null)
            s_instance._nodeDic.Remove(Path);
    }

    /// <summary>Unregisters <paramref name="node"/> from <paramref name="path"/> only when it is the badge registered there.</summary>
    internal static void RemoveNode(string? path, RedPoint node)
    {
        if (path is not null && s_instance._nodeDic.TryGetValue(path, out RedPoint? registered) && registered == node)
            s_instance._nodeDic.Remove(path);
    }

    /// <summary>Registers the count function of <paramref name="path"/>; the first registration for a path wins.</summary>
    public static void RegistRequireFunc(string path, Func<int> func)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(func);
        s_instance._requireFuncDic.TryAdd(path, func);
    }

    /// <summary>Sets the count of the path's registered badge; nothing when none is registered.</summary>
    public static void UpdateNode(string path, int count)
    {
        if (Node(path) is { } node)
            node.SetCount(count);
    }

    /// <summary>Shows the path's badge when one is registered and the path's count function answers more than 0.</summary>
    public static void Show(string path)
    {
        if (Node(path) is { } node && s_instance._requireFuncDic.TryGetValue(path, out Func<int>? count) && Count(path, count) > 0)
            node.Show();
    }

    /// <summary>Hides the path's registered badge.</summary>
    public static void Hide(string path) => Node(path)?.Hide();

    /// <summary>Replaces the registry with an empty one: no badge and no count function is known afterwards.</summary>
    public static void Reset() => s_instance = new RedPointNotice();

    private static RedPoint? Node(string? path) =>
        path is not null && s_instance._nodeDic.TryGetValue(path, out RedPoint? node) ? node : null;

    // A count function is script code: one that fails counts as no notice.
    private static int Count(string path, Func<int> count)
    {
        try
        {
            return count();
        }
        catch (Exception e)
        {
            Log.Error("RedPointNotice count of " + path + " failed: " + Diagnostic.ExceptionText(e));
            return 0;
        }
    }
}
