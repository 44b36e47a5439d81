using System.IO.Hashing;

namespace QxFrame;

/// <summary>
/// An incremental zip/zlib CRC-32 (reflected polynomial 0xEDB88320, initial value all ones, result complemented): the
/// nine bytes "123456789" give 0xCBF43926. Feed it in any number of pieces; <see cref="GetDigest"/> does not end the sum.
/// One object is for one thread at a time.
/// </summary>
public class CRC
{
    // The platform's vectorised CRC-32 is the same function as the byte-at-a-time table, many times faster on big files.
    private readonly Crc32 _crc = new();

    /// <summary>Starts the running value again, as a new object would.</summary>
    public void Init() => _crc.Reset();

    /// <summary>Folds one byte into the running value.</summary>
    public void UpdateByte(byte b) => _crc.Append([b]);

    /// <summary>Folds <paramref name="size"/> bytes of <paramref name="data"/> from <paramref name="offset"/> into the running value.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the array.</exception>
    public void Update(byte[] data, int offset, int size)
    {
        ArgumentNullException.ThrowIfNull(data);
        _crc.Append(data.AsSpan(offset, size));
    }

    /// <summary>The CRC-32 of every byte fed so far; 0 for none.</summary>
    public uint GetDigest() => _crc.GetCurrentHashAsUInt32();

    /// <summary>The CRC-32 of a range of <paramref name="data"/>.</summary>
    public static uint Compute(byte[] data, int offset, int size)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Crc32.HashToUInt32(data.AsSpan(offset, size));
    }

    /// <summary>Whether <paramref name="digest"/> is the CRC-32 of that range of <paramref name="data"/>.</summary>
    public static bool Verify(uint digest, byte[] data, int offset, int size) => Compute(data, offset, size) == digest;

    private const uint Polynomial = 0xEDB88320;

    // x^(2^k) modulo the polynomial, k = 0..31, in the reflected bit order of the sums.
    private static readonly uint[] s_powers = Powers();

    /// <summary>
    /// The CRC-32 of two pieces one after the other, from the CRC-32 of each and the length of the second: pieces summed
    /// apart (on several threads) give the CRC-32 of the whole without reading it again.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="secondLength"/> is negative.</exception>
    public static uint Combine(uint first, uint second, long secondLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(secondLength);
        // Appending n bytes multiplies the first sum by x^(8n); the second sum, begun from nothing, adds on.
        uint shift = 1u << 31; // x^0
        for (int k = 3; secondLength != 0; secondLength >>= 1, k++)
        {
            if ((secondLength & 1) != 0)
                shift = MultiplyModulo(s_powers[k & 31], shift);
        }
        return MultiplyModulo(shift, first) ^ second;
    }

    private static uint MultiplyModulo(uint a, uint b)
    {
        uint product = 0;
        for (uint m = 1u << 31; m != 0; m >>= 1)
        {
            if ((a & m) != 0)
                product ^= b;
            b = (b & 1) != 0 ? (b >> 1) ^ Polynomial : b >> 1;
        }
        return product;
    }

    private static uint[] Powers()
    {
        var powers = new uint[32];
        uint p = 1u << 30; // x^1
        powers[0] = p;
        for (int k = 1; k < 32; k++)
            powers[k] = p = MultiplyModulo(p, p);
        return powers;
    }
}
