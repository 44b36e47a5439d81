/*
 * Checks CRC against 0xCBF43926, the standard CRC-32 check value for the digits 1 to 9, and
 * against itself for split data. A CRC object carries its sum from one Update to the next until
 * Init resets it, while Compute, Combine and Verify work without an object.
 */
using System.Text;

namespace QxFrame.Tests;

public class CrcTest
{
    private static readonly byte[] Check = Encoding.ASCII.GetBytes("123456789");

    [Theory]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 1, 8 })]
    [InlineData(new[] { 4, 0, 5 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void PiecesGiveTheCheckValue(int[] pieces)
    {
        var crc = new CRC();
        int offset = 0;
        // The pieces of each row add up to 9; a zero-length piece must leave the sum unchanged.
        foreach (int n in pieces)
        {
            crc.Update(Check, offset, n);
            offset += n;
        }
        Assert.Equal(0xCBF43926u, crc.GetDigest());
        Assert.Equal(0xCBF43926u, crc.GetDigest()); // reading does not end the sum
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(0, 9)]
    [InlineData(4, 5)]
    [InlineData(1_000_003, 7)]
    [InlineData(5, 8_388_608)]
    [InlineData(8_388_608, 8_388_608)]
    public void TwoSumsCombineToTheSumOfTheWhole(int firstLength, int secondLength)
    {
        byte[] data = new byte[firstLength + secondLength];
        new Random(firstLength ^ secondLength).NextBytes(data);
        // The second sum starts afresh, so Combine needs its length to shift the first one past
        // it.
        uint first = CRC.Compute(data, 0, firstLength), second = CRC.Compute(data, firstLength, secondLength);
        Assert.Equal(CRC.Compute(data, 0, data.Length), CRC.Combine(first, second, secondLength));
    }

    [Fact]
    public void BytesRestartsAndRanges()
    {
        var crc = new CRC();
        Assert.Equal(0u, crc.GetDigest());
        foreach (byte b in Check)
            crc.UpdateByte(b);
        Assert.Equal(0xCBF43926u, crc.GetDigest());
        crc.Init();
        Assert.Equal(0u, crc.GetDigest());
        Assert.Equal(0xCBF43926u, CRC.Compute(Check, 0, 9));
        Assert.True(CRC.Verify(0xCBF43926u, Check, 0, 9));
        Assert.False(CRC.Verify(0xCBF43926u, Check, 1, 8));
        // Offset 5 plus 5 bytes reaches 10, one past the nine available.
        Assert.Throws<ArgumentOutOfRangeException>(() => crc.Update(Check, 5, 5));
    }
}
