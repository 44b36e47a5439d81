using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>
/// What the frame pacer costs: <c>dotnet run -c Release --project bench -- pacing [--window] [--frames N] [--rate R]</c>
/// (a window needs a display: run it under xvfb-run). An empty scene runs warm-up frames, then N frames unpaced (the
/// frame's own work), then N frames paced to R per second. For each side it gives the CPU a frame takes, from
/// <c>/proc/self/stat</c> (the whole process, in clock ticks) and from the main thread's run time
/// (<c>/proc/thread-self/schedstat</c>, in nanoseconds), and for the paced side the spread of the frame-start times
/// against the period. The pacer's aim: a paced frame's CPU within twice the unpaced frame's plus 50 µs.
/// </summary>
/// <remarks>Not a BenchmarkDotNet benchmark: what it measures is the wait between frames, which that harness removes.</remarks>
public static class PacingProbe
{
    private const int WarmUp = 120;

    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        int frames = Option(args, "--frames", 600), rate = Option(args, "--rate", 60);
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = !window, Width = 320, Height = 240 });
        var probe = new SceneObject("probe").AddComponent<Recorder>();
        probe.Frames = frames;
        probe.Rate = rate;
        Time.TargetFrameRate = 0;
        player.Run(WarmUp + 2 * frames + 1);
        probe.Print(window ? "window" : "headless");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>Takes the time and CPU at the start of each frame's updates and switches the pacing on half way.</summary>
    private sealed class Recorder : Behaviour
    {
        public int Frames, Rate;
        private int _frame;
        private long[] _starts = [];
        private (long Ticks, long ThreadNs) _unpacedFrom, _pacedFrom, _pacedTo;

        protected override void Update()
        {
            if (_starts.Length == 0)
                _starts = new long[Frames + 1];
            int f = _frame++;
            if (f == WarmUp)
                _unpacedFrom = Cpu();
            else if (f == WarmUp + Frames)
            {
                _pacedFrom = Cpu();
                Time.TargetFrameRate = Rate;
            }
            // The first paced frame starts after the first wait: intervals are counted from there.
            if (f >= WarmUp + Frames + 1 && f <= WarmUp + 2 * Frames + 1)
                _starts[f - WarmUp - Frames - 1] = Stopwatch.GetTimestamp();
            if (f == WarmUp + 2 * Frames)
                _pacedTo = Cpu();
        }

        public void Print(string mode)
        {
            double unpacedTicks = (_pacedFrom.Ticks - _unpacedFrom.Ticks) * 1e6 / TicksPerSecond / Frames;
            double unpacedThread = (_pacedFrom.ThreadNs - _unpacedFrom.ThreadNs) / 1e3 / Frames;
            // The paced span holds one frame fewer than it has starts: the CPU from the switch to the last start.
            double pacedTicks = (_pacedTo.Ticks - _pacedFrom.Ticks) * 1e6 / TicksPerSecond / Frames;
            double pacedThread = (_pacedTo.ThreadNs - _pacedFrom.ThreadNs) / 1e3 / Frames;
            double period = 1e6 / Rate;
            var late = new double[Frames - 1];
            for (int i = 1; i < Frames; i++)
                late[i - 1] = (_starts[i] - _starts[i - 1]) * 1e6 / Stopwatch.Frequency - period;
            double mean = late.Average(), sd = Math.Sqrt(late.Select(d => (d - mean) * (d - mean)).Average());
            double[] abs = late.Select(Math.Abs).Order().ToArray();
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"{mode}, {Frames} frames at {Rate}/s"));
            Console.WriteLine(string.Create(c, $"  CPU per frame, unpaced:  {unpacedTicks,8:F1} µs (process, /proc/self/stat)  {unpacedThread,8:F1} µs (main thread)"));
            Console.WriteLine(string.Create(c, $"  CPU per frame, paced:    {pacedTicks,8:F1} µs (process, /proc/self/stat)  {pacedThread,8:F1} µs (main thread)"));
            Console.WriteLine(string.Create(c, $"  aim, 2 × unpaced + 50:   {2 * unpacedThread + 50,8:F1} µs (main thread)"));
            Console.WriteLine(string.Create(c, $"  frame-start interval − period: mean {mean:F1} µs, sd {sd:F1} µs, |·| median {abs[abs.Length / 2]:F1}, p99 {abs[(int)(abs.Length * 0.99)]:F1}, max {abs[^1]:F1} µs"));
        }

        private static readonly double TicksPerSecond = 100; // USER_HZ on Linux

        private static (long Ticks, long ThreadNs) Cpu()
        {
            // Fields after the command's closing parenthesis: state is field 3, utime 14 and stime 15.
            string stat = File.ReadAllText("/proc/self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            string sched = File.ReadAllText("/proc/thread-self/schedstat");
            long ns = long.Parse(sched[..sched.IndexOf(' ')], CultureInfo.InvariantCulture);
            return (ticks, ns);
        }
    }
}
