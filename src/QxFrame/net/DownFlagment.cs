using System.IO.Hashing;

namespace QxFrame;

/// <summary>
/// One fragment of a download: a byte range of the file and how much of it has been written. Only the download thread
/// that holds the fragment (<see cref="Downloading"/>) adds to its count; others read it as a hint.
/// </summary>
public class DownFlagment
{
    private int downloadedCount;
    private readonly Crc32 crc = new();
    private int hashedCount;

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
    internal void resetDownloadCount()
    {
        Volatile.Write(ref downloadedCount, 0);
        crc.Reset();
        hashedCount = 0;
    }

    /// <summary>
    /// Makes the fragment's running CRC-32 cover exactly its written bytes, reading them from <paramref name="data"/>
    /// when it does not (bytes of an earlier run, resumed from the state file). A data file that ends inside them does
    /// not hold what the count claims: the fragment starts over from 0. The holding thread calls it before it adds.
    /// </summary>
    internal void HashWritten(FileStream data, byte[] buffer)
    {
        int count = getDownloadCount();
        if (hashedCount == count)
            return;
        crc.Reset();
        hashedCount = 0;
        data.Seek(mStartRange, SeekOrigin.Begin);
        while (hashedCount < count)
        {
            int n = data.Read(buffer, 0, Math.Min(buffer.Length, count - hashedCount));
            if (n <= 0)
            {
                resetDownloadCount();
                return;
            }
            crc.Append(buffer.AsSpan(0, n));
            hashedCount += n;
        }
    }

    /// <summary>Adds bytes just written after the written ones, and folds them into the running CRC-32; only the holding thread calls it.</summary>
    internal void addWritten(ReadOnlySpan<byte> written)
    {
        if (hashedCount == downloadedCount)
        {
            crc.Append(written);
            hashedCount += written.Length;
        }
        addDownloadCount(written.Length);
    }

    /// <summary>The CRC-32 of the fragment's bytes when it is complete and they were all summed in this run; else none.</summary>
    internal uint? CompleteCrc => hashedCount == mFlagmentSizeTotal && getDownloadCount() == mFlagmentSizeTotal
        ? crc.GetCurrentHashAsUInt32() : null;
}
