namespace Engine.Storage;

/// <summary>What the store answered to a successful put.</summary>
public sealed class ObjectStoragePutResult
{
    internal ObjectStoragePutResult(int statusCode, string eTag, long size)
    {
        StatusCode = statusCode;
        ETag = eTag;
        Size = size;
    }

    public int StatusCode { get; }

    /// <summary>The stored object's entity tag as the store gave it (quotes included); empty when it gave none.</summary>
    public string ETag { get; }

    /// <summary>Bytes uploaded.</summary>
    public long Size { get; }
}
