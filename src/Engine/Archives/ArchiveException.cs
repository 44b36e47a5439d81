namespace Engine.Archives;

/// <summary>
/// A zip archive that cannot be read or written as asked: not a zip archive, a damaged entry, a missing or wrong
/// password, an entry whose data does not match its declared size.
/// </summary>
public sealed class ArchiveException : IOException
{
    public ArchiveException(string message) : base(message) { }

    public ArchiveException(string message, Exception inner) : base(message, inner) { }
}
