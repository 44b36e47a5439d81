/*
 * Checks the text that the math, geometry and colour types produce under different cultures. A
 * static table pairs a delegate that builds and formats a value with the text expected in the
 * invariant culture and in a comma culture. A theory walks the table by row index and runs the
 * delegate inside Oracle's culture helpers, so formatting happens while that culture is in force.
 * A separate fact covers the real de-DE culture and reads a formatted point back through
 * CCPoint.Parse.
 */
using System.Globalization;
using QxAction;

namespace QxFrame.Tests.ActionMath;

/// <summary>Text forms: at most seven significant digits in the current culture (colour texts stay invariant).</summary>
public class TextFormTest
{
    private static readonly (string What, Func<string> Text, string Invariant, string Comma)[] Table =
    [
        ("CCVector2", () => new CCVector2(1, 2.5f).ToString(), "{X:1 Y:2.5}", "{X:1 Y:2,5}"),
        ("CCVector2 exponent", () => new CCVector2(100000000, 0.1f).ToString(), "{X:1E+08 Y:0.1}", "{X:1E+08 Y:0,1}"),
        ("CCVector2 debug", () => new CCVector2(1, 2.5f).DebugDisplayString, "1  2.5", "1  2,5"),
        ("CCVector3", () => new CCVector3(1, 2, 3).ToString(), "{X:1 Y:2 Z:3}", "{X:1 Y:2 Z:3}"),
        ("CCVector3 digits", () => new CCVector3(1f / 3, 123456789f, 1e-5f).ToString(),
            "{X:0.3333333 Y:1.234568E+08 Z:1E-05}", "{X:0,3333333 Y:1,234568E+08 Z:1E\u221205}"),
        ("CCVector3 debug", () => new CCVector3(-1, 0, 1).DebugDisplayString, "-1  0  1", "\u22121  0  1"),
        ("CCVector4", () => new CCVector4(1, 2, 3, -4.5f).ToString(), "{X:1 Y:2 Z:3 W:-4.5}", "{X:1 Y:2 Z:3 W:\u22124,5}"),
        ("CCVector4 debug", () => new CCVector4(1, 2, 3, 4).DebugDisplayString, "1  2  3  4", "1  2  3  4"),
        ("CCQuaternion", () => CCQuaternion.Identity.ToString(), "{X:0 Y:0 Z:0 W:1}", "{X:0 Y:0 Z:0 W:1}"),
        ("CCQuaternion debug", () => new CCQuaternion(0.5f, 0, 0, -1).DebugDisplayString, "0.5 0 0 -1", "0,5 0 0 \u22121"),
        ("Plane", () => new Plane(0, 1, 0, -5).ToString(), "{Normal:{X:0 Y:1 Z:0} D:-5}", "{Normal:{X:0 Y:1 Z:0} D:\u22125}"),
        ("Plane debug", () => new Plane(0, 1, 0, -5).DebugDisplayString, "0  1  0  -5", "0  1  0  \u22125"),
        ("Rectangle", () => new Rectangle(-1, 2, 3, 4).ToString(), "{X:-1 Y:2 Width:3 Height:4}", "{X:\u22121 Y:2 Width:3 Height:4}"),
        ("Rectangle debug", () => new Rectangle(1, 2, 3, 4).DebugDisplayString, "1  2  3  4", "1  2  3  4"),
        ("Point", () => new Point(1, -2).ToString(), "{X:1 Y:-2}", "{X:1 Y:\u22122}"),
        ("Point debug", () => new Point(1, 2).DebugDisplayString, "1  2", "1  2"),
        ("Matrix", () => Matrix.CreateScale(0.5f).ToString(),
            "{M11:0.5 M12:0 M13:0 M14:0} {M21:0 M22:0.5 M23:0 M24:0} {M31:0 M32:0 M33:0.5 M34:0} {M41:0 M42:0 M43:0 M44:1}",
            "{M11:0,5 M12:0 M13:0 M14:0} {M21:0 M22:0,5 M23:0 M24:0} {M31:0 M32:0 M33:0,5 M34:0} {M41:0 M42:0 M43:0 M44:1}"),
        ("CCPoint", () => new CCPoint(1.5f, -2).ToString(), "CCPoint : (x=1.5, y=-2)", "CCPoint : (x=1,5, y=\u22122)"),
        ("CCSize", () => new CCSize(640, 960.5f).ToString(), "640 x 960.5", "640 x 960,5"),
        ("CCRect", () => new CCRect(1, 2, 3, 4.25f).ToString(), "CCRect : (x=1, y=2, width=3, height=4.25)",
            "CCRect : (x=1, y=2, width=3, height=4,25)"),
        ("CCVertex3F", () => new CCVertex3F(1, 2.5f, -3).ToString(), "ccVertex3F x:1, y:2.5, z:-3", "ccVertex3F x:1, y:2,5, z:\u22123"),
        ("CCTex2F", () => new CCTex2F(0.5f, 1).ToString(), "ccTex2F u:0.5, v:1", "ccTex2F u:0,5, v:1"),
        ("CCColor", () => CCColor.CornflowerBlue.ToString(), "{R:100 G:149 B:237 A:255}", "{R:100 G:149 B:237 A:255}"),
        ("CCColor4B", () => new CCColor4B(100, 149, 237, 255).ToString(), "100,149,237,255", "100,149,237,255"),
        ("CCColor4F", () => new CCColor4F(1, 0.5f, 0, -1).ToString(), "1,0.5,0,-1", "1,0.5,0,-1"),
    ];

    /// <summary>
    /// Hands out row indexes rather than the rows, so a new table entry becomes a test case with no
    /// change here.
    /// </summary>
    public static TheoryData<int> Rows()
    {
        var rows = new TheoryData<int>();
        for (int i = 0; i < Table.Length; i++) rows.Add(i);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void InvariantAndCommaCultures(int row)
    {
        (string what, Func<string> text, string invariant, string comma) = Table[row];
        // The delegate is called inside the lambda, for the comparison and again for the failure
        // message, so both see the same culture.
        Oracle.InCulture(CultureInfo.InvariantCulture, () => Assert.True(invariant == text(), $"{what}: {text()}"));
        Oracle.InCommaCulture(() => Assert.True(comma == text(), $"{what}: {text()}"));
    }

    /// <summary>
    /// Unlike the table's comma culture, de-DE is expected to write an ASCII minus here, as in
    /// Y:-2.
    /// </summary>
    [Fact]
    public void GermanCultureUsesItsDecimalComma()
    {
        Oracle.InCulture(new CultureInfo("de-DE"), () =>
        {
            Assert.Equal("{X:1,5 Y:-2}", new CCVector2(1.5f, -2).ToString());
            Assert.Equal("CCPoint : (x=0,25, y=1E+10)", new CCPoint(0.25f, 1e10f).ToString());
            // The text holds commas in two roles, decimal mark and separator: "x=0,25, y=1E+10".
            // Parse must tell them apart and return exactly the starting point.
            Assert.Equal(new CCPoint(0.25f, 1e10f), CCPoint.Parse(new CCPoint(0.25f, 1e10f).ToString()));
        });
    }
}
