using System.Diagnostics;
using System.Globalization;
using System.IO.Hashing;

namespace QxFrame.Tests;

/// <summary>
/// A download in a child "QxClient download" process, killed with SIGKILL at points along the way and started again:
/// each start resumes from the state file, and the file that ends in place is the right one.
/// </summary>
public sealed class DownloadCrashTest : IDisposable
{
    private const int Size = 40 << 20;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxcrash-" + Guid.NewGuid().ToString("N"));
    private readonly string _home;

    public DownloadCrashTest()
    {
        _home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(Path.Combine(_dir, "site"));
        Directory.CreateDirectory(_home);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string StorageRoot => Path.Combine(_home, "QxFrame", "QxFrame", "plinthar");

    private string Dest => Path.Combine(StorageRoot, "downloads", "crash.bin");

    // Runs may share a log file (one per second of start), and a start may delete old log files: a run's lines are
    // those past the line counts of the files that were there when it started.
    private Dictionary<string, int> LogMark() =>
        !Directory.Exists(Path.Combine(StorageRoot, "log")) ? new()
            : Directory.GetFiles(Path.Combine(StorageRoot, "log"), "*", SearchOption.AllDirectories).ToDictionary(f => f, f => File.ReadAllLines(f).Length);

    private bool ResumedSince(Dictionary<string, int> mark) =>
        LogMark().Keys.Any(f => File.ReadAllLines(f).Skip(mark.GetValueOrDefault(f)).Any(l => l.Contains("DeserializeFromFile DownloadCount:", StringComparison.Ordinal)));

    /// <summary>One run of the child; kills it (SIGKILL) when <paramref name="killWhen"/> says so for a progress line.</summary>
    private sealed class Child
    {
        public Process Process = null!;
        public Process Target = null!; // the client itself, also when it runs under strace
        public readonly List<long> Progress = new();
        public readonly List<string> Lines = new();
        public readonly TaskCompletionSource Killable = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Planned = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private Child Start(string url, uint crc, Func<List<long>, bool> killWhen, bool delayRenames = false)
    {
        string client = Path.Combine(AppContext.BaseDirectory, "QxClient.dll");
        string[] download = ["dotnet", client, "download", "--url", url, "--dest", "downloads/crash.bin", "--threads", "4",
            "--crc", crc.ToString("X8", CultureInfo.InvariantCulture), "--interval", "0.05"];
        // Under strace every rename waits 1.5 s: the state file's rename too, so the test can kill in the middle of a write.
        string[] command = delayRenames
            ? ["strace", "-f", "--seccomp-bpf", "-qq", "-o", "/dev/null", "-e", "trace=rename,renameat,renameat2",
                "-e", "inject=rename,renameat,renameat2:delay_enter=1500000", .. download]
            : download;
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = _home, ["XDG_CONFIG_HOME"] = Path.Combine(_home, "config") };
        var child = new Child();
        child.Process = Tool.Start(command[0], command[1..], env: env);
        child.Target = child.Process;
        child.Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            lock (child.Lines)
            {
                child.Lines.Add(line);
                if (line.StartsWith("start ", StringComparison.Ordinal))
                    child.Planned.TrySetResult();
                if (line.StartsWith("progress ", StringComparison.Ordinal))
                {
                    child.Progress.Add(long.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture));
                    if (killWhen(child.Progress))
                        child.Killable.TrySetResult();
                }
            }
        };
        child.Process.ErrorDataReceived += (_, _) => { };
        child.Process.BeginOutputReadLine();
        child.Process.BeginErrorReadLine();
        if (delayRenames)
            child.Target = Traced(child.Process);
        return child;
    }

    // The process strace runs.
    private static Process Traced(Process strace)
    {
        var clock = Stopwatch.StartNew();
        string children = "/proc/" + strace.Id + "/task/" + strace.Id + "/children";
        while (clock.Elapsed.TotalSeconds < 30)
        {
            if (File.Exists(children) && File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var pid, ..])
                return Process.GetProcessById(int.Parse(pid, CultureInfo.InvariantCulture));
            Thread.Sleep(10);
        }
        throw new InvalidOperationException("strace started no client");
    }

    private static void Kill(Child child)
    {
        child.Target.Kill(); // SIGKILL
        Assert.True(child.Process.WaitForExit(30_000));
        child.Process.WaitForExit();
    }

    [Fact]
    public void KilledAtAnyPointTheDownloadResumesFromItsStateAndEndsWithTheRightFile()
    {
        var data = new byte[Size];
        new Random(9).NextBytes(data);
        string file = Path.Combine(_dir, "site", "crash.bin");
        File.WriteAllBytes(file, data);
        uint crc = Crc32.HashToUInt32(data);
        data = null!;
        // The server sends only the bytes the test lets through, so each run stops short of its end until it is killed.
        using var server = new GatedFileServer(Path.Combine(_dir, "site"));
        string url = server.Url("crash.bin");

        // Each point lets this many bytes more through than the state file holds, and kills once the run has them.
        const int slack = 2 << 20;
        var points = new (string Name, int Reach, Func<List<long>, int, bool> When, bool DuringStateWrite)[]
        {
            // Two ticks with bytes: the state file of the second records some.
            ("0%", 0, (p, _) => p.Count >= 2 && p[^2] > 0, false),
            ("10%", Size / 10, (p, reach) => p[^1] >= reach, false),
            // The first tick's line comes once its (delayed) rename is done; the kill lands in the next tick's write.
            ("state write", 0, (p, _) => p.Count >= 1, true),
            ("50%", Size / 2, (p, reach) => p[^1] >= reach, false),
            ("90%", Size * 9 / 10, (p, reach) => p[^1] >= reach, false),
        };
        for (int run = 0; run < points.Length; run++)
        {
            var (name, reach, when, duringWrite) = points[run];
            int saved = Saved(crc);
            Child child = Start(url, crc, p => when(p, reach), duringWrite);
            // Bytes go through once the plan is made: a body the client dropped before (the size asked at the first
            // start) takes no more than a piece of them.
            Assert.True(child.Planned.Task.Wait(TimeSpan.FromSeconds(120)), name + ": no plan: " + string.Join("\n", child.Lines));
            server.Let(Math.Max(reach - saved, 0) + slack);
            Assert.True(child.Killable.Task.Wait(TimeSpan.FromSeconds(120)) && !child.Process.HasExited,
                name + ": the download ended before its kill point: " + string.Join("\n", child.Lines));
            if (duringWrite)
            {
                // The tick's state file is written beside its place and waits for its rename: kill it there.
                var clock = Stopwatch.StartNew();
                while (!File.Exists(Dest + ".ccfg.tmp") && clock.Elapsed.TotalSeconds < 60)
                    Thread.Sleep(2);
                Assert.True(File.Exists(Dest + ".ccfg.tmp"), "no state write was caught");
            }
            Kill(child);
            server.Hold();

            Assert.False(File.Exists(Dest), name + ": a file is in place before the download finished");
            Assert.True(new FlagmentManager(0, 0).DeserializeFromFile(Dest + ".ccfg", HttpDownloadService.StateKey("downloads/crash.bin", 0, crc.ToString("X8", CultureInfo.InvariantCulture))),
                name + ": the state file left behind is not whole");
            // A run that resumed counts the saved bytes from its first tick on.
            if (run > 0)
                Assert.True(child.Progress[0] >= saved, name + ": the run began at " + child.Progress[0] + " bytes, the state file held " + saved);
        }

        Dictionary<string, int> resumes = LogMark();
        int left = Size - Saved(crc);
        long sentBefore = server.Sent();
        server.Open();
        Child final = Start(url, crc, _ => false);
        Assert.True(final.Process.WaitForExit(120_000), "the last run did not finish");
        final.Process.WaitForExit();
        Assert.True(final.Process.ExitCode == 0, string.Join("\n", final.Lines));
        Assert.True(ResumedSince(resumes), "last run: the log does not say the run resumed");
        long fetched = server.Sent() - sentBefore;
        Assert.True(fetched <= left, "last run: fetched " + fetched + " bytes where " + left + " were missing");
        Assert.Contains("end " + Size + " " + Size, final.Lines);
        Assert.Equal(crc, FileUtils.getCRC(Dest));
        Assert.False(File.Exists(Dest + ".ctmp") || File.Exists(Dest + ".ccfg"));
    }

    // The bytes the state file beside the target says are on disk; 0 without one.
    private int Saved(uint crc)
    {
        var saved = new FlagmentManager(0, 0);
        return File.Exists(Dest + ".ccfg")
               && saved.DeserializeFromFile(Dest + ".ccfg", HttpDownloadService.StateKey("downloads/crash.bin", 0, crc.ToString("X8", CultureInfo.InvariantCulture)))
            ? saved.getDownloadedCount() : 0;
    }
}
