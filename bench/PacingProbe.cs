using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Bench;

/// <summary>
/// What the frame pacer costs: <c>dotnet run -c Release --project bench -- pacing [--window] [--frames N] [--rate R]</c>
/// (a window needs a display: run it under xvfb-run). An empty scene runs warm-up frames, then N frames of each of four
/// sides, interleaved in blocks of <see cref="Block"/> frames so that all four see the same load: unpaced (the frame's
/// own work), paced by the player, and paced by two earlier pacers kept here to compare against: the spin (a sleep to
/// 1 ms before the frame is due, then <c>Thread.SpinWait(64)</c> until it is) and the plain kernel sleep to the
/// deadline. For each side it gives the CPU a frame takes, from <c>/proc/self/stat</c> (the whole process, in clock
/// ticks: coarse) and from the main thread's run time (<c>/proc/thread-self/schedstat</c>, in nanoseconds), and for the
/// paced sides the spread of the frame-start intervals against the period. The pacer's aim: a paced frame's CPU within
/// twice the unpaced frame's plus 50 µs, with frame starts as even as the spin's.
/// </summary>
/// <remarks>Not a BenchmarkDotNet benchmark: what it measures is the wait between frames, which that harness removes.</remarks>
public static class PacingProbe
{
    private const int WarmUp = 120, Block = 100;

    private enum Side
    {
        Unpaced,
        Spin,
        Sleep,
        Player,
    }

    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        int frames = Option(args, "--frames", 600), rate = Option(args, "--rate", 60);
        int blocks = Math.Max(1, frames / Block) * 4;
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = !window, Width = 320, Height = 240 });
        var probe = new SceneObject("probe").AddComponent<Recorder>();
        probe.Blocks = blocks;
        probe.Rate = rate;
        Time.TargetFrameRate = 0;
        player.Run(WarmUp + blocks * Block + 1);
        probe.Print(window ? "window" : "headless");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Takes the time at the start of each frame's updates, and at each block's first frame the CPU, switching to the
    /// next side; at the end of a frame that one of the probe's own pacers has, waits for the next, where the player's
    /// pacer would.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public int Blocks, Rate;
        private int _frame;
        private Side _side;
        private bool _paceHere;
        private long _due;
        private long _lastStart;
        private (long Ticks, long ThreadNs) _blockFrom;
        private readonly long[] _ticks = new long[4], _threadNs = new long[4], _frames = new long[4];
        private readonly List<double>[] _late = [[], [], [], []];

        protected override void Update()
        {
            if (_frame == 0)
                StartRoutine(PaceAtEndOfFrames());
            int f = _frame++ - WarmUp;
            _paceHere = false;
            if (f < 0 || f > Blocks * Block)
                return;
            int block = f / Block, j = f % Block;
            if (j == 0)
            {
                var cpu = Cpu();
                if (block > 0)
                    Close(_side, cpu, Block);
                _blockFrom = cpu;
                if (f == Blocks * Block)
                    return;
                _side = (Side)(block % 4);
                Time.TargetFrameRate = _side == Side.Player ? Rate : 0;
                _due = Stopwatch.GetTimestamp();
            }
            _paceHere = _side is Side.Spin or Side.Sleep;
            long start = Stopwatch.GetTimestamp();
            // The first interval runs from an unpaced frame: only the ones after it count.
            if (j >= 2 && _side != Side.Unpaced)
                _late[(int)_side].Add((start - _lastStart) * 1e6 / Stopwatch.Frequency - 1e6 / Rate);
            _lastStart = start;
        }

        private IEnumerator<object> PaceAtEndOfFrames()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                if (_paceHere)
                    Wait(_side, Stopwatch.Frequency / Rate);
            }
        }

        private void Close(Side side, (long Ticks, long ThreadNs) to, int frames)
        {
            _ticks[(int)side] += to.Ticks - _blockFrom.Ticks;
            _threadNs[(int)side] += to.ThreadNs - _blockFrom.ThreadNs;
            _frames[(int)side] += frames;
        }

        private void Wait(Side side, long period)
        {
            long now = Stopwatch.GetTimestamp();
            _due += period;
            if (_due < now - period)
                _due = now;
            if (side == Side.Spin)
                SpinPacer(_due);
            else
                SleepPacer(_due);
        }

        public void Print(string mode)
        {
            var c = CultureInfo.InvariantCulture;
            double unpaced = _threadNs[0] / 1e3 / _frames[0];
            Console.WriteLine(string.Create(c, $"{mode}, {_frames[0]} frames a side at {Rate}/s in blocks of {Block}; aim (2 × unpaced + 50 µs): {2 * unpaced + 50:F1} µs"));
            Console.WriteLine("  side      CPU/frame: process   main thread   |frame-start interval - period|: median    p90     p99     max   (µs)");
            for (int s = 0; s < 4; s++)
            {
                double ticks = _ticks[s] * 1e6 / TicksPerSecond / _frames[s], thread = _threadNs[s] / 1e3 / _frames[s];
                string spread = "";
                if (s > 0)
                {
                    double[] abs = _late[s].Select(Math.Abs).Order().ToArray();
                    spread = string.Create(c, $"{At(abs, 0.5),8:F1} {At(abs, 0.9),7:F1} {At(abs, 0.99),7:F1} {abs[^1],7:F1}");
                }
                Console.WriteLine(string.Create(c, $"  {(Side)s,-8} {ticks,18:F1} {thread,13:F1} {"",36}{spread}"));
            }
        }

        private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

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

    // The pacer as it was first: a sleep to a millisecond before the frame is due, then spinning until it is.
    private static void SpinPacer(long due)
    {
        while (true)
        {
            double left = (double)(due - Stopwatch.GetTimestamp()) / Stopwatch.Frequency;
            if (left <= 0)
                return;
            if (left > 0.002)
                Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
            else
                Thread.SpinWait(64);
        }
    }

    // The pacer as it was next: one timed kernel sleep to the deadline (timer slack 1 ns), no spin.
    private static void SleepPacer(long due)
    {
        if (!s_slackSet)
        {
            s_slackSet = true;
            prctl(29 /* PR_SET_TIMERSLACK */, 1, 0, 0, 0);
        }
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            clock_gettime(1 /* CLOCK_MONOTONIC */, out Timespec at);
            long ns = at.Nanoseconds + (long)((double)left / Stopwatch.Frequency * 1e9);
            at.Seconds += ns / 1_000_000_000;
            at.Nanoseconds = ns % 1_000_000_000;
            while (clock_nanosleep(1, 1 /* TIMER_ABSTIME */, in at, IntPtr.Zero) == 4 /* EINTR */)
            {
            }
        }
    }

    private static bool s_slackSet;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);

    [DllImport("libc")]
    private static extern int clock_nanosleep(int clock, int flags, in Timespec request, IntPtr remain);

    [DllImport("libc")]
    private static extern int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);
}
