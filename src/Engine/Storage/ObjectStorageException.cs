namespace Engine.Storage;

/// <summary>An object store refused a request; carries the store's status and error code, never a credential.</summary>
public sealed class ObjectStorageException : IOException
{
    public ObjectStorageException(string message, int statusCode, string errorCode, string requestId) : base(message)
    {
        StatusCode = statusCode;
        ErrorCode = errorCode;
        RequestId = requestId;
    }

    /// <summary>The HTTP status of the answer.</summary>
    public int StatusCode { get; }

    /// <summary>The store's error code ("AccessDenied", "NoSuchBucket", "SignatureDoesNotMatch", …); empty when it gave none.</summary>
    public string ErrorCode { get; }

    /// <summary>The store's id of the request, for its operators; empty when it gave none.</summary>
    public string RequestId { get; }
}
