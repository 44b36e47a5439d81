namespace QxAction;

/// <summary>
/// Easing curves: a normalised time to an eased progress. Inputs outside [0, 1] follow the same formulas; back, elastic
/// and hermite outputs leave [0, 1]. Single-precision arithmetic; powers, sines and cosines in double precision on the
/// single-precision argument, rounded to single. Pure functions, any thread.
/// </summary>
public static class CCEaseMath
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;
    private const float HalfPi = 1.5707964f;
    private const float ElasticZeroPeriod = 0.45000002f;

    /// <summary>Overshoots backwards first (about -0.1 near 0.42), s = 1.70158.</summary>
    public static float BackIn(float time) => time * time * (time * 2.70158f - 1.70158f);

    /// <summary>Overshoots past 1 (about 1.1 near 0.58) before settling.</summary>
    public static float BackOut(float time)
    {
        time -= 1f;
        return 1f + time * time * (time * 2.70158f + 1.70158f);
    }

    /// <summary>Back in and out, s·1.525.</summary>
    public static float BackInOut(float time)
    {
        time *= 2f;
        if (time < 1f)
            return time * time * (time * 3.5949094f - 2.5949094f) * 0.5f;
        time -= 2f;
        return 1f + time * time * (time * 3.5949094f + 2.5949094f) * 0.5f;
    }

    /// <summary>Bounces at 4/11, 8/11 and 10/11 and lands on 1.</summary>
    public static float BounceOut(float time)
    {
        double t = time;
        if (t < 4.0 / 11.0)
            return time * 7.5625f * time;
        if (t < 8.0 / 11.0)
        {
            time -= 0.54545456f;
            return 0.75f + time * (time * 7.5625f);
        }
        if (t < 10.0 / 11.0)
        {
            time -= 0.8181818f;
            return 0.9375f + time * (time * 7.5625f);
        }
        time -= 0.95454544f;
        return 0.984375f + time * (time * 7.5625f);
    }

    public static float BounceIn(float time) => 1f - BounceOut(1f - time);

    public static float BounceInOut(float time) =>
        time < 0.5f ? (1f - BounceOut(1f - time * 2f)) * 0.5f : BounceOut(time * 2f - 1f) * 0.5f + 0.5f;

    /// <summary>
    /// Leaves the start and comes back to it: -4.2t³ + 7t² - 2.8t, 0 at both ends, about -0.329 near 0.262 and 0.098
    /// near 0.850.
    /// </summary>
    public static float CubicHermite(float time)
    {
        float t2 = time * time;
        float t3 = t2 * time;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + time;
        float h01 = 3f * t2 - 2f * t3;
        float h11 = t3 - t2;
        float r = (h10 * 4f) * 0.7f + h00 * 0f + h01 * 0f + (h11 * 4f) * 0.35f;
        return -r;
    }

    /// <summary>Swings with growing amplitude into 1; exactly 0 and 1 at the ends. A period of 0 means 0.45.</summary>
    public static float ElasticIn(float time, float period)
    {
        if (time == 0f || time == 1f)
            return time;
        if (period == 0f)
            period = ElasticZeroPeriod;
        float s = period * 0.25f;
        time -= 1f;
        float angle = (time - s) * Pi * 2f / period;
        return -(float)(Math.Pow(2.0, 10f * time) * Math.Sin(angle));
    }

    /// <summary>Overshoots 1 and swings into it; exactly 0 and 1 at the ends. A period of 0 means 0.45.</summary>
    public static float ElasticOut(float time, float period)
    {
        if (time == 0f || time == 1f)
            return time;
        if (period == 0f)
            period = ElasticZeroPeriod;
        float s = period * 0.25f;
        float angle = (time - s) * Pi * 2f / period;
        return (float)(Math.Pow(2.0, -10f * time) * Math.Sin(angle) + 1.0);
    }

    /// <summary>Elastic in, then out; exactly 0 and 1 at the ends. A period of 0 means 0.45.</summary>
    public static float ElasticInOut(float time, float period)
    {
        if (time == 0f || time == 1f)
            return time;
        time = time * 2f - 1f;
        if (period == 0f)
            period = ElasticZeroPeriod;
        float s = period * 0.25f;
        float angle = (time - s) * TwoPi / period;
        if (time < 0f)
            return (float)(Math.Pow(2.0, 10f * time) * -0.5 * Math.Sin(angle));
        return (float)(Math.Pow(2.0, -10f * time) * Math.Sin(angle) * 0.5 + 1.0);
    }

    /// <summary>2^(10(t - 1)) - 0.001; exactly 0 at 0 and 1 at 1, so an eased action ends on its end value.</summary>
    public static float ExponentialIn(float time)
    {
        if (time == 0f || time == 1f)
            return time;
        return (float)Math.Pow(2.0, 10f * (time - 1f)) - 0.001f;
    }

    /// <summary>1 - 2^(-10t); exactly 1 at 1.</summary>
    public static float ExponentialOut(float time) => time == 1f ? 1f : 1f - (float)Math.Pow(2.0, -10f * time);

    /// <summary>Exponential in, then out; exactly 0 and 1 at the ends.</summary>
    public static float ExponentialInOut(float time)
    {
        if (time == 0f || time == 1f)
            return time;
        time *= 2f;
        if (time < 1f)
            return (float)Math.Pow(2.0, 10f * (time - 1f)) * 0.5f;
        return (2f - (float)Math.Pow(2.0, -10f * (time - 1f))) * 0.5f;
    }

    /// <summary>1 - cos(tπ/2): a quarter period, 0 to 1.</summary>
    public static float SineIn(float time) => 1f - (float)Math.Cos(time * HalfPi);

    /// <summary>sin(tπ/2): a quarter period, 0 to 1.</summary>
    public static float SineOut(float time) => (float)Math.Sin(time * HalfPi);

    /// <summary>(1 - cos(tπ))/2.</summary>
    public static float SineInOut(float time) => ((float)Math.Cos(time * Pi) - 1f) * -0.5f;

    /// <summary>t³.</summary>
    internal static float CubicIn(float time) => (float)Math.Pow(time, 3.0);

    /// <summary>(t - 1)³ + 1.</summary>
    internal static float CubicOut(float time) => (float)Math.Pow(time - 1f, 3.0) + 1f;

    /// <summary>t^rate.</summary>
    internal static float RateIn(float time, float rate) => (float)Math.Pow(time, rate);

    /// <summary>t^(1/rate).</summary>
    internal static float RateOut(float time, float rate) => (float)Math.Pow(time, 1f / rate);

    /// <summary>u = 2t: 0.5·u^rate below 1, else 1 - 0.5·(2 - u)^rate.</summary>
    internal static float RateInOut(float time, float rate)
    {
        time *= 2f;
        if (time < 1f)
            return 0.5f * (float)Math.Pow(time, rate);
        return 1f - 0.5f * (float)Math.Pow(2f - time, rate);
    }

    /// <summary>The curve's value at <paramref name="time"/>; <paramref name="parameter"/> is its rate or period.</summary>
    internal static float Apply(EaseCurve curve, float parameter, float time) => curve switch
    {
        EaseCurve.Linear => time,
        EaseCurve.SineIn => SineIn(time),
        EaseCurve.SineOut => SineOut(time),
        EaseCurve.SineInOut => SineInOut(time),
        EaseCurve.BackIn => BackIn(time),
        EaseCurve.BackOut => BackOut(time),
        EaseCurve.BackInOut => BackInOut(time),
        EaseCurve.BounceIn => BounceIn(time),
        EaseCurve.BounceOut => BounceOut(time),
        EaseCurve.BounceInOut => BounceInOut(time),
        EaseCurve.CubicIn => CubicIn(time),
        EaseCurve.CubicOut => CubicOut(time),
        EaseCurve.CubicHermite => CubicHermite(time),
        EaseCurve.ExponentialIn => ExponentialIn(time),
        EaseCurve.ExponentialOut => ExponentialOut(time),
        EaseCurve.ExponentialInOut => ExponentialInOut(time),
        EaseCurve.ElasticIn => ElasticIn(time, parameter),
        EaseCurve.ElasticOut => ElasticOut(time, parameter),
        EaseCurve.ElasticInOut => ElasticInOut(time, parameter),
        EaseCurve.RateIn => RateIn(time, parameter),
        EaseCurve.RateOut => RateOut(time, parameter),
        EaseCurve.RateInOut => RateInOut(time, parameter),
        _ => throw new ArgumentOutOfRangeException(nameof(curve)),
    };
}

/// <summary>The curves of the ease actions that a lane can step (see <see cref="ActionLane"/>).</summary>
internal enum EaseCurve
{
    None,
    Linear,
    SineIn,
    SineOut,
    SineInOut,
    BackIn,
    BackOut,
    BackInOut,
    BounceIn,
    BounceOut,
    BounceInOut,
    CubicIn,
    CubicOut,
    CubicHermite,
    ExponentialIn,
    ExponentialOut,
    ExponentialInOut,
    ElasticIn,
    ElasticOut,
    ElasticInOut,
    RateIn,
    RateOut,
    RateInOut,
}
