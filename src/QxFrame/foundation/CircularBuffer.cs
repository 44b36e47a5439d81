using EngineLog = Engine.Log;

namespace QxFrame;

/// <summary>
/// A first-in, first-out byte stream in chunks of 8192 bytes that grows as needed. Writes go to the end of the last chunk,
/// reads come from the front of the first; a chunk read to its end is parked and reused before a new one is allocated, so
/// steady traffic allocates nothing. Readable and writable, not seekable. Not thread-safe.
/// </summary>
public class CircularBuffer : Stream
{
    public int ChunkSize;

    private readonly Queue<byte[]> bufferQueue;
    private readonly Queue<byte[]> bufferCache;
    private byte[] lastBuffer = null!;

    public CircularBuffer()
    {
        ChunkSize = 8192;
        bufferQueue = new Queue<byte[]>();
        bufferCache = new Queue<byte[]>();
        AddLast();
    }

    /// <summary>Write position inside the last chunk, 0 to <see cref="ChunkSize"/>; at <see cref="ChunkSize"/> the next write starts a new chunk.</summary>
    public int LastIndex { get; set; }

    /// <summary>Read position inside the first chunk, 0 to <see cref="ChunkSize"/>.</summary>
    public int FirstIndex { get; set; }

    /// <summary>Chunks that hold data, oldest first.</summary>
    internal int ChunkCount => bufferQueue.Count;

    /// <summary>Parked chunks waiting for reuse.</summary>
    internal int SpareCount => bufferCache.Count;

    /// <summary>Appends a chunk, a parked one when there is one; the indexes stay as they are.</summary>
    public void AddLast()
    {
        byte[] chunk = bufferCache.Count > 0 ? bufferCache.Dequeue() : new byte[ChunkSize];
        bufferQueue.Enqueue(chunk);
        lastBuffer = chunk;
    }

    /// <summary>Parks the first chunk for reuse.</summary>
    public void RemoveFirst() => bufferCache.Enqueue(bufferQueue.Dequeue());

    /// <summary>The first chunk; an empty buffer gets a fresh chunk first.</summary>
    public byte[] First
    {
        get
        {
            EnsureChunk();
            return bufferQueue.Peek();
        }
    }

    /// <summary>The last chunk; an empty buffer gets a fresh chunk first.</summary>
    public byte[] Last
    {
        get
        {
            EnsureChunk();
            return lastBuffer;
        }
    }

    /// <summary>Bytes held. A negative count (indexes set by hand into disorder) is logged and still returned.</summary>
    public override long Length
    {
        get
        {
            if (bufferQueue.Count == 0)
                return 0;
            long c = (long)ChunkSize * (bufferQueue.Count - 1) + LastIndex - FirstIndex;
            if (c < 0)
                EngineLog.Error(string.Format("CircularBuffer count < 0: {0}, {1}, {2}", bufferQueue.Count, LastIndex, FirstIndex));
            return c;
        }
    }

    /// <summary>
    /// Moves exactly <paramref name="count"/> bytes from the front to <paramref name="stream"/>. Fewer held than that is an
    /// <see cref="Exception"/> and moves nothing.
    /// </summary>
    public void Read(Stream stream, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Length < count)
            throw new Exception(string.Format("bufferList length < count, {0} {1}", Length, count));
        if (count > 0)
            Take(count, stream, null, 0);
    }

    /// <summary>
    /// Appends everything from the stream's position to its end. The source is read until that count arrives or a read
    /// returns 0, so sources that answer in parts (files, sockets) are taken whole.
    /// </summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        long count = stream.Length - stream.Position;
        long done = 0;
        while (done < count)
        {
            if (LastIndex == ChunkSize)
            {
                AddLast();
                LastIndex = 0;
            }
            int want = (int)Math.Min(count - done, ChunkSize - LastIndex);
            int n = stream.Read(lastBuffer, LastIndex, want);
            if (n <= 0)
                return; // the source ended early: what came is kept
            LastIndex += n;
            done += n;
        }
    }

    /// <summary>
    /// Copies up to <paramref name="count"/> bytes from the front into <paramref name="buffer"/> at
    /// <paramref name="offset"/> and removes them; returns how many. A destination too short for the range is an
    /// <see cref="Exception"/>.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < offset + count)
            throw new Exception(string.Format("bufferList length < coutn, buffer length: {0} {1} {2}", buffer.Length, offset, count));
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int n = (int)Math.Min(count, Length);
        if (n > 0)
            Take(n, null, buffer, offset);
        return n;
    }

    /// <summary>Appends the <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="offset"/>; nothing for 0 or less.</summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (count <= 0)
            return;
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (offset > buffer.Length - count)
            throw new ArgumentException("The range lies beyond the end of the buffer.");
        int done = 0;
        while (true)
        {
            if (LastIndex == ChunkSize)
            {
                AddLast();
                LastIndex = 0;
            }
            int space = ChunkSize - LastIndex;
            int left = count - done;
            if (left < space)
            {
                Buffer.BlockCopy(buffer, offset + done, lastBuffer, LastIndex, left);
                LastIndex += left;
                return;
            }
            Buffer.BlockCopy(buffer, offset + done, lastBuffer, LastIndex, space);
            LastIndex = ChunkSize;
            done += space;
            if (done == count)
                return;
        }
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    /// <summary>A stored value only: reads and writes neither use nor change it.</summary>
    public override long Position { get; set; }

    public override void Flush() => throw new NotImplementedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

    public override void SetLength(long value) => throw new NotImplementedException();

    /// <summary>Takes n bytes (no more than are held) from the front, into a stream or an array.</summary>
    private void Take(int n, Stream? target, byte[]? array, int offset)
    {
        int done = 0;
        while (true)
        {
            byte[] first = bufferQueue.Peek();
            int room = ChunkSize - FirstIndex;
            int left = n - done;
            if (left < room)
            {
                Deliver(first, FirstIndex, left, target, array, offset + done);
                FirstIndex += left;
                return;
            }
            Deliver(first, FirstIndex, room, target, array, offset + done);
            FirstIndex = 0;
            RemoveFirst();
            done += room;
            if (done == n)
                return;
        }
    }

    private static void Deliver(byte[] chunk, int from, int count, Stream? target, byte[]? array, int at)
    {
        if (target is not null)
            target.Write(chunk, from, count);
        else
            Buffer.BlockCopy(chunk, from, array!, at, count);
    }

    private void EnsureChunk()
    {
        if (bufferQueue.Count > 0)
            return;
        // An emptied buffer still has its write position at the end of the parked chunk; a fresh chunk holds nothing.
        AddLast();
        FirstIndex = 0;
        LastIndex = 0;
    }
}
