namespace QxAction;

/// <summary>
/// Marsaglia's xorshift128 (shift triple 11, 8, 19) with three fixed seed words: two instances seeded alike give the
/// same sequences on every platform. Not thread-safe: use one instance from one thread at a time.
/// </summary>
public class CCFastRandom
{
    public const uint SeedY = 842502087;
    public const uint SeedZ = 3579807591;
    public const uint SeedW = 273326509;

    /// <summary>2^-31.</summary>
    public const double UnitInt = 1.0 / (1u << 31);

    /// <summary>2^-32.</summary>
    public const double UnitUInt = 1.0 / (1ul << 32);

    private uint x, y, z, w;
    private uint bitBuffer;
    private uint bitMask = 1;

    /// <summary>Seeds with the system tick count (milliseconds since start, as a signed 32-bit integer).</summary>
    public CCFastRandom() : this(Environment.TickCount)
    {
    }

    public CCFastRandom(int seed) => Reinitialise(seed);

    /// <summary>Restarts the sequence; the buffered bits of <see cref="NextBool"/> are kept.</summary>
    public void Reinitialise(int seed)
    {
        x = unchecked((uint)seed);
        y = SeedY;
        z = SeedZ;
        w = SeedW;
    }

    private void Step()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = (w ^ (w >> 19)) ^ (t ^ (t >> 8));
    }

    /// <summary>An int in [0, 2^31 - 2]: a draw of 2^31 - 1 is drawn again.</summary>
    public int Next()
    {
        Step();
        uint r = w & 0x7FFFFFFF;
        while (r == 0x7FFFFFFF)
        {
            Step();
            r = w & 0x7FFFFFFF;
        }
        return (int)r;
    }

    /// <summary>An int in [0, upperBound); 0 when upperBound is 0 (the state still advances).</summary>
    /// <exception cref="ArgumentOutOfRangeException">upperBound is negative; the state is unchanged.</exception>
    public int Next(int upperBound)
    {
        if (upperBound < 0) throw new ArgumentOutOfRangeException(nameof(upperBound), upperBound, "upperBound must be >=0");
        Step();
        return (int)((w & 0x7FFFFFFF) * UnitInt * upperBound);
    }

    /// <summary>An int in [lowerBound, upperBound); ranges wider than 2^31 - 1 use all 32 bits of the draw.</summary>
    /// <exception cref="ArgumentOutOfRangeException">upperBound is below lowerBound; the state is unchanged.</exception>
    public int Next(int lowerBound, int upperBound)
    {
        if (lowerBound > upperBound)
            throw new ArgumentOutOfRangeException(nameof(upperBound), upperBound, "upperBound must be >=lowerBound");
        Step();
        int range = unchecked(upperBound - lowerBound);
        if (range >= 0) return unchecked(lowerBound + (int)((w & 0x7FFFFFFF) * UnitInt * range));
        long offset = (long)(w * UnitUInt * ((long)upperBound - lowerBound));
        return unchecked(lowerBound + (int)offset);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble()
    {
        Step();
        return (w & 0x7FFFFFFF) * UnitInt;
    }

    /// <summary>Fills the whole array, four bytes per step, little-endian; the last step may supply 1 to 3 bytes.</summary>
    /// <exception cref="NullReferenceException">buffer is null; nothing changes.</exception>
    public void NextBytes(byte[] buffer)
    {
        int n = buffer.Length;
        uint x = this.x, y = this.y, z = this.z, w = this.w;
        int i = 0;
        for (; i < n - 3; i += 4)
        {
            uint t = x ^ (x << 11);
            x = y; y = z; z = w;
            w = (w ^ (w >> 19)) ^ (t ^ (t >> 8));
            buffer[i] = (byte)w;
            buffer[i + 1] = (byte)(w >> 8);
            buffer[i + 2] = (byte)(w >> 16);
            buffer[i + 3] = (byte)(w >> 24);
        }
        if (i < n)
        {
            uint t = x ^ (x << 11);
            x = y; y = z; z = w;
            w = (w ^ (w >> 19)) ^ (t ^ (t >> 8));
            for (int shift = 0; i < n; i++, shift += 8) buffer[i] = (byte)(w >> shift);
        }
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>All 32 bits of one draw.</summary>
    public uint NextUInt()
    {
        Step();
        return w;
    }

    /// <summary>An int in [0, 2^31 - 1]; unlike <see cref="Next()"/> it can return 2^31 - 1.</summary>
    public int NextInt()
    {
        Step();
        return (int)(w & 0x7FFFFFFF);
    }

    /// <summary>One bit of a buffered draw, most significant first: 32 answers per step; true stands for a 0 bit.</summary>
    public bool NextBool()
    {
        if (bitMask == 1)
        {
            Step();
            bitBuffer = w;
            bitMask = 0x80000000;
            return (bitBuffer & bitMask) == 0;
        }
        bitMask >>= 1;
        return (bitBuffer & bitMask) == 0;
    }
}
