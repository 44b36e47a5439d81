using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests;

/// <summary>Writes false facts into zip archives, for tests of readers that must not trust them.</summary>
internal static class ZipForgery
{
    /// <summary>Sets the uncompressed size of the entry in both its local header and the central directory.</summary>
    public static byte[] ClaimSize(byte[] zip, string entry, uint size)
    {
        byte[] name = Encoding.UTF8.GetBytes(entry);
        int patched = 0;
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            (int sizeAt, int nameAt) = sig switch { 0x04034b50 => (22, 30), 0x02014b50 => (24, 46), _ => (-1, -1) };
            if (sizeAt < 0 || !zip.AsSpan(i + nameAt).StartsWith(name))
                continue;
            BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + sizeAt), size);
            patched++;
        }
        if (patched != 2)
            throw new InvalidOperationException("the entry '" + entry + "' was found " + patched + " times, not twice");
        return zip;
    }
}
