using System.Diagnostics;
using Engine;

namespace Tests.Shared;

/// <summary>Steps a player until something that happens off the main thread (a load, a request, another process) shows.</summary>
public static class Frames
{
    /// <summary>
    /// How many times as fast as real time the frames' clock may run while a test waits. Unbounded, a wait on a busy
    /// machine would step so many frames that time-outs kept on the frames' clock (load and request time-outs) ran out
    /// before the work they guard had a fair chance.
    /// </summary>
    public const double MaxSpeedUp = 10;

    /// <summary>
    /// Steps frames of <paramref name="deltaTime"/> until <paramref name="condition"/> holds (checked before each frame);
    /// false when <paramref name="realSeconds"/> of real time ran out first. The bound is a safety net, not a measure:
    /// keep it generous.
    /// </summary>
    public static bool StepUntil(EnginePlayer player, Func<bool> condition, double realSeconds = 60, float deltaTime = 1f / 30f)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        double stepped = 0;
        while (!condition())
        {
            double real = clock.Elapsed.TotalSeconds;
            if (real > realSeconds)
                return false;
            double ahead = stepped / MaxSpeedUp - real;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            else
                Thread.Yield();
            player.StepFrame(deltaTime);
            stepped += deltaTime;
        }
        return true;
    }
}
