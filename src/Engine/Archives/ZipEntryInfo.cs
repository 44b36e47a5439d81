namespace Engine.Archives;

/// <summary>One entry of a zip archive as read from its central directory.</summary>
public sealed class ZipEntryInfo
{
    internal ZipEntryInfo(int index, string name, bool isFile, bool isDirectory, long size, long compressedSize,
        DateTime time, uint crc, string comment, bool isEncrypted)
    {
        Index = index;
        Name = name;
        IsFile = isFile;
        IsDirectory = isDirectory;
        Size = size;
        CompressedSize = compressedSize;
        Time = time;
        Crc = crc;
        Comment = comment;
        IsEncrypted = isEncrypted;
    }

    /// <summary>Position in the archive's central directory.</summary>
    public int Index { get; }

    /// <summary>The name as stored ('/' separates folders; a folder's name ends with '/').</summary>
    public string Name { get; }

    public bool IsFile { get; }

    public bool IsDirectory { get; }

    /// <summary>Uncompressed size in bytes.</summary>
    public long Size { get; }

    public long CompressedSize { get; }

    /// <summary>Modification time, local time (the zip format keeps it to two seconds).</summary>
    public DateTime Time { get; }

    /// <summary>CRC-32 of the uncompressed data.</summary>
    public uint Crc { get; }

    /// <summary>The entry's own comment; empty when it has none.</summary>
    public string Comment { get; }

    public bool IsEncrypted { get; }

    public override string ToString() => Name;
}
