/*
 * Checks the text, colour and typed-number helpers of QxLua with fixed inputs and results. The
 * calls need no engine frame or Lua state, so the class has no base and its cases can run in any
 * order.
 */
using Engine;
using QxLua;

namespace QxFrame.Tests;

public class TextUtilTest
{
    /// <summary>
    /// The emoji is a surrogate pair and must vanish whole, while the single-unit symbols go too;
    /// kana, hangul and ASCII punctuation stay.
    /// </summary>
    [Theory]
    [InlineData("的确是", "的确是")]
    [InlineData("abc", "abc")]
    [InlineData("a😀b", "ab")]
    [InlineData("☀晴天", "晴天")]
    [InlineData("✂✿➿x", "x")]
    [InlineData("こんにちは, 안녕", "こんにちは, 안녕")]
    [InlineData("", "")]
    public void FilterUtf8AndEmojiKeepsTextAndDropsEmojiAndSymbols(string text, string expected) =>
        Assert.Equal(expected, TextUtil.filterUtf8AndEmoji(text));

    /// <summary>
    /// A wide character costs 2 of the budget. With "a的b" and 2, "a" leaves 1, the wide one does
    /// not fit, and cutting stops there instead of going on to "b".
    /// </summary>
    [Theory]
    [InlineData("abc", 10, "abc")]
    [InlineData("的的的", 4, "的的")]
    [InlineData("a的b", 2, "a")]
    [InlineData("ab的", 3, "ab")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("", 3, "")]
    [InlineData("的的", 4, "的的")]
    public void CutSubstringCountsWideCharactersDouble(string s, int length, string expected) =>
        Assert.Equal(expected, TextUtil.CutSubstring(s, length));

    [Fact]
    public void ShortNamesGetAnEllipsisOnlyWhenCut()
    {
        // The ellipsis is not counted in the limit: four characters are kept and the mark comes on
        // top.
        Assert.Equal("abcd…", TextUtil.GetShortName("abcdef", 4));
        Assert.Equal("abc", TextUtil.GetShortName("abc", 4));
        // The emoji is dropped before counting, so the two kept characters are "a" and "b".
        Assert.Equal("ab…", TextUtil.CutNickName("a😀bcdef", 2, true));
        Assert.Equal("ab", TextUtil.CutNickName("a😀bcdef", 2, false));
        Assert.Equal("", TextUtil.CutNickName("", 2, true));
    }

    [Theory]
    [InlineData("3.14159", 2, "3.14")]
    [InlineData("3.14159", 0, "3")]
    [InlineData("3.1", 3, "3.1")]
    [InlineData("42", 2, "42")]
    public void CutStringWithNKeepsNDigitsAfterThePoint(string d, int n, string expected) =>
        Assert.Equal(expected, TextUtil.cutStringWithN(d, n));

    [Fact]
    public void SmallTextHelpers()
    {
        // An empty bold pair goes in after each "<", which breaks up the tag so that it shows as
        // plain text.
        Assert.Equal("<<b></b>b>x<<b></b>/b>", TextUtil.FilterRichText("<b>x</b>"));
        Assert.Equal("a\nb\nc", TextUtil.splitToSingleWorld("abc"));
        Assert.Equal("", TextUtil.splitToSingleWorld(""));
        Assert.Equal("中文字", TextUtil.ExtractChineseTxt("a中b文c字"));
        Assert.Equal(["中", "a"], TextUtil.stringToChineseList("中a"));
        Assert.Equal("x<color=#ff0000>red</color>", TextUtil.setStringColorFromBrackets("#ff0000", "x{red}"));
        Assert.True(TextUtil.strContains("hello", "ell"));
        Assert.Equal(2, TextUtil.GetLength("😀"));
        Assert.Equal("ab", TextUtil.RemoveEmoji("a😀😀b"));
        // Half a surrogate pair, with no partner, is dropped as well.
        Assert.Equal("ab", TextUtil.filterUtf8AndEmoji("a\ud83db"));
    }

    [Fact]
    public void ColoursFromNumbersAndHexTexts()
    {
        // The bytes are read from the highest down as red, green, blue, alpha: FF, 80, 00, FF. The
        // hex text below has no alpha digits and gets 1.
        Color c = ColorUtils.colorFromRGBA(0xFF8000FF);
        Assert.Equal((1f, 128 / 255f, 0f, 1f), (c.R, c.G, c.B, c.A));
        Color h = ColorUtils.colorFromStringRGBA("00FF80");
        Assert.Equal((0f, 1f, 128 / 255f, 1f), (h.R, h.G, h.B, h.A));
    }

    /// <summary>
    /// Whole-number kinds drop the fraction towards zero: 2.9 gives 2 and -3.5 gives -3.
    /// </summary>
    [Theory]
    [InlineData(TypedNumber.T_INT, 2.9, 2)]
    [InlineData(TypedNumber.T_LONG, -3.5, -3L)]
    [InlineData(TypedNumber.T_FLOAT, 1.5, 1.5f)]
    [InlineData(TypedNumber.T_DOUBLE, 0.25, 0.25)]
    [InlineData(TypedNumber.T_SHORT, 7.0, (short)7)]
    public void TypedNumbersCarryTheirType(int type, double value, object expected) => Assert.Equal(expected, new TypedNumber(type, value).getVal());

    [Fact]
    public void AnUnknownTypedNumberIsNotSupported() => Assert.Throws<NotSupportedException>(() => new TypedNumber(9, 1).getVal());
}
