/*
 * Exercises CircularBuffer, a first-in first-out byte stream built from 8192-byte chunks. Writes
 * fill the last chunk up to LastIndex, reads advance FirstIndex through the first one, and a chunk
 * read to its end is parked as a spare for a later write. The tests concentrate on the points
 * where a chunk fills or empties, since Length is worked out from the chunk count and the two
 * indexes. Pattern supplies repeatable data, and a plain queue or array serves as the reference
 * for what should come out.
 */
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class CircularBufferTest : HeadlessTest
{
    /// <summary>
    /// Must equal the buffer's ChunkSize, because the boundary cases are built around it; the first
    /// test checks that value.
    /// </summary>
    private const int Chunk = 8192;

    private static byte[] Pattern(int count, int seed)
    {
        // The cast keeps the low eight bits, so values wrap: seed 1 gives 1, 8, 15 and so on.
        // Different seeds let successive blocks differ.
        var b = new byte[count];
        for (int i = 0; i < count; i++)
            b[i] = (byte)(i * 7 + seed);
        return b;
    }

    /// <summary>A source that hands out at most a few bytes per read, as files and sockets may.</summary>
    private sealed class TrickleStream(byte[] data, int most) : MemoryStream(data)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, most));
    }

    [Fact]
    public void ANewBufferHoldsOneEmptyChunk()
    {
        var b = new CircularBuffer();
        Assert.Equal((0L, 1, 0, 0, 8192), (b.Length, b.ChunkCount, b.FirstIndex, b.LastIndex, b.ChunkSize));
        Assert.True(b.CanRead && b.CanWrite && !b.CanSeek);
        Assert.Throws<NotImplementedException>(() => b.Flush());
        Assert.Throws<NotImplementedException>(() => b.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotImplementedException>(() => b.SetLength(1));
        b.Position = 77; // stored only
        b.Write([1], 0, 1);
        Assert.Equal(77, b.Position);
    }

    [Fact]
    public void AFullChunkWaitsForTheNextWriteBeforeANewOneIsAdded()
    {
        var b = new CircularBuffer();
        b.Write(Pattern(Chunk, 0), 0, Chunk);
        // A chunk filled exactly leaves LastIndex at 8192 rather than 0 in a new chunk. The next
        // byte then gives 2 chunks and a length of 8192 + 1 = 8193.
        Assert.Equal((1, Chunk, 8192L), (b.ChunkCount, b.LastIndex, b.Length));
        b.Write([5], 0, 1);
        Assert.Equal((2, 1, 8193L), (b.ChunkCount, b.LastIndex, b.Length));
    }

    [Fact]
    public void ReadingAChunkToItsEndParksItAndTheNextWriteTakesItBack()
    {
        var b = new CircularBuffer();
        b.Write(Pattern(Chunk, 1), 0, Chunk);
        byte[] chunk = b.First;
        var into = new byte[Chunk];
        Assert.Equal(Chunk, b.Read(into, 0, Chunk));
        Assert.Equal(Pattern(Chunk, 1), into);
        // The only chunk has moved to the spares, so the buffer now holds no chunk at all, unlike
        // a new one, which starts with one.
        Assert.Equal((0L, 0, 1), (b.Length, b.ChunkCount, b.SpareCount));

        b.Write([42], 0, 1);
        Assert.Same(chunk, b.Last); // reused, not allocated
        Assert.Equal((1L, 0), (b.Length, b.SpareCount));
        Assert.Equal(1, b.Read(into, 0, 10));
        Assert.Equal(42, into[0]);
    }

    [Fact]
    public void AskingForTheChunksOfAnEmptiedBufferAddsNoPhantomBytes()
    {
        var b = new CircularBuffer();
        b.Write(Pattern(Chunk, 2), 0, Chunk);
        Assert.Equal(Chunk, b.Read(new byte[Chunk], 0, Chunk));
        // No chunk is held at this point, so First and Last have to supply one. If LastIndex kept
        // its old 8192 when that happens, Length would report bytes nobody wrote.
        Assert.NotNull(b.First);
        Assert.NotNull(b.Last);
        Assert.Equal(0, b.Length);
        Assert.Equal(0, b.Read(new byte[10], 0, 10));

        b.Write([1, 2, 3], 0, 3);
        var into = new byte[3];
        Assert.Equal(3, b.Read(into, 0, 3));
        Assert.Equal(new byte[] { 1, 2, 3 }, into);
    }

    public static TheoryData<int, int, int> BoundaryCases()
    {
        // (bytes first written, then consumed in reads of this size, with writes of this size)
        var data = new TheoryData<int, int, int>();
        // Totals and piece sizes lie just below, at and just above a chunk boundary, giving 6 x 5
        // = 30 cases. One-byte pieces apply to reading only; writes then use 4096, so two of them
        // fill a chunk exactly.
        foreach (int total in new[] { 1, Chunk - 1, Chunk, Chunk + 1, 2 * Chunk, 3 * Chunk + 5 })
            foreach (int piece in new[] { 1, 1000, Chunk - 1, Chunk, Chunk + 1 })
                data.Add(total, piece, piece == 1 ? 4096 : piece);
        return data;
    }

    [Theory]
    [MemberData(nameof(BoundaryCases))]
    public void EveryByteComesOutOnceInOrderAcrossChunkBoundaries(int total, int readSize, int writeSize)
    {
        var b = new CircularBuffer();
        byte[] source = Pattern(total, total);
        for (int at = 0; at < total; at += writeSize)
            b.Write(source, at, Math.Min(writeSize, total - at));
        Assert.Equal(total, b.Length);

        var output = new MemoryStream();
        // Three extra bytes in front make every read use a non-zero target offset, which would
        // expose a read that ignores it.
        var into = new byte[readSize + 3];
        int n;
        while ((n = b.Read(into, 3, readSize)) > 0)
        {
            output.Write(into, 3, n);
            Assert.Equal(total - output.Length, b.Length);
        }
        Assert.Equal(source, output.ToArray());
        Assert.Equal(0, b.Length);
    }

    [Fact]
    public void InterleavedTrafficReusesChunksAndNeverReturnsUnwrittenBytes()
    {
        var b = new CircularBuffer();
        var expected = new Queue<byte>();
        // The fixed seed repeats the same sizes on every run, so a failure can be reproduced. A
        // round may write or read nothing, or span several chunks.
        var random = new Random(7);
        int seed = 0;
        for (int round = 0; round < 400; round++)
        {
            int w = random.Next(0, 3 * Chunk);
            byte[] data = Pattern(w, seed++);
            b.Write(data, 0, w);
            foreach (byte x in data)
                expected.Enqueue(x);

            int r = random.Next(0, 3 * Chunk);
            var into = new byte[r];
            int got = b.Read(into, 0, r);
            // Must come before the dequeuing below, which shrinks expected; a read returns what
            // was asked for or all that is held, whichever is less.
            Assert.Equal(Math.Min(r, expected.Count), got);
            for (int i = 0; i < got; i++)
                Assert.Equal(expected.Dequeue(), into[i]);
            Assert.Equal(expected.Count, b.Length);
        }
        // Writes average about 12 KB, so 400 rounds pass roughly 600 chunks of data through.
        // Staying within 40 is possible only if emptied chunks are reused.
        Assert.InRange(b.ChunkCount + b.SpareCount, 1, 40); // chunks come back; traffic does not keep allocating
    }

    [Fact]
    public void StreamsInAndOut()
    {
        var b = new CircularBuffer();
        byte[] data = Pattern(3 * Chunk + 100, 9);
        // Copying starts at the source's current position, so the first 100 bytes must not appear
        // in the buffer.
        var source = new MemoryStream(data) { Position = 100 };
        b.Write(source);
        Assert.Equal(data.Length - 100, b.Length);

        var target = new MemoryStream();
        b.Read(target, Chunk);
        b.Read(target, (int)b.Length);
        Assert.Equal(data[100..], target.ToArray());
        b.Write(new MemoryStream()); // nothing to append
        Assert.Equal(0, b.Length);
    }

    [Fact]
    public void ASourceThatAnswersInPartsIsTakenWhole()
    {
        var b = new CircularBuffer();
        byte[] data = Pattern(2 * Chunk + 10, 3);
        // At 1000 bytes a read, the 16394 bytes need 17 reads. Write has to go on until the source
        // returns nothing, not stop at the first short answer.
        b.Write(new TrickleStream(data, 1000));
        var into = new byte[data.Length];
        Assert.Equal(data.Length, b.Read(into, 0, into.Length));
        Assert.Equal(data, into);
    }

    [Fact]
    public void ReadsBeyondWhatIsHeldOrIntoTooSmallAnArrayFail()
    {
        var b = new CircularBuffer();
        b.Write(Pattern(10, 0), 0, 10);
        // Reading into an array is lenient about asking for too much and returns the 10 bytes
        // held, while reading into a stream demands the full count and throws.
        Assert.Equal(10, b.Read(new byte[100], 0, 100));

        b.Write(Pattern(10, 0), 0, 10);
        Exception e = Assert.Throws<Exception>(() => b.Read(new MemoryStream(), 11));
        Assert.Equal("bufferList length < count, 10 11", e.Message);
        Assert.Equal(10, b.Length); // nothing moved

        // Offset 2 plus count 4 needs 6 places and the array has 5. The check precedes any
        // copying, so the 10 bytes stay. Both messages are compared character for character.
        e = Assert.Throws<Exception>(() => b.Read(new byte[5], 2, 4));
        Assert.Equal("bufferList length < coutn, buffer length: 5 2 4", e.Message);
        Assert.Equal(10, b.Length);

        Assert.ThrowsAny<ArgumentException>(() => b.Write(new byte[4], 2, 3));
        // A count of zero or below is accepted and adds nothing.
        b.Write(new byte[4], 0, 0);
        b.Write(new byte[4], 0, -1);
        Assert.Equal(10, b.Length);
    }

    [Fact]
    public void AnInconsistentStateSetByHandIsLoggedAndStillAnswered()
    {
        using var log = new LogCapture();
        var b = new CircularBuffer { FirstIndex = 5 };
        // One chunk with LastIndex 0 and FirstIndex 5 gives 0 - 5 = -5. The value is returned as
        // computed, and the logged text lists chunk count, last index and first index.
        Assert.Equal(-5, b.Length);
        Assert.Contains("CircularBuffer count < 0: 1, 0, 5", log.OfType(LogType.Error));
    }
}
