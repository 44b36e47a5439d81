using System.IO.Compression;
using ICSharpCode.SharpZipLib.BZip2;

namespace Engine.Archives;

/// <summary>
/// A bzip2 stream over another stream, shaped like .NET's own compression streams: compressing, everything written is
/// one bzip2 stream that disposing completes; decompressing, reading ends at the end of the first bzip2 stream and
/// leaves the base stream just past it, so several streams that follow each other can be read one by one.
/// </summary>
/// <remarks>Damaged data raises <see cref="InvalidDataException"/>; data that stops early, <see cref="EndOfStreamException"/>.</remarks>
public sealed class BZip2Stream : Stream
{
    private readonly BZip2OutputStream? _compressor;
    private readonly BZip2InputStream? _decompressor;
    private bool _disposed;

    /// <param name="stream">The base stream: writable to compress, readable to decompress.</param>
    /// <param name="mode">Whether this stream compresses (writes) or decompresses (reads).</param>
    /// <param name="leaveOpen">Whether <paramref name="stream"/> stays open when this stream is disposed.</param>
    public BZip2Stream(Stream stream, CompressionMode mode, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        BaseStream = stream;
        if (mode == CompressionMode.Compress)
        {
            if (!stream.CanWrite)
                throw new ArgumentException("The base stream must be writable to compress.", nameof(stream));
            _compressor = new BZip2OutputStream(stream) { IsStreamOwner = !leaveOpen };
        }
        else
        {
            if (!stream.CanRead)
                throw new ArgumentException("The base stream must be readable to decompress.", nameof(stream));
            _decompressor = new BZip2InputStream(stream) { IsStreamOwner = !leaveOpen };
        }
    }

    public Stream BaseStream { get; }

    public override bool CanRead => !_disposed && _decompressor is not null;
    public override bool CanWrite => !_disposed && _compressor is not null;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_decompressor is null)
            throw new NotSupportedException("This stream compresses; it cannot be read.");
        try
        {
            return _decompressor.Read(buffer, offset, count);
        }
        catch (BZip2Exception e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_compressor is null)
            throw new NotSupportedException("This stream decompresses; it cannot be written.");
        _compressor.Write(buffer, offset, count);
    }

    /// <summary>Passes buffered bytes to the base stream; the bzip2 stream is only complete once this stream is disposed.</summary>
    public override void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _compressor?.Flush();
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (_disposed)
            return;
        _disposed = true;
        if (disposing)
        {
            _compressor?.Dispose();
            _decompressor?.Dispose();
        }
        base.Dispose(disposing);
    }
}
