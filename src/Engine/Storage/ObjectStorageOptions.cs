namespace Engine.Storage;

/// <summary>How an <see cref="ObjectStorageClient"/> addresses buckets.</summary>
public enum ObjectStorageAddressing
{
    /// <summary>Path style for endpoints given as an IP address or "localhost", virtual-host style otherwise.</summary>
    Auto,

    /// <summary>"https://endpoint/bucket/object".</summary>
    Path,

    /// <summary>"https://bucket.endpoint/object".</summary>
    VirtualHost,
}

/// <summary>Settings of an <see cref="ObjectStorageClient"/> beyond endpoint and keys.</summary>
public sealed class ObjectStorageOptions
{
    /// <summary>Region named in the signature's scope; stores that have no regions accept the default.</summary>
    public string Region { get; init; } = "us-east-1";

    public ObjectStorageAddressing Addressing { get; init; } = ObjectStorageAddressing.Auto;

    /// <summary>Longest time one put may take, transfer included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Content type stored with every object.</summary>
    public string ContentType { get; init; } = "application/octet-stream";
}
