using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using QxFrame;

namespace Bench;

/// <summary>
/// 100,000 lines into a log file through the diagnostics channel, from 1, 4 or 8 worker threads at once (each writes its
/// share; every line is in the kernel's hands when its call returns), against floors that do the same work: the same
/// worker threads writing the same texts, each its share in order, into one plain StreamWriter that they share under a
/// lock, flushed after each line (as durable: category "Durable") or only at the end (less durable: category
/// "Buffered"). The buffered writer on one worker alone, sharing nothing, is shown beside them.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BenchmarkLogFile
{
    private const int Lines = 100_000;
    private static readonly string[] s_texts = Enumerable.Range(0, 1000).Select(i => "[Http Receive #" + i + "] Length:1234 <Response:200> url:/api/user").ToArray();

    private EnginePlayer _player = null!;
    private string _root = null!, _plainPath = null!;
    private StreamWriter? _plain;
    private Thread[] _workers = [];
    private Barrier? _start, _done;
    private Action<int, int>? _work;
    private volatile bool _stopping;

    [Params(1, 4, 8)]
    public int Threads;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "qxbench-" + Guid.NewGuid().ToString("N"));
        _plainPath = Path.Combine(_root, "plain.txt");
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = _root });
        new SceneObject("app").AddComponent<QxApplication>();
        // A fresh channel: another benchmark of the same process may have shut it down (an application's end does).
        Diagnostic.ResetFileSide(Path.Combine(_root, "log") + "/");
        Diagnostic.Log("warm up: the first line purges and opens", true);
        Diagnostic.CloseLogFile();
        StartWorkers();

        // Both sides write every text, whole and in order per thread.
        FreshLogFile();
        Channel();
        // Files roll over at 5 MiB: read them all, in the order of their names (date folder, then start time).
        string[] logged = Directory.GetFiles(Diagnostic.LogFileName, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines).ToArray();
        if (logged.Length != Lines)
            throw new InvalidOperationException("the channel wrote " + logged.Length + " lines, not " + Lines);
        foreach (Action plainWriter in (Action[])[PlainFlushEachLine, PlainBuffered, PlainBufferedOneThread])
        {
            FreshPlainFile();
            plainWriter();
            ClosePlainFile();
            string[] plain = File.ReadAllLines(_plainPath);
            if (plain.Length != Lines)
                throw new InvalidOperationException("the plain writer wrote " + plain.Length + " lines, not " + Lines);
            // The shared writer's lines interleave by thread; thread k's texts are those at k modulo the threads.
            int stride = plainWriter == PlainBufferedOneThread ? 1 : Threads;
            int[] next = Enumerable.Range(0, stride).ToArray();
            foreach (string line in plain)
            {
                int text = Array.IndexOf(s_texts, line), thread = text % stride;
                if (text < 0 || text != next[thread] % s_texts.Length)
                    throw new InvalidOperationException("plain line '" + line + "' out of its thread's order");
                next[thread] += stride;
            }
        }
        // Thread k writes the texts k, k + Threads, k + 2 Threads, …: each thread's lines must come in that order.
        var lines = new Dictionary<string, (int First, int Count)>();
        foreach (string line in logged)
        {
            int from = line.IndexOf("Thread<", StringComparison.Ordinal), at = line.IndexOf(">: ", StringComparison.Ordinal);
            if (from < 0 || at < from)
                throw new InvalidOperationException("not a worker's line: '" + line + "'");
            string thread = line[from..at], text = line[(at + 3)..];
            (int first, int n) = lines.TryGetValue(thread, out var seen) ? seen : (Array.IndexOf(s_texts, text), 0);
            if (first < 0 || text != s_texts[(first + n * Threads) % s_texts.Length])
                throw new InvalidOperationException("line " + n + " of " + thread + " is '" + text + "'");
            lines[thread] = (first, n + 1);
        }
        if (lines.Count != Threads || lines.Values.Any(v => v.Count != Lines / Threads))
            throw new InvalidOperationException("lines per thread: " + string.Join(", ", lines.Values.Select(v => v.Count)));
    }

    // Workers wait at a barrier, write their share, and meet again when done; the benchmark thread takes part in both.
    private void StartWorkers()
    {
        _start = new Barrier(Threads + 1);
        _done = new Barrier(Threads + 1);
        _workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            int index = t;
            _workers[t] = new Thread(() =>
            {
                while (true)
                {
                    _start.SignalAndWait();
                    if (_stopping)
                        return;
                    _work?.Invoke(index, Threads);
                    _done.SignalAndWait();
                }
            }) { IsBackground = true, Name = "log writer " + t };
            _workers[t].Start();
        }
    }

    private void RunOnWorkers(Action<int, int> work)
    {
        _work = work;
        _start!.SignalAndWait();
        _done!.SignalAndWait();
        _work = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stopping = true;
        _start?.SignalAndWait();
        foreach (Thread t in _workers)
            t.Join();
        Diagnostic.CloseLogFile();
        _player.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup(Targets = [nameof(Channel), nameof(ChannelBesideBuffered)])]
    public void FreshLogFile()
    {
        Diagnostic.CloseLogFile();
        foreach (string dir in Directory.GetDirectories(Diagnostic.LogFileName))
            foreach (string file in Directory.GetFiles(dir))
                File.Delete(file);
    }

    [IterationSetup(Targets = [nameof(PlainFlushEachLine), nameof(PlainBuffered), nameof(PlainBufferedOneThread)])]
    public void FreshPlainFile() =>
        _plain = new StreamWriter(new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    [IterationCleanup(Targets = [nameof(PlainFlushEachLine), nameof(PlainBuffered), nameof(PlainBufferedOneThread)])]
    public void ClosePlainFile() => _plain?.Dispose();

    /// <summary>Each thread logs its share; every line is in the file when its call returns, and the file is closed.</summary>
    [Benchmark, BenchmarkCategory("Durable")]
    public void Channel()
    {
        RunOnWorkers(static (index, threads) =>
        {
            for (int i = index; i < Lines; i += threads)
                Diagnostic.Log(s_texts[i % s_texts.Length], true);
        });
        Diagnostic.CloseLogFile();
    }

    /// <summary>The channel's work again, beside the buffered floor.</summary>
    [Benchmark, BenchmarkCategory("Buffered")]
    public void ChannelBesideBuffered() => Channel();

    [Benchmark(Baseline = true), BenchmarkCategory("Durable")]
    public void PlainFlushEachLine() => RunOnWorkersShared(static (w, index, threads) =>
    {
        for (int i = index; i < Lines; i += threads)
        {
            lock (w)
            {
                w.WriteLine(s_texts[i % s_texts.Length]);
                w.Flush();
            }
        }
    });

    [Benchmark(Baseline = true), BenchmarkCategory("Buffered")]
    public void PlainBuffered() => RunOnWorkersShared(static (w, index, threads) =>
    {
        for (int i = index; i < Lines; i += threads)
        {
            lock (w)
                w.WriteLine(s_texts[i % s_texts.Length]);
        }
    });

    /// <summary>The buffered writer on the first worker alone, with no lock: less work than the channel's at 4 and 8 threads.</summary>
    [Benchmark, BenchmarkCategory("Buffered")]
    public void PlainBufferedOneThread()
    {
        StreamWriter w = _plain!;
        RunOnWorkers((index, _) =>
        {
            if (index != 0)
                return;
            for (int i = 0; i < Lines; i++)
                w.WriteLine(s_texts[i % s_texts.Length]);
            w.Flush();
        });
    }

    // Every worker writes its share into the one writer; the buffered one is flushed once, when all are done.
    private void RunOnWorkersShared(Action<StreamWriter, int, int> write)
    {
        StreamWriter w = _plain!;
        RunOnWorkers((index, threads) => write(w, index, threads));
        w.Flush();
    }
}
