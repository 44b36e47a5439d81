namespace Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with incoming and outgoing slopes.</summary>
[Serializable]
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>What a curve does before its first and after its last key.</summary>
public enum CurveWrapMode
{
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>A keyframe curve evaluated with cubic Hermite segments between keys.</summary>
[Serializable]
public sealed class Curve
{
    public Keyframe[] Keys = [];
    public CurveWrapMode PreWrapMode = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode = CurveWrapMode.Clamp;

    public Curve() { }

    public Curve(params Keyframe[] keys) => Keys = Sorted(keys);

    public int Length => Keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped curve with flat tangents at both keys.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static Curve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key, keeping keys sorted by time; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].Time == key.Time)
                return -1;
        var list = new List<Keyframe>(Keys) { key };
        Keys = Sorted(list);
        return Array.FindIndex(Keys, k => k.Time == key.Time);
    }

    public float Evaluate(float time)
    {
        Keyframe[] keys = Keys;
        if (keys.Length == 0)
            return 0f;
        if (keys.Length == 1)
            return keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time, span = end - start;
        if (time < start)
            time = Wrap(time, start, span, PreWrapMode);
        else if (time > end)
            time = Wrap(time, start, span, PostWrapMode);

        if (time <= start)
            return keys[0].Value;
        if (time >= end)
            return keys[^1].Value;

        int hi = 1;
        while (hi < keys.Length - 1 && keys[hi].Time < time)
            hi++;
        Keyframe k0 = keys[hi - 1], k1 = keys[hi];
        float dt = k1.Time - k0.Time;
        if (dt <= 0f)
            return k1.Value;
        float t = (time - k0.Time) / dt;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
            return k0.Value; // stepped segment
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f)
            return start;
        return mode switch
        {
            CurveWrapMode.Loop => start + EngineMath.Repeat(time - start, span),
            CurveWrapMode.PingPong => start + EngineMath.PingPong(time - start, span),
            _ => time,
        };
    }

    private static Keyframe[] Sorted(IEnumerable<Keyframe> keys) => keys.OrderBy(k => k.Time).ToArray();
}
