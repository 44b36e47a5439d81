/*
 * Holds CCFastRandom to a small xorshift model that is rebuilt inside the tests, then checks the
 * ranges of the static CCRandom. Model and generator start from one seed and must advance in
 * lockstep, so a call that takes one step too many or too few shows up as a mismatch in the next
 * raw draw. CCRandom has no model beside it: it is reseeded for a repeat check and then judged by
 * bounds alone.
 */
using QxAction;

namespace QxFrame.Tests.ActionMath;

public class RandomTest
{
    /// <summary>Marsaglia's xorshift128 step with the generator's fixed seed words.</summary>
    private sealed class Reference(int seed)
    {
        /// <summary>
        /// The seed replaces only x, and the cast wraps, so negative seeds such as -123456789 are
        /// valid starts.
        /// </summary>
        private uint x = (uint)seed, y = 842502087, z = 3579807591, w = 273326509;

        public uint Step()
        {
            uint t = x ^ (x << 11);
            (x, y, z) = (y, z, w);
            // The shift above must come first: it moves the old w into z, while t still holds the
            // old x. The assignment then both stores and returns the new w.
            return w = (w ^ (w >> 19)) ^ (t ^ (t >> 8));
        }
    }

    [Fact]
    public void WorkedFirstDraw()
    {
        // With seed 0, x and therefore t are 0, so the draw is just w ^ (w >> 19). 0x104AA1AD >>
        // 19 is 0x209, which turns the low digits 1AD into 3A4, giving 0x104AA3A4 = 273327012.
        Assert.Equal(273327012u, new CCFastRandom(0).NextUInt());
        Assert.Equal(0x104AA3A4u, CCFastRandom.SeedW ^ (CCFastRandom.SeedW >> 19));
        Assert.Equal((0x32378FC7u, 0xD55F8767u, 0x104AA1ADu), (CCFastRandom.SeedY, CCFastRandom.SeedZ, CCFastRandom.SeedW));
        Assert.True(CCFastRandom.UnitInt == Math.Pow(2, -31));
        Assert.True(CCFastRandom.UnitUInt == Math.Pow(2, -32));
    }

    /// <summary>
    /// Cycles through seven kinds of draw on one generator, so a wrong step count in one kind also
    /// breaks the comparisons that follow it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-123456789)]
    [InlineData(int.MaxValue)]
    public void DrawsFollowTheReferenceStep(int seed)
    {
        var rng = new CCFastRandom(seed);
        var reference = new Reference(seed);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            switch (i % 7)
            {
                case 0:
                    Assert.Equal(reference.Step(), rng.NextUInt());
                    break;
                case 1:
                    Assert.Equal((int)(reference.Step() & 0x7FFFFFFF), rng.NextInt());
                    break;
                case 2:
                    Assert.Equal((reference.Step() & 0x7FFFFFFF) * Math.Pow(2, -31), rng.NextDouble());
                    break;
                case 3:
                    // The low 31 bits are scaled to a fraction below 1 and multiplied by the
                    // bound, so the bound itself cannot come out. The first pass has i = 3 and a
                    // bound of 23757.
                    int bound = i * 7919;
                    Assert.Equal((int)((reference.Step() & 0x7FFFFFFF) / 2147483648.0 * bound), rng.Next(bound));
                    break;
                case 4:
                    // The unbounded Next rejects 0x7FFFFFFF and draws again, which keeps
                    // int.MaxValue out of its results. This is the one kind that may take more
                    // than one step.
                    uint r = reference.Step() & 0x7FFFFFFF;
                    while (r == 0x7FFFFFFF) r = reference.Step() & 0x7FFFFFFF;
                    Assert.Equal((int)r, rng.Next());
                    break;
                case 5:
                    // At i = 5 the range is -5 to 15, so the fraction is multiplied by a width of
                    // 20 and the highest result is 14.
                    int lo = -i, hi = i * 3;
                    int v = rng.Next(lo, hi);
                    Assert.Equal(lo + (int)((reference.Step() & 0x7FFFFFFF) / 2147483648.0 * (hi - lo)), v);
                    Assert.InRange(v, lo, Math.Max(lo, hi - 1));
                    break;
                default:
                    // The width, 4294967295, does not fit in an int, so all 32 bits of the step
                    // are scaled here instead of 31. The largest step still lands at int.MaxValue
                    // - 1.
                    long wide = rng.Next(int.MinValue, int.MaxValue);
                    Assert.Equal(int.MinValue + (long)(reference.Step() / 4294967296.0 * 4294967295.0), wide);
                    break;
            }
        }
    }

    [Fact]
    public void RangesAndFailures()
    {
        var rng = new CCFastRandom(7);
        var reference = new Reference(7);
        Assert.Equal(0, rng.Next(0));
        // An empty range has only one possible result, yet it uses up a step, so the model must
        // step too.
        reference.Step();
        Assert.Equal(5, rng.Next(5, 5));
        reference.Step();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rng.Next(-1));
        Assert.Equal("upperBound", e.ParamName);
        Assert.StartsWith("upperBound must be >=0", e.Message, StringComparison.Ordinal);
        e = Assert.Throws<ArgumentOutOfRangeException>(() => rng.Next(5, 4));
        Assert.Equal("upperBound", e.ParamName);
        Assert.StartsWith("upperBound must be >=lowerBound", e.Message, StringComparison.Ordinal);
        Assert.Throws<NullReferenceException>(() => rng.NextBytes(null!));
        // The four throwing calls took no step: the next draw is still the model's next word.
        Assert.Equal(reference.Step(), rng.NextUInt());

        // Bounds alone would also pass for a generator stuck near zero, so both far ends must be
        // seen within the 2000 draws.
        bool sawNegative = false, sawHigh = false;
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Next(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            sawNegative |= v < -1_000_000_000;
            sawHigh |= v > 1_000_000_000;
            double d = rng.NextDouble();
            Assert.InRange(d, 0.0, 1.0);
            Assert.NotEqual(1.0, d);
        }
        Assert.True(sawNegative && sawHigh);
    }

    [Fact]
    public void BytesComeLittleEndianFourPerStep()
    {
        var rng = new CCFastRandom(42);
        var reference = new Reference(42);
        // An empty buffer takes no step, so the model's first two words belong to the next fill.
        rng.NextBytes([]);
        uint first = reference.Step(), second = reference.Step();

        var buffer = new byte[5];
        rng.NextBytes(buffer);
        // Five bytes use all of the first word and the low byte of the second. The other three
        // bytes are dropped, as the raw draw below starts on a third word.
        Assert.Equal(BitConverter.GetBytes(first).Append((byte)second), buffer);
        Assert.Equal(reference.Step(), rng.NextUInt());

        var longer = new byte[11];
        rng.NextBytes(longer);
        byte[] expected = [.. BitConverter.GetBytes(reference.Step()), .. BitConverter.GetBytes(reference.Step()),
            .. BitConverter.GetBytes(reference.Step()).Take(3)];
        Assert.Equal(expected, longer);
    }

    [Fact]
    public void BoolsUseEveryBitOfADraw()
    {
        var rng = new CCFastRandom(3);
        var reference = new Reference(3);
        uint word = reference.Step();
        // One word serves 32 calls, from the top bit down, and a clear bit gives true. The 33rd
        // call has to fetch a new word.
        for (int bit = 31; bit >= 0; bit--) Assert.Equal((word & (1u << bit)) == 0, rng.NextBool());
        uint next = reference.Step();
        Assert.Equal((next & 0x80000000) == 0, rng.NextBool());
        Assert.Equal(reference.Step(), rng.NextUInt());

        // Reinitialise restarts the words but keeps the buffered bits.
        rng.Reinitialise(3);
        // Bit 30 of the old word comes next, since bit 31 was used before the restart.
        Assert.Equal((next & 0x40000000) == 0, rng.NextBool());
        Assert.Equal(new Reference(3).Step(), rng.NextUInt());
    }

    [Fact]
    public void SharedGeneratorRanges()
    {
        CCRandom.Randomize(1234);
        int a = CCRandom.Next();
        CCRandom.Randomize(1234);
        Assert.Equal(a, CCRandom.Next());

        var seen = new HashSet<int>();
        for (int i = 0; i < Oracle.Cases; i++)
        {
            Assert.InRange(CCRandom.Next(), 0, int.MaxValue - 1);
            Assert.InRange(CCRandom.Next(10), 0, 9);
            Assert.InRange(CCRandom.Next(-5, 5), -5, 4);
            // Unlike Next, GetRandomInt includes its upper bound, so 1, 2 and 3 must all turn up
            // in the set.
            int v = CCRandom.GetRandomInt(1, 3);
            Assert.InRange(v, 1, 3);
            seen.Add(v);
            // An inclusive bound of int.MaxValue would overflow if it were simply raised by one in
            // 32 bits.
            Assert.InRange(CCRandom.GetRandomInt(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
            Assert.InRange(CCRandom.GetRandomInt(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
            Assert.InRange(CCRandom.NextDouble(), 0.0, 0.9999999999);
            Assert.InRange(CCRandom.GetRandomFloat(2f, 3f), 2f, 3f);
            Assert.InRange(CCRandom.Float_0_1(), 0f, 1f);
            Assert.InRange(CCRandom.Float_Minus1_1(), -1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(7, CCRandom.Next(7, 7));
        Assert.Equal(int.MaxValue, CCRandom.GetRandomInt(int.MaxValue, int.MaxValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => CCRandom.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => CCRandom.Next(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => CCRandom.GetRandomInt(5, 3));
        // Near 2^31 floats lie 128 apart, and int.MaxValue - 63 is 2^31 - 64, a tie that rounds up
        // to 2^31. Scaled by 2^-31 it gives exactly 1, which is why the float ranges above include
        // their upper end.
        Assert.Equal(1f, (float)(int.MaxValue - 63) * 4.656612873077393e-10f);
    }
}
