using System.Buffers.Binary;
using QxFrame;

namespace QxPlugins.BsDiff;

// The comment of a zip file's end-of-central-directory record.
public static partial class BinaryPatchUtility
{
    private const int EndRecordSize = 22;
    private const int MaxCommentLength = 65535;

    /// <summary>
    /// The comment of the zip file in <paramref name="stream"/> (empty for a zip without one), or none when the stream
    /// cannot be read or holds no end record whose comment reaches exactly to the end of the file. Failures are logged.
    /// The stream's position is moved.
    /// </summary>
    public static byte[]? GetComment(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek)
        {
            Diagnostic.Error("CetComment Error, Stream Cann't Read", true);
            return null;
        }
        long start = FindEndRecord(stream, out byte[] tail, out long tailStart);
        if (start < 0)
        {
            Diagnostic.Error("CetComment Error, EOCD Not Found", true);
            return null;
        }
        int at = (int)(start - tailStart);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(at + 20));
        return tail.AsSpan(at + EndRecordSize, length).ToArray();
    }

    /// <summary>
    /// Replaces the comment of the zip file in <paramref name="stream"/> with <paramref name="comment"/> and cuts the file
    /// after it; nothing for no comment. Failures (a stream that cannot be written, a comment over 65535 bytes, no end
    /// record) are logged, never thrown.
    /// </summary>
    public static void SetComment(Stream stream, byte[]? comment)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (comment is null)
            return;
        if (!stream.CanWrite || !stream.CanRead || !stream.CanSeek)
        {
            Diagnostic.Error("SetComment Error, Stream Cann't Write", true);
            return;
        }
        if (comment.Length > MaxCommentLength)
        {
            Diagnostic.Error("SetComment Error, Comment Size Overflow", true);
            return;
        }
        long start = FindEndRecord(stream, out _, out _);
        if (start < 0)
        {
            Diagnostic.Error("SetComment Error, EOCD Not Found", true);
            return;
        }
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)comment.Length);
        stream.Seek(start + 20, SeekOrigin.Begin);
        stream.Write(length);
        stream.Write(comment);
        stream.SetLength(stream.Position);
        stream.Flush();
    }

    /// <summary>
    /// Gives the patched package <paramref name="_fullPackagePathUncomment"/> the comment of the installed package
    /// <paramref name="LOCAL_PACKAGE_PATH"/>, then moves it to <paramref name="_fullPackagePath"/> (replacing what is
    /// there). Each failure is logged and the next step still runs.
    /// </summary>
    public static void ResetComment(string LOCAL_PACKAGE_PATH, string _fullPackagePathUncomment, string _fullPackagePath)
    {
        try
        {
            using var installed = new FileStream(LOCAL_PACKAGE_PATH, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var patched = new FileStream(_fullPackagePathUncomment, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            SetComment(patched, GetComment(installed));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Diagnostic.Error(e.Message, true);
        }
        Diagnostic.Log("ResetComment Move", true);
        try
        {
            File.Move(_fullPackagePathUncomment, _fullPackagePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Diagnostic.Error(e.Message, true);
        }
    }

    /// <summary>
    /// The length of the file as if its comment were cut; 0 or more, or -1 when the file has no end record. The CRC of a
    /// package without its comment counts these bytes, the comment-length field as 0.
    /// </summary>
    internal static long StrippedLength(Stream stream, out int commentLength)
    {
        commentLength = 0;
        long start = FindEndRecord(stream, out byte[] tail, out long tailStart);
        if (start < 0)
            return -1;
        commentLength = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan((int)(start - tailStart) + 20));
        return start + EndRecordSize;
    }

    // The offset of the last end record whose comment ends exactly at the end of the file, or -1; with the tail read.
    private static long FindEndRecord(Stream stream, out byte[] tail, out long tailStart)
    {
        long length = stream.Length;
        int count = (int)Math.Min(length, EndRecordSize + MaxCommentLength);
        tailStart = length - count;
        tail = new byte[count];
        stream.Seek(tailStart, SeekOrigin.Begin);
        stream.ReadExactly(tail);
        for (int i = count - EndRecordSize; i >= 0; i--)
        {
            if (tail[i] != 0x50 || tail[i + 1] != 0x4B || tail[i + 2] != 0x05 || tail[i + 3] != 0x06)
                continue;
            int comment = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20));
            if (i + EndRecordSize + comment == count)
                return tailStart + i;
        }
        return -1;
    }

    /// <summary>
    /// A read-only view of a zip file without its comment: it ends where the comment began, and its comment-length field
    /// (the view's last two bytes) reads as 0.
    /// </summary>
    internal sealed class CommentStrippedStream : Stream
    {
        private readonly Stream _inner;
        private readonly long _length;
        private long _position;

        public CommentStrippedStream(Stream inner, int commentLength)
        {
            _inner = inner;
            _length = inner.Length - commentLength;
        }

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => _length;

        public override long Position
        {
            get => _position;
            set => _position = value;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (_position >= _length || buffer.Length == 0)
                return 0;
            int n = (int)Math.Min(buffer.Length, _length - _position);
            if (_inner.Position != _position)
                _inner.Seek(_position, SeekOrigin.Begin);
            n = _inner.Read(buffer[..n]);
            long fieldStart = _length - 2;
            for (long p = Math.Max(_position, fieldStart); p < _position + n; p++)
                buffer[(int)(p - _position)] = 0;
            _position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            _position = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => _position + offset,
                _ => _length + offset,
            };
            return _position;
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
