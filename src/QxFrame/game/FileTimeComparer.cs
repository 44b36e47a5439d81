namespace QxFrame;

/// <summary>
/// Orders files and folders by creation time: <see cref="Compare"/> newest first (the log folders' order),
/// <see cref="CompareAscend"/> oldest first. Equal creation times compare as 0 in both orders.
/// </summary>
public sealed class FileTimeComparer : IComparer<FileSystemInfo>
{
    /// <summary>0 for equal creation times, 1 when <paramref name="fi1"/> was created before <paramref name="fi2"/>, else -1.</summary>
    public int Compare(FileSystemInfo? fi1, FileSystemInfo? fi2)
    {
        ArgumentNullException.ThrowIfNull(fi1);
        ArgumentNullException.ThrowIfNull(fi2);
        return Diagnostic.FileNewestOrder(fi1, fi2);
    }

    /// <summary>0 for equal creation times, 1 when <paramref name="fi1"/> was created after <paramref name="fi2"/>, else -1.</summary>
    public int CompareAscend(FileSystemInfo fi1, FileSystemInfo fi2) => -Compare(fi1, fi2);
}
