using System.Globalization;

namespace Engine.Content;

/// <summary>A 128-bit hash, written as 32 hexadecimal digits (the bytes in order, lower case).</summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    private readonly ulong _hi, _lo;

    public Hash128(ulong high, ulong low)
    {
        _hi = high;
        _lo = low;
    }

    /// <summary>False for the all-zero hash.</summary>
    public bool IsValid => _hi != 0 || _lo != 0;

    /// <summary>The hash of 32 hexadecimal digits (either case); the zero hash for any other text.</summary>
    public static Hash128 Parse(string? text) => TryParse(text, out Hash128 h) ? h : default;

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32)
            return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hi)
            || !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong lo))
            return false;
        hash = new Hash128(hi, lo);
        return true;
    }

    /// <summary>The hash of the first 16 bytes of a digest (an MD5 sum, say).</summary>
    public static Hash128 FromBytes(ReadOnlySpan<byte> digest)
    {
        if (digest.Length < 16)
            throw new ArgumentException("A 128-bit hash takes 16 bytes.", nameof(digest));
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));
    }

    public override string ToString() => _hi.ToString("x16", CultureInfo.InvariantCulture) + _lo.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(Hash128 other) => _hi == other._hi && _lo == other._lo;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_hi, _lo);
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}
