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

        long bsdiffPeak = Run("bsdiff", Old, New, DebianPatch);
        Create();
        Run("bspatch", Old, Path.Combine(_dir, "debian.out"), Path.Combine(_dir, "own.patch"));
        Apply();
        byte[] expected = File.ReadAllBytes(New);
        if (!File.ReadAllBytes(Path.Combine(_dir, "debian.out")).AsSpan().SequenceEqual(expected))
            throw new InvalidOperationException("bspatch does not turn the old file into the new one with Create's patch");
        if (!File.ReadAllBytes(Path.Combine(_dir, "own.out")).AsSpan().SequenceEqual(expected))
            throw new InvalidOperationException("Apply does not turn the old file into the new one with bsdiff's patch");
        Console.WriteLine("// bsdiff peak resident set: " + bsdiffPeak + " KiB for " + SizeMiB + " MiB");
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
                foreach (string line in File.ReadLines("/proc/" + p.Id + "/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture));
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
