/*
 * Pins the text helpers of StringUtil and StringHelper: parsing and joining separated text,
 * display width, byte sizes, filtering, number checks, formatting, hex, UTF-8 and comparison. Each
 * test passes literal input to static methods and compares the result, with no state shared
 * through the class. Two tests need surroundings of their own: the byte sizes fix the thread's
 * culture and put it back, and the Lua formatting opens a LuaState. Much of the value lies in the
 * edge cases, since null, empty and malformed input are treated differently from one helper to the
 * next.
 */
using System.Globalization;
using System.Text;

namespace QxFrame.Tests;

public class StringUtilTest
{
    /// <summary>
    /// Null separators select the defaults, which include ';' and '|'. A part that is no number
    /// becomes 0 instead of being dropped, so later parts keep their index: " 1;x|3 " gives 1, 0,
    /// 3. Blank text gives an empty array, not a single 0.
    /// </summary>
    [Theory]
    [InlineData(" 1;x|3 ", null, new[] { 1, 0, 3 })]
    [InlineData("1;;2", null, new[] { 1, 0, 2 })]
    [InlineData("", null, new int[0])]
    [InlineData("   ", null, new int[0])]
    [InlineData("7,-8,2147483648", ",", new[] { 7, -8, 0 })] // beyond 32 bits gives 0
    [InlineData("4|5", ",", new[] { 0 })] // the given separators replace the defaults
    public void IntArraysFromSeparatedText(string text, string? separators, int[] expected) =>
        Assert.Equal(expected, StringUtil.ToIntArray(text, separators?.ToCharArray()));

    /// <summary>
    /// Parts are taken alternately as key and value, whichever separator stands between them. A
    /// last key without a value is dropped, so "1;2;3" gives only 1=2. Unlike the array parser, one
    /// bad number or repeated key makes the whole result null.
    /// </summary>
    [Theory]
    [InlineData("1;2;3", "1=2")]
    [InlineData("1;2|3;4", "1=2,3=4")]
    [InlineData("1;a", null)]
    [InlineData("1;2;1;3", null)] // a repeated key
    [InlineData("", "")]
    public void IntMapsFromPairsOfParts(string text, string? expected)
    {
        // An empty separator array acts like the defaults here, since ';' and '|' still split the
        // text.
        Dictionary<int, int>? map = StringUtil.ToIntDict(text, []);
        // Null is kept apart from "", so a failed parse cannot pass for an empty map.
        Assert.Equal(expected, map is null ? null : string.Join(",", map.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// Parsers and the array and dictionary joins hand null back, whereas Concat,
    /// StringBuilderToString and Replace turn it into "". EqualString is false even for two nulls,
    /// so it cannot serve as a null-tolerant equality.
    /// </summary>
    [Fact]
    public void NoneInGivesNoneOutWhereTheOperationsSaySo()
    {
        Assert.Null(StringUtil.ToIntArray(null, null));
        Assert.Null(StringUtil.ToIntDict(null, null));
        Assert.Null(StringUtil.ArrayToString(null, ','));
        Assert.Null(StringUtil.DictToString((Dictionary<int, int>?)null, ':', ','));
        Assert.Equal("", StringUtil.Concat(null, ','));
        Assert.Equal("", StringUtil.Concat([], ','));
        Assert.Equal("", StringUtil.StringBuilderToString(null));
        Assert.Equal("", StringUtil.Replace(null, "a", "b"));
        Assert.False(StringUtil.Contaions(null, "a"));
        Assert.False(StringUtil.EqualString(null, null));
        Assert.False(StringUtil.EqualString("a", null));
    }

    [Fact]
    public void JoinsAndTheirInverses()
    {
        Assert.Equal("3;-1;0", StringUtil.ArrayToString([3, -1, 0], ';'));
        // Key 2 goes in before key 1 and comes out first: the join follows the dictionary's own
        // order and does not sort.
        var ints = new Dictionary<int, int> { [2] = 20, [1] = 10 };
        Assert.Equal("2:20,1:10", StringUtil.DictToString(ints, ':', ','));
        var texts = new Dictionary<string, string> { ["名"] = "值", ["k"] = "v" };
        string joined = StringUtil.DictToString(texts, '=', '&')!;
        Assert.Equal("名=值&k=v", joined);
        Assert.Equal(texts, StringUtil.StringToDict(joined, '=', '&'));

        // A part without the pair separator and one with two of them are skipped; a repeated key fails.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, StringUtil.StringToDict("a=1&b&c=2=3", '=', '&'));
        Assert.Throws<ArgumentException>(() => StringUtil.StringToDict("a=1&a=2", '=', '&'));

        Assert.Equal("one", StringUtil.Concat(["one"], ','));
        // An empty item keeps its place between two separators, and Split below likewise returns
        // it, so positions survive a round trip.
        Assert.Equal("a,,b", StringUtil.Concat(["a", "", "b"], ','));
        Assert.Equal("0 127 255", StringUtil.BytesToString([0, 127, 255], ' '));
        Assert.Equal(["a", "", "b"], StringUtil.Split("a,,b", ','));
        Assert.Equal("ok", StringUtil.StringBuilderToString(new StringBuilder("ok")));
    }

    /// <summary>
    /// Width adds 1 for each ASCII unit and 2 for each other one: "ab中" is 1 + 1 + 2 = 4.
    /// </summary>
    [Theory]
    [InlineData("ab", false, 2)]
    [InlineData("ab中", true, 4)]
    [InlineData("é", true, 2)] // outside ASCII, though not Chinese
    [InlineData("a😀", true, 5)] // the emoji is two UTF-16 units
    [InlineData("", false, 0)]
    public void WidthCountsTwoForEveryUnitOutsideAscii(string text, bool outside, int width)
    {
        Assert.Equal(outside, StringUtil.IsChinese(text));
        Assert.Equal(width, StringUtil.GetCharLength(text));
    }

    [Fact]
    public void CharactersFromCode128OnCountAsChinese()
    {
        Assert.False(StringUtil.CheckIsChinese((char)127));
        Assert.True(StringUtil.CheckIsChinese((char)128));
        Assert.True(StringUtil.CheckIsChinese('中'));
    }

    /// <summary>
    /// Numbers under 1024, negatives included, print unchanged; from 1024 they are divided into K,
    /// and from 1048576 into M, the largest unit seen here, so 5368709120 gives 5,120.0M. The unit
    /// is chosen before rounding, which is why 1048575 reads 1,024.00K and not 1.00M. The second
    /// argument is the number of decimals: 1.5M with none rounds to 2M.
    /// </summary>
    [Theory]
    [InlineData(0L, 2, "0")]
    [InlineData(-5000L, 2, "-5000")]
    [InlineData(1023L, 2, "1023")]
    [InlineData(1024L, 2, "1.00K")]
    [InlineData(1536L, 2, "1.50K")]
    [InlineData(1048575L, 2, "1,024.00K")]
    [InlineData(1048576L, 2, "1.00M")]
    [InlineData(1572864L, 0, "2M")]
    [InlineData(5368709120L, 1, "5,120.0M")]
    public void ByteSizes(long number, int dot, string expected)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // The decimal and grouping signs follow the current culture, so it is fixed here; the
        // finally block restores it even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, StringUtil.NumberToString(number, dot));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void FiltersMatchWithoutRegardToCase()
    {
        Assert.Equal("** and ** and 中文", StringUtil.FilterString("bad and BAD and 中文", "bad", "**"));
        // The second argument is a regular expression, not plain text: "a1" and "b22" each match
        // as a whole and become one x.
        Assert.Equal("x-x", StringUtil.FilterString("a1-b22", "[a-z]\\d+", "x"));
    }

    /// <summary>
    /// Text counts as a number only if it fits a signed 32-bit integer: -2147483648 passes, while
    /// 2147483648 is one too large.
    /// </summary>
    [Theory]
    [InlineData("42", true)]
    [InlineData("-2147483648", true)]
    [InlineData("2147483648", false)]
    [InlineData("4.2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("٣", false)] // a digit of another script is not a decimal number here
    public void Numbers(string? text, bool numeric) => Assert.Equal(numeric, StringUtil.IsNumberic(text));

    [Fact]
    public void WrappersOfCommonOperations()
    {
        Assert.Equal("a-b-c", StringUtil.Replace("a b c", " ", "-"));
        Assert.True(StringUtil.Contaions("你好世界", "世界"));
        Assert.True(StringUtil.EqualString("Straße", "Straße"));
        Assert.False(StringUtil.EqualString("a", "A"));
        Assert.Equal("1 + 中", StringUtil.Format("{0} + {1}", 1, "中"));
    }

    [Fact]
    public void FormatTakesItsArgumentsFromALuaTableInOrder()
    {
        using var lua = new Engine.Lua.LuaState();
        // DoString returns an array of results, and the table is the first. Lua counts its entries
        // from 1, yet {0} below receives 'a', so the placeholders are shifted by one against the
        // Lua indexes.
        var table = (Engine.Lua.LuaTable)lua.DoString("return { 'a', 2, '中' }")[0]!;
        Assert.Equal("a-2-中", StringUtil.Format("{0}-{1}-{2}", table));
        Assert.Throws<FormatException>(() => StringUtil.Format("{3}", table));
    }

    [Theory]
    [InlineData("0aFF", new byte[] { 10, 255 })]
    [InlineData("", new byte[0])]
    [InlineData("DEADbeef", new byte[] { 0xDE, 0xAD, 0xBE, 0xEF })]
    public void HexTextToBytes(string hex, byte[] expected) => Assert.Equal(expected, StringHelper.HexToBytes(hex));

    [Fact]
    public void HexTextWithAnOddCountOrANonHexPairFails()
    {
        ArgumentException odd = Assert.Throws<ArgumentException>(() => StringHelper.HexToBytes("abc"));
        Assert.Equal("The binary key cannot have an odd number of digits: abc", odd.Message);
        Assert.Throws<FormatException>(() => StringHelper.HexToBytes("0g"));
        // "+1" has an even length and would pass a number parser that allows signs, so this case
        // holds the helper to hex digits alone.
        Assert.Throws<FormatException>(() => StringHelper.HexToBytes("+1"));
    }

    [Fact]
    public void EncodingsAndListTexts()
    {
        // One byte for 'a', three for '中' and four for the emoji, with no byte order mark in
        // front; all three helpers must agree on it.
        byte[] utf8 = [0x61, 0xE4, 0xB8, 0xAD, 0xF0, 0x9F, 0x98, 0x80];
        Assert.Equal(utf8, StringHelper.ToUtf8("a中😀"));
        Assert.Equal(utf8, StringHelper.ToByteArray("a中😀"));
        Assert.Equal(utf8, StringHelper.ToBytes("a中😀"));

        // The comma follows each item, the last one included, and a null item leaves only its
        // comma.
        Assert.Equal("1,2,", StringHelper.ListToString(new List<int> { 1, 2 }));
        Assert.Equal("a,,b,", StringHelper.ListToString(new List<string?> { "a", null, "b" }));
        Assert.Equal("", StringHelper.ListToString(new List<int>()));
        Assert.Equal("x=1", StringHelper.Fmt("x={0}", 1));
        Assert.Equal("5", StringHelper.MessageToStr(5));
    }

    /// <summary>
    /// Only the sign of the result is compared, so callers should not rely on its size.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(null, "a", -1)]
    [InlineData("a", null, 1)]
    [InlineData("a", "a", 0)]
    [InlineData("a", "b", -1)]
    [InlineData("b", "a", 1)]
    public void ComparisonPutsNoneFirst(string? a, string? b, int expected) =>
        Assert.Equal(expected, Math.Sign(StringHelper.CompareTo(a, b)));
}
