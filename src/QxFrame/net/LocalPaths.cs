namespace QxFrame;

/// <summary>
/// Confines paths that scripts and servers name (download targets, cache file names, patch lists) to the folders the
/// application owns.
/// </summary>
internal static class LocalPaths
{
    private static readonly StringComparison s_comparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The full path of <paramref name="path"/> when it names a file inside one of <paramref name="roots"/>: a relative
    /// path counts from the first root, a full path must lie inside one. False for an empty path, a NUL, any ".." part
    /// (with "/" or "\" as separator), a path outside every root, and a root itself.
    /// </summary>
    public static bool TryConfine(string? path, out string full, params string[] roots)
    {
        full = "";
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || roots.Length == 0)
            return false;
        foreach (string part in path.Split('/', '\\'))
            if (part == "..")
                return false;
        string candidate = Path.IsPathRooted(path) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(roots[0], path));
        foreach (string root in roots)
        {
            if (string.IsNullOrEmpty(root))
                continue;
            string r = Path.GetFullPath(root);
            if (!Path.EndsInDirectorySeparator(r))
                r += Path.DirectorySeparatorChar;
            if (candidate.Length > r.Length && candidate.StartsWith(r, s_comparison))
            {
                full = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// <paramref name="full"/> relative to <paramref name="root"/> with "/" separators, or none when it lies outside.
    /// </summary>
    public static string? RelativeTo(string full, string root)
    {
        string r = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(r))
            r += Path.DirectorySeparatorChar;
        string f = Path.GetFullPath(full);
        return f.Length > r.Length && f.StartsWith(r, s_comparison) ? f[r.Length..].Replace('\\', '/') : null;
    }
}
