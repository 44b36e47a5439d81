namespace Engine.Content;

/// <summary>Content that cannot be read or resolved; the message says which file and where.</summary>
internal sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(string message, Exception inner) : base(message, inner) { }
}
