/*
 * Pins down the exact output of ByteHelper and CodingUtils: hex text, little-endian writes, UTF-8
 * decoding and conversion between GBK and UTF-8. The tests share no state and mostly compare
 * against literal bytes or strings, so a change in byte order, padding or range handling shows up
 * directly.
 */
using System.Text;

namespace QxFrame.Tests;

public class ByteHelperTest
{
    [Fact]
    public void HexTexts()
    {
        Assert.Equal("0AFF", ByteHelper.ToHex([0x0A, 0xFF]));
        Assert.Equal("0A", ByteHelper.ToHex((byte)10));
        Assert.Equal("", ByteHelper.ToHex([]));
        Assert.Equal("0aff", ByteHelper.ToHex([0x0A, 0xFF], "x2"));
        // The format applies to each byte by itself with no separator or padding: 10 and 255 join
        // to 10255.
        Assert.Equal("10255", ByteHelper.ToHex([0x0A, 0xFF], "D"));
        Assert.Equal("BBCC", ByteHelper.ToHex([0xAA, 0xBB, 0xCC], 1, 2));
        Assert.Equal("", ByteHelper.ToHex([0xAA], 0, 0));
        // A count of zero or less gives empty text before the offset matters, so offset 5 in a
        // one-byte array does not throw.
        Assert.Equal("", ByteHelper.ToHex([0xAA], 5, -1));
    }

    [Fact]
    public void LittleEndianWrites()
    {
        var b = new byte[6];
        // The argument's type sets the width: this int writes four bytes, and 258 = 0x0102 is
        // stored as 2, 1, 0, 0.
        ByteHelper.WriteTo(b, 0, 258);
        Assert.Equal(new byte[] { 2, 1, 0, 0, 0, 0 }, b);
        ByteHelper.WriteTo(b, 2, 0xDEADBEEFu);
        Assert.Equal(new byte[] { 2, 1, 0xEF, 0xBE, 0xAD, 0xDE }, b);
        ByteHelper.WriteTo(b, 0, (short)258);
        ByteHelper.WriteTo(b, 4, (ushort)0xFFFE);
        Assert.Equal(new byte[] { 2, 1, 0xEF, 0xBE, 0xFE, 0xFF }, b);
        ByteHelper.WriteTo(b, 0, (short)-2);
        ByteHelper.WriteTo(b, 5, (byte)7);
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xEF, 0xBE, 0xFE, 7 }, b);
        ByteHelper.WriteTo(b, 0, -1);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, b[..4]);
    }

    [Fact]
    public void AWritePastTheEndFailsAfterTheBytesThatFit()
    {
        var b = new byte[4];
        // Only indexes 2 and 3 exist, so the low bytes 1 and 2 are stored before index 4 throws. A
        // failed write is not rolled back.
        Assert.Throws<IndexOutOfRangeException>(() => ByteHelper.WriteTo(b, 2, 0x04030201u));
        Assert.Equal(new byte[] { 0, 0, 1, 2 }, b);
        Assert.Throws<IndexOutOfRangeException>(() => ByteHelper.WriteTo(b, 4, (byte)1));
    }

    [Fact]
    public void DecodingInUtf8()
    {
        // The characters take 1, 3, 4 and 1 bytes, so they start at offsets 0, 1, 4 and 8; the
        // ranges below count bytes, not characters.
        byte[] bytes = Encoding.UTF8.GetBytes("a中😀b");
        Assert.Equal("a中😀b", ByteHelper.ToStr(bytes));
        Assert.Equal("a中😀b", ByteHelper.Utf8ToStr(bytes));
        Assert.Equal("中", ByteHelper.ToStr(bytes, 1, 3));
        Assert.Equal("😀", ByteHelper.Utf8ToStr(bytes, 4, 4));
    }

    [Fact]
    public void GbkAndUtf8ConversionsRoundTripChineseText()
    {
        const string text = "中文 GBK 编码";
        byte[] gbk = [0xD6, 0xD0, 0xCE, 0xC4]; // 中文 in GBK
        Assert.Equal("中文"u8.ToArray(), CodingUtils.GBK2UTF8(gbk).Buffer);
        Assert.Equal(gbk, CodingUtils.UTF82GBK("中文"u8.ToArray()).Buffer);
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        Assert.Equal(utf8, CodingUtils.GBK2UTF8(CodingUtils.UTF82GBK(utf8).Buffer).Buffer);
    }

    [Fact]
    public void ConvertingToUtf8ReplacesOnlyUnpairedSurrogates()
    {
        Assert.Equal("a中😀", CodingUtils.ConvertToUTF8("a中😀"));
        Assert.Equal("x\uFFFDy", CodingUtils.ConvertToUTF8("x\uD83Dy"));
    }
}
