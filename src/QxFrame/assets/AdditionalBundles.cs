namespace QxFrame;

/// <summary>An additional or cloud set of bundles: a folder of bundle files with a manifest of its own.</summary>
public partial class AdditionalBundles
{
    /// <summary>
    /// <paramref name="folder"/> and <paramref name="sub"/> joined by exactly one "/": a trailing "\" of the folder
    /// becomes "/", a missing separator is added, and a leading "/" or "\" of <paramref name="sub"/> is dropped.
    /// </summary>
    public static string CombinePath(string folder, string sub)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(sub);
        if (folder.EndsWith('\\'))
            folder = folder[..^1] + "/";
        else if (!folder.EndsWith('/'))
            folder += "/";
        if (sub.StartsWith('/') || sub.StartsWith('\\'))
            sub = sub[1..];
        return folder + sub;
    }
}
