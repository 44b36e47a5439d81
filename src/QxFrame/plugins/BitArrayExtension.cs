using System.Collections;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>Reads numbers out of bit fields.</summary>
public static class BitArrayExtension
{
    /// <summary>
    /// The int whose bit i (bit 0 the least significant) is bit <paramref name="startIndex"/> + i of
    /// <paramref name="array"/>, for <paramref name="bitLength"/> bits; bits past the array's end read 0 and a set bit 31
    /// makes the result negative. More than 32 bits: the error "must be at most 32 bits long." and 0.
    /// </summary>
    public static int GetNumeral(this BitArray array, int startIndex, int bitLength)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (bitLength > 32)
        {
            EngineLog.Error("must be at most 32 bits long.");
            return 0;
        }
        uint result = 0;
        for (int i = 0; i < bitLength; i++)
        {
            int index = startIndex + i;
            if (index >= 0 && index < array.Length && array[index])
                result |= 1u << i;
        }
        return unchecked((int)result);
    }
}
