using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using QxFrame;

namespace Bench;

/// <summary>
/// 100,000 lines into a log file through the diagnostics channel (stamp, redaction check, lock, UTC prefix, flush per
/// line), beside a plain StreamWriter writing the same texts with a flush per line, and one that only flushes at the end.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLogFile
{
    private const int Lines = 100_000;
    private static readonly string[] s_texts = Enumerable.Range(0, 1000).Select(i => "[Http Receive #" + i + "] Length:1234 <Response:200> url:/api/user").ToArray();

    private EnginePlayer _player = null!;
    private string _root = null!;
    private StreamWriter? _plain;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "qxbench-" + Guid.NewGuid().ToString("N"));
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = _root });
        new SceneObject("app").AddComponent<QxApplication>();
        Diagnostic.LogFileName = Path.Combine(_root, "log") + "/";
        Diagnostic.Log("warm up: the first line purges and opens", true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Diagnostic.CloseLogFile();
        _player.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup(Target = nameof(Channel))]
    public void FreshLogFile()
    {
        Diagnostic.CloseLogFile();
        foreach (string dir in Directory.GetDirectories(Diagnostic.LogFileName))
            foreach (string file in Directory.GetFiles(dir))
                File.Delete(file);
    }

    [IterationSetup(Targets = [nameof(PlainFlushEachLine), nameof(PlainBuffered)])]
    public void FreshPlainFile() =>
        _plain = new StreamWriter(new FileStream(Path.Combine(_root, "plain.txt"), FileMode.Create, FileAccess.Write, FileShare.Read),
            new UTF8Encoding(false));

    [IterationCleanup(Targets = [nameof(PlainFlushEachLine), nameof(PlainBuffered)])]
    public void ClosePlainFile() => _plain?.Dispose();

    [Benchmark]
    public void Channel()
    {
        for (int i = 0; i < Lines; i++)
            Diagnostic.Log(s_texts[i % s_texts.Length], true);
    }

    [Benchmark(Baseline = true)]
    public void PlainFlushEachLine()
    {
        StreamWriter w = _plain!;
        for (int i = 0; i < Lines; i++)
        {
            w.WriteLine(s_texts[i % s_texts.Length]);
            w.Flush();
        }
    }

    [Benchmark]
    public void PlainBuffered()
    {
        StreamWriter w = _plain!;
        for (int i = 0; i < Lines; i++)
            w.WriteLine(s_texts[i % s_texts.Length]);
        w.Flush();
    }
}
