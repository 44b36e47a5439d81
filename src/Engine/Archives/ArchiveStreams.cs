/*
 * Wraps the streams on both sides of the zip library. On the reading side, EntryReadStream
 * forwards reads to the library's stream, and ArchiveErrors rethrows a SharpZipBaseException as
 * ArchiveException; other exceptions pass through unchanged. On the writing side,
 * ArchiveOutputStream counts what goes to the output and lets its user decide whether disposing it
 * closes that output.
 */
using ICSharpCode.SharpZipLib;

namespace Engine.Archives;

/// <summary>Turns the zip library's own exceptions into <see cref="ArchiveException"/>.</summary>
internal static class ArchiveErrors
{
    public static Exception Translate(SharpZipBaseException e) => new ArchiveException(e.Message, e);

    /// <summary>
    /// Covers only what is thrown while the action runs. A stream returned from it can still fail
    /// on a later read, which is why EntryReadStream translates again.
    /// </summary>
    public static T Run<T>(Func<T> action)
    {
        try
        {
            return action();
        }
        catch (SharpZipBaseException e)
        {
            throw Translate(e);
        }
    }

    public static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (SharpZipBaseException e)
        {
            throw Translate(e);
        }
    }
}

/// <summary>Reads an entry's data, reporting the library's failures as <see cref="ArchiveException"/>.</summary>
internal sealed class EntryReadStream : Stream
{
    private readonly Stream _inner;

    public EntryReadStream(Stream inner) => _inner = inner;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => ArchiveErrors.Run(() => _inner.Read(buffer, offset, count));

    /// <summary>
    /// A span cannot be captured by a lambda, so this overload repeats the try/catch instead of
    /// calling Run.
    /// </summary>
    public override int Read(Span<byte> buffer)
    {
        try
        {
            return _inner.Read(buffer);
        }
        catch (SharpZipBaseException e)
        {
            throw ArchiveErrors.Translate(e);
        }
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// Takes the inner stream with it, so whoever disposes this must not need that stream
    /// afterwards.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _inner.Dispose();
        base.Dispose(disposing);
    }
}

/// <summary>Passes writes to the archive's output, counting them, and closes the output only when told to own it.</summary>
internal sealed class ArchiveOutputStream : Stream
{
    private readonly Stream _output;

    public ArchiveOutputStream(Stream output) => _output = output;

    /// <summary>
    /// Read only at disposal, so it can be set at any moment before then. While false, the default,
    /// the output stays open for its holder.
    /// </summary>
    public bool OwnsOutput { get; set; }

    /// <summary>
    /// Total bytes passed to Write, not a position or length: writing 100 bytes, seeking back to 10
    /// and rewriting 4 gives 104, while the data written still spans 100.
    /// </summary>
    public long BytesWritten { get; private set; }

    public override bool CanRead => false;
    public override bool CanSeek => _output.CanSeek;
    public override bool CanWrite => true;
    public override long Length => _output.Length;

    public override long Position
    {
        get => _output.Position;
        set => _output.Position = value;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        _output.Write(buffer, offset, count);
        // Added after the write, so a write that throws is not counted.
        BytesWritten += count;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _output.Write(buffer);
        BytesWritten += buffer.Length;
    }

    public override void Flush() => _output.Flush();
    public override long Seek(long offset, SeekOrigin origin) => _output.Seek(offset, origin);
    public override void SetLength(long value) => _output.SetLength(value);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && OwnsOutput)
            _output.Dispose();
        base.Dispose(disposing);
    }
}
