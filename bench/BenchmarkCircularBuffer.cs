using System.Buffers;
using System.IO.Pipelines;
using BenchmarkDotNet.Attributes;
using QxFrame;

namespace Bench;

/// <summary>
/// 256 MiB streamed through the circular buffer in 4 KiB writes, each followed by four 1 KiB reads, beside a
/// System.IO.Pipelines pipe moving the same bytes the same way (written, flushed, read and advanced synchronously).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkCircularBuffer
{
    private const long Total = 256L * 1024 * 1024;
    private const int WriteSize = 4096;
    private const int ReadSize = 1024;

    private readonly byte[] _write = new byte[WriteSize];
    private readonly byte[] _read = new byte[ReadSize];
    private CircularBuffer _buffer = null!;
    private Pipe _pipe = null!;

    [GlobalSetup]
    public void Setup()
    {
        new Random(1).NextBytes(_write);
        _buffer = new CircularBuffer();
        _pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 0, useSynchronizationContext: false));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pipe.Writer.Complete();
        _pipe.Reader.Complete();
    }

    [Benchmark]
    public long CircularBuffer()
    {
        CircularBuffer b = _buffer;
        long sum = 0;
        for (long done = 0; done < Total; done += WriteSize)
        {
            b.Write(_write, 0, WriteSize);
            for (int i = 0; i < WriteSize / ReadSize; i++)
                sum += b.Read(_read, 0, ReadSize);
        }
        return sum;
    }

    [Benchmark(Baseline = true)]
    public long Pipe()
    {
        PipeWriter writer = _pipe.Writer;
        PipeReader reader = _pipe.Reader;
        long sum = 0;
        for (long done = 0; done < Total; done += WriteSize)
        {
            writer.Write(_write);
            writer.FlushAsync().GetAwaiter().GetResult(); // never waits: the reader keeps up and writes never pause
            for (int i = 0; i < WriteSize / ReadSize; i++)
            {
                reader.TryRead(out ReadResult result);
                ReadOnlySequence<byte> piece = result.Buffer.Slice(0, ReadSize);
                piece.CopyTo(_read);
                reader.AdvanceTo(piece.End);
                sum += ReadSize;
            }
        }
        return sum;
    }
}
