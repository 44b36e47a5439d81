/*
 * Checks the packed byte colour CCColor and the CCColor3B, CCColor4B and CCColor4F types against
 * pinned numbers, the System.Drawing known colours and randomly drawn inputs. Many of the pinned
 * values fix how a float becomes a byte, by truncation, clamping or wrapping, and that differs
 * between the types. Channels turns a CCColor into a byte tuple for comparison, and the reflected
 * Named array feeds the colour table test. The text tests pin formatting and parsing, then repeat
 * part of that work under cultures other than the current one.
 */
using System.Globalization;
using System.Reflection;
using QxAction;
using Drawing = System.Drawing;

namespace QxFrame.Tests.ActionMath;

public class ColorTest
{
    /// <summary>
    /// Turns a colour into a byte tuple, so an assertion compares channels without relying on
    /// CCColor's own equality.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Channels(CCColor c) => (c.R, c.G, c.B, c.A);

    /// <summary>
    /// Filters by property type, so a public static property of another type is left out.
    /// Reflection promises no order, so look entries up by name and not by index.
    /// </summary>
    private static readonly PropertyInfo[] Named = typeof(CCColor)
        .GetProperties(BindingFlags.Public | BindingFlags.Static)
        .Where(p => p.PropertyType == typeof(CCColor)).ToArray();

    [Fact]
    public void NamedColoursMatchTheKnownColourTable()
    {
        // Guards the loop below, which would pass without checking anything if the reflection
        // filter matched nothing. Adding or removing a public static CCColor property means
        // changing this number.
        Assert.Equal(143, Named.Length);
        // Transparent is black here, VorlaneOrange is our own, and DarkSeaGreen keeps B = 139 (the table has 143).
        string[] ownNames = ["TransparentBlack", "Transparent", "VorlaneOrange", "DarkSeaGreen"];
        foreach (PropertyInfo p in Named)
        {
            var c = (CCColor)p.GetValue(null)!;
            if (ownNames.Contains(p.Name)) continue;
            // FromName does not throw on an unknown name but returns a colour whose IsKnownColor
            // is false, so the next assertion catches that case and reports the name.
            Drawing.Color known = Drawing.Color.FromName(p.Name);
            Assert.True(known.IsKnownColor, p.Name);
            Assert.Equal((known.R, known.G, known.B, known.A), Channels(c));
        }
        Assert.DoesNotContain(Named, p => p.Name.Contains("Grey", StringComparison.Ordinal));
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), Channels(CCColor.Transparent));
        Assert.Equal(CCColor.Transparent, CCColor.TransparentBlack);
        Assert.Equal(((byte)231, (byte)60, (byte)0, (byte)255), Channels(CCColor.VorlaneOrange));
        Assert.Equal(((byte)143, (byte)188, (byte)139, (byte)255), Channels(CCColor.DarkSeaGreen));
        Assert.Equal(CCColor.Aqua, CCColor.Cyan);
        Assert.Equal(CCColor.Fuchsia, CCColor.Magenta);
        Assert.Equal("{R:100 G:149 B:237 A:255}", CCColor.CornflowerBlue.ToString());
        Assert.Equal("100  149  237  255", CCColor.CornflowerBlue.DebugDisplayString);
    }

    [Fact]
    public void PackedLayout()
    {
        CCColor alice = CCColor.AliceBlue;
        // 4294965488 is 0xFFFFF8F0. Read from the top byte down that is A = FF, B = FF, G = F8, R
        // = F0, so R sits in the lowest byte.
        Assert.Equal(4294965488u, alice.PackedValue);
        // The hash is the packed value reinterpreted as an int. The constant is above
        // int.MaxValue, so the cast compiles only inside unchecked.
        Assert.Equal(unchecked((int)0xFFFFF8F0), alice.GetHashCode());
        // Setting one channel must replace its own byte and keep the other three: F0 becomes 00
        // and FFFFF8 stays.
        alice.R = 0;
        Assert.Equal(0xFFFFF800u, alice.PackedValue);
        alice.G = 1;
        alice.B = 2;
        alice.A = 3;
        Assert.Equal(0x03020100u, alice.PackedValue);
        alice.PackedValue = 0x11223344u;
        Assert.Equal(((byte)0x44, (byte)0x33, (byte)0x22, (byte)0x11), Channels(alice));
        Assert.Equal(0u, default(CCColor).PackedValue);
        // A boxed uint with the same bits is still not equal to a colour.
        Assert.False(alice.Equals((object)alice.PackedValue));
        Assert.True(new CCColor(1, 2, 3, 4) != new CCColor(1, 2, 3, 5));
    }

    /// <summary>
    /// Each row holds a label, a computed colour and its expected channels. Floats are scaled by
    /// 255 and truncated: 0.5 gives 127.5 and so 127, 0.999 gives 254.7 and so 254. Values out of
    /// range are clamped and NaN becomes 0. Premultiplying truncates too: 128 * 128 / 255 is 64.25,
    /// stored as 64. The colours are computed while the rows are being built, so an exception there
    /// breaks the data source and not a single row.
    /// </summary>
    public static TheoryData<string, CCColor, int, int, int, int> Construction => new()
    {
        { "half floats", new CCColor(0.5f, 0.5f, 0.5f), 127, 127, 127, 255 },
        { "out-of-range floats", new CCColor(1.5f, -0.2f, float.NaN), 255, 0, 0, 255 },
        { "0.999", new CCColor(0.999f, 1f, 0f, 0.5f), 254, 255, 0, 127 },
        { "ints clamped", new CCColor(300, -5, 128), 255, 0, 128, 255 },
        { "int alpha", new CCColor(CCColor.Red, 999), 255, 0, 0, 255 },
        { "float alpha", new CCColor(CCColor.Red, 0.25f), 255, 0, 0, 63 },
        { "vector3", new CCColor(new CCVector3(0, 0.5f, 1)), 0, 127, 255, 255 },
        { "vector4", new CCColor(new CCVector4(0, 0.5f, 1, 0.1f)), 0, 127, 255, 25 },
        { "Lerp clamps the amount", CCColor.Lerp(CCColor.Black, CCColor.White, 2f), 255, 255, 255, 255 },
        { "Lerp half", CCColor.Lerp(CCColor.Black, CCColor.White, 0.5f), 127, 127, 127, 255 },
        { "Lerp alpha", CCColor.Lerp(CCColor.Transparent, CCColor.White, 0.5f), 127, 127, 127, 127 },
        { "Lerp NaN", CCColor.Lerp(CCColor.White, CCColor.White, float.NaN), 0, 0, 0, 0 },
        { "LerpPrecise", CCColor.LerpPrecise(new CCColor(10, 20, 30, 40), new CCColor(20, 40, 60, 80), 0.5f), 15, 30, 45, 60 },
        { "Multiply", new CCColor(200, 100, 50, 255) * 2f, 255, 200, 100, 255 },
        { "Multiply down", CCColor.Multiply(new CCColor(200, 100, 50, 255), 0.5f), 100, 50, 25, 127 },
        { "non-premultiplied ints", CCColor.FromNonPremultiplied(255, 128, 0, 128), 128, 64, 0, 128 },
        { "non-premultiplied clamps", CCColor.FromNonPremultiplied(300, 0, -20, 255), 255, 0, 0, 255 },
        { "non-premultiplied vector", CCColor.FromNonPremultiplied(new CCVector4(1, 0.5f, 0, 0.5f)), 127, 63, 0, 127 },
        { "from 4F", (CCColor)new CCColor4F(1, 0.5f, 0, 0.5f), 255, 127, 0, 127 },
        { "from 4B", (CCColor)new CCColor4B(1, 2, 3, 4), 1, 2, 3, 4 },
        { "from 3B", (CCColor)new CCColor3B(1, 2, 3), 1, 2, 3, 255 },
    };

    /// <summary>
    /// The expected channels arrive as int and are cast to byte, so a row must keep them within 0
    /// to 255. The label identifies the row in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Construction))]
    public void ConstructionAndOperations(string what, CCColor c, int r, int g, int b, int a) =>
        Assert.True(Channels(c) == ((byte)r, (byte)g, (byte)b, (byte)a), $"{what}: {c}");

    [Fact]
    public void LerpStaysBetweenItsInputs()
    {
        Random rng = Oracle.Rng(80);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            // The upper bound of Next is exclusive, so 256 lets a channel reach 255.
            var a = new CCColor(rng.Next(256), rng.Next(256), rng.Next(256), rng.Next(256));
            var b = new CCColor(rng.Next(256), rng.Next(256), rng.Next(256), rng.Next(256));
            float t = rng.F(2);
            CCColor c = CCColor.Lerp(a, b, t);
            // The two inputs come in no particular order, so the range is built per channel with
            // Min and Max; InRange accepts both ends.
            Assert.InRange(c.R, Math.Min(a.R, b.R), Math.Max(a.R, b.R));
            Assert.InRange(c.A, Math.Min(a.A, b.A), Math.Max(a.A, b.A));
            // The precise form can round just below an integer, which truncation then drops by one.
            CCColor p = CCColor.LerpPrecise(a, b, t);
            Assert.InRange(p.G, Math.Min(a.G, b.G) - 1, Math.Max(a.G, b.G));
            // The allowance of one above does not extend to the end point: at amount 1 the precise
            // form must give b exactly.
            Assert.Equal(b, CCColor.LerpPrecise(a, b, 1f));
            Assert.Equal(a, CCColor.Lerp(a, b, 0f));
            // The round trip divides each byte by 255, multiplies back and truncates, so it holds
            // only if no channel lands just below its integer.
            Assert.Equal(a, new CCColor(a.ToVector4()));
            // The three-component constructor sets alpha to 255, so a needs the same alpha before
            // the comparison.
            Assert.Equal(new CCColor(a, 255), new CCColor(a.ToVector3()));
        }
        Assert.Equal(new CCVector4(1, 0, 128 / 255f, 0), new CCColor(255, 0, 128, 0).ToVector4());
    }

    [Fact]
    public void ByteAndFloatColours()
    {
        // The same name can mean different values across the types: CCColor3B.Orange has G = 127
        // while CCColor.Orange has 165, and CCColor3B.Green equals CCColor.Lime.
        Assert.Equal(new CCColor3B(255, 127, 0), CCColor3B.Orange);
        Assert.Equal(((byte)255, (byte)165, (byte)0, (byte)255), Channels(CCColor.Orange));
        Assert.Equal(new CCColor3B(166, 166, 166), CCColor3B.Gray);
        Assert.Equal(new CCColor3B(0, 255, 0), CCColor3B.Green);
        Assert.Equal(CCColor.Lime, (CCColor)CCColor3B.Green);
        Assert.Equal(new CCColor4B(255, 127, 0, 255), CCColor4B.Orange);
        Assert.Equal(CCColor4B.Black, CCColor3B.Black.AsColor4B());
        Assert.Equal(new CCColor4B(1, 2, 3, 255), new CCColor4B(1, 2, 3));
        Assert.Equal(new CCColor4B(1, 2, 3, 9), new CCColor3B(1, 2, 3).AsColor4B(9));
        Assert.Equal(new CCColor4F(1, 128 / 255f, 0, 1), new CCColor3B(255, 128, 0).AsColor4F());
        Assert.Equal(new CCColor4F(1, 0, 0, 7f), new CCColor3B(255, 0, 0).AsColor4F(7f));

        // The float constructor truncates toward zero and caps large values, so 127.9 gives 127
        // and 256 gives 255. A value of -0.9 truncates to 0, but -1 comes out as 255.
        Assert.Equal(new CCColor4B(127, 255, 0, 255), new CCColor4B(127.9f, 255.5f, 256f, -1f));
        Assert.Equal(new CCColor4B(0, 0, 0, 255), new CCColor4B(float.NaN, 0.9f, -0.9f, 1e10f));
        // CCColor4B.Lerp does not clamp the amount, and the byte wraps: 255 * 1.5 is 382.5,
        // truncated to 382, and 382 - 256 = 126.
        Assert.Equal(new CCColor4B(126, 126, 126, 126),
            CCColor4B.Lerp(new CCColor4B(0, 0, 0, 0), new CCColor4B(255, 255, 255, 255), 1.5f));
        Assert.Equal(new CCColor4B(200, 100, 50, 25), CCColor4B.Lerp(new CCColor4B(200, 100, 50, 25), CCColor4B.White, 0f));
        Assert.Equal(new CCColor3B(9, 8, 7), (CCColor3B)new CCColor4B(9, 8, 7, 6));
        Assert.Equal(new CCColor4B(9, 8, 7, 255), (CCColor4B)new CCColor3B(9, 8, 7));

        Assert.Equal(new CCColor3B(127, 63, 0), (CCColor3B)new CCColor4F(1, 0.5f, 0, 0.5f));
        // This cast wraps as well: 1.004 * 255 truncates to 256 and becomes 0, while -0.004 * 255
        // truncates to -1 and becomes 255.
        Assert.Equal(new CCColor3B(0, 127, 255), (CCColor3B)new CCColor4F(1.004f, 0.5f, -0.004f, 1));
        Assert.Equal(new CCColor4F(1, 0, 1, 1), (CCColor4F)new CCColor3B(255, 0, 255));
        // Scalar operators on CCColor4F leave alpha alone and do not clamp, so R reaches 1.5 and A
        // stays 0.5.
        Assert.Equal(new CCColor4F(1.5f, 1, 0.5f, 0.5f), new CCColor4F(1, 0.5f, 0, 0.5f) + 0.5f);
        Assert.Equal(new CCColor4F(2, 1, 0, 0.5f), new CCColor4F(1, 0.5f, 0, 0.5f) * 2f);
        // Float division by zero does not throw: 1 / 0 is positive infinity and 0 / 0 is NaN, with
        // alpha again untouched.
        CCColor4F byZero = new CCColor4F(1, 0, 0, 0.5f) / 0f;
        Assert.True(float.IsPositiveInfinity(byZero.R) && float.IsNaN(byZero.G) && byZero.A == 0.5f);
        Assert.Equal(new CCColor4F(0.5f, 0.5f, 0.5f, 0.5f), CCColor4F.Lerp(new CCColor4F(0, 0, 0, 0), new CCColor4F(1, 1, 1, 1), 0.5f));
        Assert.Equal(new CCColor4F(2, 2, 2, 2), CCColor4F.Lerp(new CCColor4F(0, 0, 0, 0), new CCColor4F(1, 1, 1, 1), 2f));
        var nan = new CCColor4F(float.NaN, 0, 0, 1);
        CCColor4F copy = nan;
        // Equality follows IEEE rules: a NaN channel makes a colour unequal to its own copy, while
        // 0 and -0 are equal.
        Assert.True(nan != copy);
        Assert.True(new CCColor4F(0, 0, 0, 1) == new CCColor4F(-0f, 0, 0, 1));
    }

    [Fact]
    public void TextAndParsing()
    {
        Assert.Equal("100,149,237,255", new CCColor4B(100, 149, 237, 255).ToString());
        // Fields after the fourth are ignored, whereas a missing field, a number above 255 or a
        // non-number throws, each with its own exception type.
        Assert.Equal(new CCColor4B(1, 2, 3, 4), CCColor4B.Parse("1,2,3,4,5"));
        Assert.Equal(new CCColor4B(1, 2, 3, 4), CCColor4B.Parse(new CCColor4B(1, 2, 3, 4).ToString()));
        Assert.Throws<IndexOutOfRangeException>(() => CCColor4B.Parse("1,2,3"));
        Assert.Throws<OverflowException>(() => CCColor4B.Parse("1,2,3,256"));
        Assert.Throws<FormatException>(() => CCColor4B.Parse("1,2,x,4"));

        Assert.Equal("1,0.5,0,1", new CCColor4F(1, 0.5f, 0, 1).ToString());
        Assert.Equal(new CCColor4F(1, 0.5f, 0, 1), CCColor4F.Parse("1,0.5,0"));
        Assert.Equal(new CCColor4F(1, 0.5f, 0, 0.25f), CCColor4F.Parse("1,0.5,0,0.25"));
        // With five fields the fourth is not used and alpha is 1, just as with three; only the
        // four-field text above supplies alpha.
        Assert.Equal(new CCColor4F(1, 0.5f, 0, 1), CCColor4F.Parse("1,0.5,0,0.25,9"));
        Assert.Throws<IndexOutOfRangeException>(() => CCColor4F.Parse("1,0.5"));
        Assert.Throws<FormatException>(() => CCColor4F.Parse("1,half,0"));
        // These values have no short exact decimal form, and 2e-8 is written with an exponent, so
        // the round trip needs enough digits and a parser that accepts exponents.
        var precise = new CCColor4F(0.1f, 1f / 3, 2e-8f, 0.999999f);
        Assert.Equal(precise, CCColor4F.Parse(precise.ToString()));
    }

    [Fact]
    public void ColourTextIgnoresTheCulture()
    {
        // German writes the decimal separator as a comma, which is also the field separator here:
        // 0.5 would become "0,5" and read back as two fields.
        var german = new CultureInfo("de-DE");
        Oracle.InCulture(german, () =>
        {
            Assert.Equal("1,0.5,0,1", new CCColor4F(1, 0.5f, 0, 1).ToString());
            Assert.Equal(new CCColor4F(1, 0.5f, 0, 0.25f), CCColor4F.Parse("1,0.5,0,0.25"));
            var c = new CCColor4F(0.75f, 0.5f, 0.25f, 0.125f);
            Assert.Equal(c, CCColor4F.Parse(c.ToString()));
            Assert.Equal(new CCColor4B(1, 2, 3, 4), CCColor4B.Parse(new CCColor4B(1, 2, 3, 4).ToString()));
        });
        Oracle.InCommaCulture(() =>
        {
            // The negative channel brings the culture's minus sign into the check as well as its
            // decimal separator.
            Assert.Equal("0.5,-1,0,1", new CCColor4F(0.5f, -1f, 0, 1).ToString());
            Assert.Equal("{R:1 G:2 B:3 A:4}", new CCColor(1, 2, 3, 4).ToString());
        });
    }
}
