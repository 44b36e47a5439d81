namespace QxFrame;

/// <summary>
/// One fragment of a download: a byte range of the file and how much of it has been written. Only the download thread
/// that holds the fragment (<see cref="Downloading"/>) adds to its count; others read it as a hint.
/// </summary>
public class DownFlagment
{
    private int downloadedCount;

    public DownFlagment(int index, int flagmentSizeTotal, int startRange, int endRange, int downloadedCount)
    {
        mFlagmentIndex = index;
        mFlagmentSizeTotal = flagmentSizeTotal;
        mStartRange = startRange;
        mEndRange = endRange;
        this.downloadedCount = downloadedCount;
    }

    /// <summary>Position in the plan, from 0.</summary>
    public int mFlagmentIndex { get; }

    /// <summary>Bytes of the fragment.</summary>
    public int mFlagmentSizeTotal { get; }

    /// <summary>Offset of the fragment's first byte in the file.</summary>
    public int mStartRange { get; }

    /// <summary>Offset of its last byte (inclusive).</summary>
    public int mEndRange { get; }

    /// <summary>True while a download thread holds the fragment.</summary>
    public bool Downloading;

    /// <summary>Bytes already written, counted from <see cref="mStartRange"/>.</summary>
    public int getDownloadCount() => Volatile.Read(ref downloadedCount);

    /// <summary>Adds written bytes; only the holding thread calls it.</summary>
    public void addDownloadCount(int count) => Volatile.Write(ref downloadedCount, downloadedCount + count);

    /// <summary>Starts the count again from 0: the holder got the fragment's bytes from its start once more.</summary>
    internal void resetDownloadCount() => Volatile.Write(ref downloadedCount, 0);
}
