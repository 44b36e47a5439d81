using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using QxPlugins.BsDiff;

namespace Bench;

/// <summary>
/// Patching a file pair of the given size (random old bytes; new bytes with 2,000 random edits and a 100 KiB insert)
/// beside Debian's bspatch and bsdiff 4.3 on the same files, each side reading and writing files. Apply applies Debian's
/// patch; Create makes its own. The set-up checks that each tool applies the other's patch to the same new file.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class BenchmarkPatch
{
    [Params(1, 20)]
    public int SizeMiB;

    private string _dir = null!;
    private string Old => Path.Combine(_dir, "old.bin");
    private string New => Path.Combine(_dir, "new.bin");
    private string DebianPatch => Path.Combine(_dir, "debian.patch");

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "qxbench-patch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        WritePair();
        long bsdiffPeak = Run("bsdiff", Old, New, DebianPatch);
        long createPeak = PeakOf(Create);
        Run("bspatch", Old, Path.Combine(_dir, "debian.out"), Path.Combine(_dir, "own.patch"));
        Apply();
        byte[] expected = File.ReadAllBytes(New);
        if (!File.ReadAllBytes(Path.Combine(_dir, "debian.out")).AsSpan().SequenceEqual(expected))
            throw new InvalidOperationException("bspatch does not turn the old file into the new one with Create's patch");
        if (!File.ReadAllBytes(Path.Combine(_dir, "own.out")).AsSpan().SequenceEqual(expected))
            throw new InvalidOperationException("Apply does not turn the old file into the new one with bsdiff's patch");
        Console.WriteLine("// peak resident set for " + SizeMiB + " MiB: bsdiff " + bsdiffPeak + " KiB, Create " + createPeak + " KiB (this process)");
    }

    private void WritePair()
    {
        var rng = new Random(20);
        byte[] old = new byte[SizeMiB << 20];
        rng.NextBytes(old);
        var @new = new List<byte>(old);
        for (int i = 0; i < 2000; i++)
            @new[rng.Next(@new.Count)] = (byte)rng.Next(256);
        byte[] insert = new byte[100 << 10];
        rng.NextBytes(insert);
        @new.InsertRange(rng.Next(@new.Count), insert);
        File.WriteAllBytes(Old, old);
        File.WriteAllBytes(New, @new.ToArray());
    }

    // The peak resident set of this process while the action runs (the kernel's mark is reset first), in KiB; the
    // allocation column counts garbage too (the bzip2 compressor's work arrays of every block), this the memory held.
    private static long PeakOf(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no reset here: the mark is the process's peak so far
        }
        action();
        return Status("/proc/self/status");
    }

    private static long Status(string path)
    {
        foreach (string line in File.ReadLines(path))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("Apply")]
    public void Bspatch() => Run("bspatch", Old, Path.Combine(_dir, "debian.out"), DebianPatch);

    [Benchmark, BenchmarkCategory("Apply")]
    public void Apply()
    {
        using var input = new FileStream(Old, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var output = new FileStream(Path.Combine(_dir, "own.out"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16);
        BinaryPatchUtility.Apply(input, () => new FileStream(DebianPatch, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), output);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Create")]
    public void Bsdiff() => Run("bsdiff", Old, New, Path.Combine(_dir, "debian2.patch"));

    [Benchmark, BenchmarkCategory("Create")]
    public void Create()
    {
        byte[] old = File.ReadAllBytes(Old), @new = File.ReadAllBytes(New);
        using var output = new FileStream(Path.Combine(_dir, "own.patch"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16);
        BinaryPatchUtility.Create(old, @new, output);
    }

    // Runs a Debian tool to its end; returns its peak resident set in KiB as the kernel counted it.
    private static long Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
        Task<string> error = p.StandardError.ReadToEndAsync();
        long peak = 0;
        // The last look at the process's own status before it ends.
        while (!p.WaitForExit(5))
        {
            try
            {
                peak = Math.Max(peak, Status("/proc/" + p.Id + "/status"));
            }
            catch (IOException)
            {
            }
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException(program + " failed: " + error.GetAwaiter().GetResult());
        return peak;
    }
}
