/*
 * Checks the bzip2 stream in both directions against the bzip2 command-line tool, which must be
 * installed, so a mistake shared by compressor and decompressor can't cancel itself out. Other
 * tests pin down how the stream treats its base stream: whether it closes it, and where it leaves
 * the position after reading. The last one fixes which exception damaged and shortened input
 * gives.
 */
using System.IO.Compression;
using Engine.Archives;

namespace Engine.Tests.Archives;

public class BZip2StreamTest
{
    /// <summary>
    /// A bzip2 block holds at most about 900,000 bytes, so the last payload needs at least three.
    /// </summary>
    public static TheoryData<string, int> Payloads => new()
    {
        { "empty", 0 },
        { "one byte", 1 },
        { "text", 50_000 },
        { "random, several blocks", 2_500_000 },
    };

    /// <summary>
    /// The seed is fixed, so each run tests the same bytes. Kinds that don't start with "random"
    /// repeat a 17-byte text, and the modulus must match that length or the index runs past its
    /// end.
    /// </summary>
    private static byte[] Make(string kind, int size)
    {
        var data = new byte[size];
        if (kind.StartsWith("random", StringComparison.Ordinal))
            new Random(7).NextBytes(data);
        else
            for (int i = 0; i < size; i++)
                data[i] = (byte)"bzip2 round trip "[i % 17];
        return data;
    }

    [Theory]
    [MemberData(nameof(Payloads))]
    public void StreamsRoundTripWithDebiansBzip2(string kind, int size)
    {
        byte[] data = Make(kind, size);

        var compressed = new MemoryStream();
        // The stream has to be disposed before the bytes are taken, because disposing is what
        // completes the compressed data.
        using (var bz = new BZip2Stream(compressed, CompressionMode.Compress, leaveOpen: true))
            bz.Write(data);
        Assert.True(compressed.CanWrite, "the base stream stays open");
        Assert.Equal(data, ExternalTool.RunBytes("bzip2", ["-d", "-c"], compressed.ToArray()));

        byte[] theirs = ExternalTool.RunBytes("bzip2", ["-z", "-c"], data);
        var input = new MemoryStream(theirs);
        var output = new MemoryStream();
        using (var bz = new BZip2Stream(input, CompressionMode.Decompress, leaveOpen: true))
            bz.CopyTo(output);
        Assert.True(input.CanRead);
        Assert.Equal(data, output.ToArray());
    }

    [Fact]
    public void StreamsThatFollowEachOtherAreReadOneByOne()
    {
        var file = new MemoryStream();
        byte[][] parts = ["control"u8.ToArray(), new byte[70_000], "extra bytes"u8.ToArray()];
        var ends = new List<long>();
        foreach (byte[] part in parts)
        {
            using (var bz = new BZip2Stream(file, CompressionMode.Compress, leaveOpen: true))
                bz.Write(part);
            // Taken after the dispose, so this is the exact end of one stream and the start of the
            // next.
            ends.Add(file.Position);
        }

        file.Position = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var output = new MemoryStream();
            using (var bz = new BZip2Stream(file, CompressionMode.Decompress, leaveOpen: true))
                bz.CopyTo(output);
            Assert.Equal(parts[i], output.ToArray());
            // The decompressor must not leave the file past its own stream's end, even if it reads
            // ahead, because the next reader starts from this position.
            Assert.Equal(ends[i], file.Position);
        }
    }

    [Fact]
    public void DisposingWithoutLeaveOpenClosesTheBaseStream()
    {
        var ms = new MemoryStream();
        new BZip2Stream(ms, CompressionMode.Compress).Dispose();
        Assert.False(ms.CanWrite);
    }

    [Fact]
    public void DamagedAndShortDataFail()
    {
        // Random data hardly shrinks, so the middle of the file lies in block data, far from
        // header and trailer.
        byte[] good = ExternalTool.RunBytes("bzip2", ["-z", "-c"], Make("random", 200_000));

        byte[] damaged = (byte[])good.Clone();
        damaged[good.Length / 2] ^= 0x5A;
        Assert.Throws<InvalidDataException>(() => new BZip2Stream(new MemoryStream(damaged), CompressionMode.Decompress).CopyTo(Stream.Null));

        // Missing data and wrong data are told apart. Assert.Throws wants the exact type, so a
        // common base exception would fail both checks.
        byte[] shortened = good[..(good.Length / 2)];
        Assert.Throws<EndOfStreamException>(() => new BZip2Stream(new MemoryStream(shortened), CompressionMode.Decompress).CopyTo(Stream.Null));
    }
}
