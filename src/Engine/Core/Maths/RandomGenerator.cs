using System.Numerics;

namespace Engine;

/// <summary>A seedable xorshift128 generator with the engine's range conventions.</summary>
public sealed class RandomGenerator
{
    private uint _x, _y, _z, _w;

    public RandomGenerator(int seed) => InitState(seed);

    public RandomGenerator() : this(Environment.TickCount) { }

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the state the way a linear congruential step would.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
        if ((_x | _y | _z | _w) == 0)
            _w = 1;
    }

    /// <summary>The whole state, to save and restore a sequence.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Uniform in [min, max], both bounds included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max is not above min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly by volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = InsideUnitSphere;
                float len = p.Length();
                if (len > 1e-4f)
                    return p / len;
            }
        }
    }
}

/// <summary>The engine's shared random generator.</summary>
public static class EngineRandom
{
    private static readonly RandomGenerator s_shared = new();

    public static void InitState(int seed) => s_shared.InitState(seed);
    public static (uint, uint, uint, uint) State { get => s_shared.State; set => s_shared.State = value; }
    public static float Value => s_shared.Value;
    public static float Range(float min, float max) => s_shared.Range(min, max);
    public static int Range(int min, int max) => s_shared.Range(min, max);
    public static Vector3 InsideUnitSphere => s_shared.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => s_shared.InsideUnitCircle;
    public static Vector3 OnUnitSphere => s_shared.OnUnitSphere;
}
