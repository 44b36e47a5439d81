namespace Engine;

/// <summary>The frame clock: delta times, elapsed times, frame count, time scale and target frame rate.</summary>
public static class Time
{
    private static TimeState S => EngineWorld.Current.Time;

    /// <summary>Seconds the frame took, scaled by <see cref="TimeScale"/>; inside fixed updates the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>Seconds the frame took, not scaled.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Length of one fixed step (0.02 s by default).</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>The longest frame that scaled time counts (1/3 s by default).</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    /// <summary>Scaled seconds since the first frame (the fixed time inside fixed updates).</summary>
    public static float Elapsed => (float)(S.InFixedStep ? S.FixedTime : S.Elapsed);

    public static double ElapsedAsDouble => S.InFixedStep ? S.FixedTime : S.Elapsed;

    /// <summary>Unscaled seconds since the first frame.</summary>
    public static float UnscaledElapsed => (float)S.UnscaledElapsed;

    /// <summary>Scaled time of the current fixed step.</summary>
    public static float FixedTime => (float)S.FixedTime;

    /// <summary>Real seconds since the process started, read from the player's clock at each call.</summary>
    public static float RealtimeSinceStartup => (float)S.Clock.Now;

    public static double RealtimeSinceStartupAsDouble => S.Clock.Now;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Multiplier of scaled time; 0 stops it (scaled waits hold).</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    /// <summary>Frames per second the window player paces to; 30 at start, 0 or less runs unpaced.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static bool InFixedTimeStep => S.InFixedStep;
}

internal sealed class TimeState
{
    public IClock Clock = SystemClock.Instance;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;
    public double Elapsed;
    public double UnscaledElapsed;
    public double FixedTime;
    public int FrameCount;
    public int TargetFrameRate = 30;
    public bool InFixedStep;
    private double _fixedBehind;

    public void BeginFrame(float rawDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = rawDelta;
        DeltaTime = MathF.Min(rawDelta, MaximumDeltaTime) * TimeScale;
        Elapsed += DeltaTime;
        UnscaledElapsed += rawDelta;
        _fixedBehind += DeltaTime;
    }

    /// <summary>Takes the next fixed step when scaled time has moved a whole step past the last one.</summary>
    public bool TakeFixedStep()
    {
        // Small tolerance so that frames of exactly one step do not drift into skipping.
        if (_fixedBehind + 1e-7 < FixedDeltaTime)
            return false;
        _fixedBehind -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
