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
}
