using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Engine.Archives;

namespace QxPlugins.BsDiff;

/// <summary>
/// Binary patches in the bsdiff 4.0 format ("BSDIFF40"), made and applied as Debian's <c>bsdiff</c> and <c>bspatch</c> 4.3
/// do, and the comment of a zip package's end record, which patching can carry from the old file to the new one.
/// </summary>
/// <remarks>
/// <para>A patch is a 32-byte header (the magic, the lengths of the compressed control and diff blocks, the new file's
/// length, each a bsdiff 64-bit integer: magnitude little-endian, sign in the top bit) and three bzip2 streams: control
/// triples (x, y, z), diff bytes and extra bytes. Each triple adds x diff bytes to x old bytes (modulo 256), appends y
/// extra bytes and moves the old position by z.</para>
/// <para>Every operation is safe to run on several threads at once for different files; the composite size
/// (<see cref="GetCompositeSize"/>) is one counter for all of them.</para>
/// </remarks>
public static partial class BinaryPatchUtility
{
    private const int HeaderSize = 32;

    // Diff and extra bytes are copied in pieces of this size, so memory stays flat for any file size.
    private const int PieceSize = 1048576;

    private static ReadOnlySpan<byte> Magic => "BSDIFF40"u8;

    private static long s_compositeSize;

    /// <summary>Bytes written to the new file by the running (or the last) <see cref="Apply"/>; for progress displays.</summary>
    public static long GetCompositeSize() => Interlocked.Read(ref s_compositeSize);

    /// <summary>
    /// Applies a patch: reads the old file from <paramref name="input"/>, writes the new file to <paramref name="output"/>.
    /// </summary>
    /// <param name="input">The old file: readable and seekable.</param>
    /// <param name="openPatchStream">Opens a fresh readable, seekable stream on the patch at each call (four calls: the
    /// header and the three blocks); each stream is disposed here.</param>
    /// <param name="output">Receives the new file from its current position. With <paramref name="copyZipComment"/> it must
    /// also be readable and seekable, since the comment is written into its end record.</param>
    /// <param name="copyZipComment">The old file is a zip package: it is read as if its comment were cut (and its comment
    /// length were 0), so the patch must have been made against that stripped file; the old comment is then written into
    /// the new file.</param>
    /// <remarks>
    /// Old positions below 0 or past the end add nothing to the diff bytes they meet, as <c>bspatch</c> does.
    /// </remarks>
    /// <exception cref="ArgumentException">A stream lacks what it needs ("Patch stream must be readable.", "Patch stream must be seekable.").</exception>
    /// <exception cref="InvalidDataException">"Corrupt patch.": a wrong magic, a negative length or count, or a triple that
    /// runs past the new file; also damaged bzip2 data.</exception>
    /// <exception cref="EndOfStreamException">A block of the patch ends early.</exception>
    public static void Apply(Stream input, Func<Stream> openPatchStream, Stream output, bool copyZipComment = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(openPatchStream);
        ArgumentNullException.ThrowIfNull(output);
        Interlocked.Exchange(ref s_compositeSize, 0);

        long controlLength, diffLength, newSize;
        using (Stream patch = openPatchStream())
        {
            CheckPatchStream(patch);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (patch.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize || !header[..8].SequenceEqual(Magic))
                throw Corrupt();
            controlLength = ReadInt64(header[8..]);
            diffLength = ReadInt64(header[16..]);
            newSize = ReadInt64(header[24..]);
            if (controlLength < 0 || diffLength < 0 || newSize < 0 || controlLength > long.MaxValue - HeaderSize - diffLength)
                throw Corrupt();
        }

        byte[]? comment = null;
        Stream old = input;
        if (copyZipComment)
        {
            comment = GetComment(input);
            if (comment is { Length: > 0 })
                old = new CommentStrippedStream(input, comment.Length);
        }

        using BZip2Stream control = OpenBlock(openPatchStream, HeaderSize);
        using BZip2Stream diff = OpenBlock(openPatchStream, HeaderSize + controlLength);
        using BZip2Stream extra = OpenBlock(openPatchStream, HeaderSize + controlLength + diffLength);

        int bufferSize = (int)Math.Min(PieceSize, Math.Max(newSize, 1));
        byte[] piece = new byte[bufferSize], oldPiece = new byte[bufferSize];
        Span<byte> triple = stackalloc byte[24];
        long oldSize = old.Length, oldPos = 0, newPos = 0;
        while (newPos < newSize)
        {
            control.ReadExactly(triple);
            long x = ReadInt64(triple), y = ReadInt64(triple[8..]), z = ReadInt64(triple[16..]);
            if (x < 0 || y < 0 || x > newSize - newPos)
                throw Corrupt();

            for (long done = 0; done < x;)
            {
                int n = (int)Math.Min(x - done, bufferSize);
                diff.ReadExactly(piece, 0, n);
                AddOld(old, oldSize, oldPos + done, piece, n, oldPiece);
                output.Write(piece, 0, n);
                Interlocked.Add(ref s_compositeSize, n);
                done += n;
            }
            newPos += x;

            if (y > newSize - newPos)
                throw Corrupt();
            for (long done = 0; done < y;)
            {
                int n = (int)Math.Min(y - done, bufferSize);
                extra.ReadExactly(piece, 0, n);
                output.Write(piece, 0, n);
                Interlocked.Add(ref s_compositeSize, n);
                done += n;
            }
            newPos += y;

            try
            {
                oldPos = checked(oldPos + x + z);
            }
            catch (OverflowException)
            {
                throw Corrupt();
            }
        }
        output.Flush();
        if (comment is not null)
            SetComment(output, comment);
    }

    private static void CheckPatchStream(Stream patch)
    {
        if (!patch.CanRead)
            throw new ArgumentException("Patch stream must be readable.", "openPatchStream");
        if (!patch.CanSeek)
            throw new ArgumentException("Patch stream must be seekable.", "openPatchStream");
    }

    private static BZip2Stream OpenBlock(Func<Stream> openPatchStream, long offset)
    {
        Stream raw = openPatchStream();
        try
        {
            CheckPatchStream(raw);
            raw.Seek(offset, SeekOrigin.Begin);
            return new BZip2Stream(raw, CompressionMode.Decompress, leaveOpen: false);
        }
        catch
        {
            raw.Dispose();
            throw;
        }
    }

    // Adds the old bytes at [pos, pos + n) to the piece; positions outside the old file add nothing.
    private static void AddOld(Stream old, long oldSize, long pos, byte[] piece, int n, byte[] oldPiece)
    {
        long lo = Math.Max(pos, 0), hi = Math.Min(pos + n, oldSize);
        if (lo >= hi)
            return;
        int count = (int)(hi - lo);
        if (old.Position != lo)
            old.Seek(lo, SeekOrigin.Begin);
        old.ReadExactly(oldPiece, 0, count);
        AddBytes(piece.AsSpan((int)(lo - pos), count), oldPiece.AsSpan(0, count));
    }

    /// <summary><paramref name="target"/>[i] += <paramref name="add"/>[i], modulo 256.</summary>
    internal static void AddBytes(Span<byte> target, ReadOnlySpan<byte> add)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= target.Length - Vector<byte>.Count; i += Vector<byte>.Count)
                (new Vector<byte>(target[i..]) + new Vector<byte>(add[i..])).CopyTo(target[i..]);
        }
        for (; i < target.Length; i++)
            target[i] += add[i];
    }

    /// <summary><paramref name="target"/>[i] = <paramref name="a"/>[i] - <paramref name="b"/>[i], modulo 256.</summary>
    internal static void SubtractBytes(Span<byte> target, ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= target.Length - Vector<byte>.Count; i += Vector<byte>.Count)
                (new Vector<byte>(a[i..]) - new Vector<byte>(b[i..])).CopyTo(target[i..]);
        }
        for (; i < target.Length; i++)
            target[i] = (byte)(a[i] - b[i]);
    }

    private static InvalidDataException Corrupt() => new("Corrupt patch.");

    /// <summary>A bsdiff integer: eight bytes, the magnitude little-endian in the low 63 bits, the sign in the top bit.</summary>
    internal static long ReadInt64(ReadOnlySpan<byte> b)
    {
        long magnitude = BinaryPrimitives.ReadInt64LittleEndian(b) & long.MaxValue;
        return (b[7] & 0x80) != 0 ? -magnitude : magnitude;
    }

    internal static void WriteInt64(long value, Span<byte> b)
    {
        BinaryPrimitives.WriteInt64LittleEndian(b, value < 0 ? -value : value);
        if (value < 0)
            b[7] |= 0x80;
    }
}
