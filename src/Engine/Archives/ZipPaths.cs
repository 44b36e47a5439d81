namespace Engine.Archives;

/// <summary>Where an entry of an archive may be written when the archive is extracted into a folder.</summary>
public static class ZipPaths
{
    private static readonly StringComparison s_comparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Joins an entry name to <paramref name="folder"/> ('\' counts as '/'). False for names that would land outside the
    /// folder (absolute names, parent-folder steps that climb out), for names that are the folder itself, and for empty
    /// names or names holding a NUL.
    /// </summary>
    public static bool TryResolve(string folder, string entryName, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(entryName) || entryName.Contains('\0'))
            return false;
        string name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || Path.IsPathRooted(name))
            return false;
        string root = Path.GetFullPath(folder);
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string joined = Path.GetFullPath(Path.Combine(rootWithSeparator, name));
        string trimmed = Path.TrimEndingDirectorySeparator(joined);
        if (!trimmed.StartsWith(rootWithSeparator, s_comparison) || trimmed.Length <= rootWithSeparator.Length)
            return false;
        fullPath = joined;
        return true;
    }
}
