using System.Numerics;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;
using Text = Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>
/// The vertex stream widgets walk by index: four vertices per UTF-16 unit in reading order (tags included), nothing for
/// cut-off characters, corners lower left, upper left, upper right, lower right, in scaled pixels and in local units.
/// </summary>
public class TextVertexStreamTest : HeadlessTest
{
    private Text Label(string value, Vector2 size, int fontSize = 20, float scale = 1f, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        Canvas canvas = OverlayCanvas();
        canvas.ScaleFactor = scale;
        Text t = Add<Text>(canvas, "label", size);
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Value = value;
        return t;
    }

    private static bool IsEmpty(UIVertex a, UIVertex b, UIVertex c, UIVertex d) =>
        a.Position == b.Position && b.Position == c.Position && c.Position == d.Position;

    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("Hello 世界", 8)]
    [InlineData("a\nb", 3)]
    [InlineData("😀!", 3)]
    [InlineData("<b>bold</b> and <i>it</i>", 25)]
    [InlineData("<color=#FF0000FF>red</color><size=30>big</size>", 47)]
    [InlineData("", 0)]
    public void EveryUnitGetsFourVerticesInTheLayoutAndTheMesh(string value, int units)
    {
        Text t = Label(value, new Vector2(600, 200));
        Step();
        Assert.Equal(value.Length, units);
        Assert.Equal(4 * units, t.CachedTextGenerator.VertexCount);
        Assert.Equal(4 * units, t.CanvasRenderer.VertexCount);
        Assert.Equal(units, t.CachedTextGenerator.CharacterCountVisible);
    }

    [Fact]
    public void MeshIsTheCachedLayoutDividedByTheScaleFactor()
    {
        Text t = Label("Abc 中文", new Vector2(300, 100), scale: 2f);
        Step();
        IReadOnlyList<UIVertex> cached = t.CachedTextGenerator.Verts;
        Assert.Equal(cached.Count, t.CanvasRenderer.VertexCount);
        for (int i = 0; i < cached.Count; i++)
            Assert.Equal(cached[i].Position / 2f, t.CanvasRenderer.GetVertex(i).Position);
        // Glyphs are rendered at 40 pixels: 'A' of DejaVu Sans is about 0.73 em tall.
        float height = cached[1].Position.Y - cached[0].Position.Y;
        Assert.InRange(height, 27, 32);
    }

    [Fact]
    public void QuadCornersAreLowerLeftUpperLeftUpperRightLowerRightInReadingOrder()
    {
        Text t = Label("AB中", new Vector2(300, 100));
        Step();
        IReadOnlyList<UIVertex> v = t.CachedTextGenerator.Verts;
        float previousLeft = float.MinValue;
        for (int q = 0; q < 3; q++)
        {
            UIVertex ll = v[4 * q], ul = v[4 * q + 1], ur = v[4 * q + 2], lr = v[4 * q + 3];
            Assert.Equal(ll.Position.X, ul.Position.X);
            Assert.Equal(ur.Position.X, lr.Position.X);
            Assert.Equal(ll.Position.Y, lr.Position.Y);
            Assert.Equal(ul.Position.Y, ur.Position.Y);
            Assert.True(ll.Position.X < ur.Position.X && ll.Position.Y < ur.Position.Y, $"quad {q} has no area");
            Assert.True(ll.Uv0.X < ur.Uv0.X && ll.Uv0.Y < ur.Uv0.Y, $"quad {q} samples the texture upside down or not at all");
            Assert.True(ll.Position.X > previousLeft);
            previousLeft = ll.Position.X;
        }
    }

    [Fact]
    public void TagCharactersAreEmptyQuadsSoTheFirstShownCharacterOfAColourTagIsAtVertex48()
    {
        // The anchor mark-up a hyperlink widget produces: twelve tag characters, then the shown text.
        const string shown = "<color=blue>[Site]</color>";
        Text t = Label(shown, new Vector2(400, 100));
        Step();
        IReadOnlyList<UIVertex> v = t.CachedTextGenerator.Verts;
        Assert.Equal(4 * shown.Length, v.Count);
        for (int q = 0; q < 12; q++)
            Assert.True(IsEmpty(v[4 * q], v[4 * q + 1], v[4 * q + 2], v[4 * q + 3]), $"tag character {q} has area");
        UIVertex first = v[48];
        Assert.True(v[50].Position.X > first.Position.X, "'[' has no width");
        Assert.Equal(new Color32(0, 0, 255, 255), first.Color);
        // Closing tag characters again take no room and keep the pen where the text ended.
        Assert.True(IsEmpty(v[4 * 18], v[4 * 18 + 1], v[4 * 18 + 2], v[4 * 18 + 3]));
        Assert.True(v[4 * 18].Position.X >= v[4 * 17 + 3].Position.X - 1);
    }

    [Fact]
    public void PlainTextWithoutRichTextShowsTagsAsGlyphs()
    {
        Text t = Label("<b>x</b>", new Vector2(400, 100));
        t.SupportRichText = false;
        Step();
        IReadOnlyList<UIVertex> v = t.CachedTextGenerator.Verts;
        Assert.Equal(32, v.Count);
        Assert.False(IsEmpty(v[0], v[1], v[2], v[3]));
    }

    [Theory]
    // Malformed or unmatched tags are text; "<" doubled before a bold pair shows a tag literally.
    [InlineData("<x>a", 0)]
    [InlineData("</b>a", 0)]
    [InlineData("<color=nocolour>a", 0)]
    [InlineData("<<b></b>color=red>", 0)]
    public void TextThatIsNoTagDrawsItsCharacters(string value, int firstUnit)
    {
        Text t = Label(value, new Vector2(600, 100));
        Step();
        IReadOnlyList<UIVertex> v = t.CachedTextGenerator.Verts;
        int q = firstUnit * 4;
        Assert.False(IsEmpty(v[q], v[q + 1], v[q + 2], v[q + 3]), "the '<' was taken for a tag");
        if (value.StartsWith("<<b>", StringComparison.Ordinal))
        {
            // "<b></b>" are tags (units 1 to 7), the rest is shown.
            for (int u = 1; u <= 7; u++)
                Assert.True(IsEmpty(v[4 * u], v[4 * u + 1], v[4 * u + 2], v[4 * u + 3]), $"unit {u}");
            Assert.False(IsEmpty(v[32], v[33], v[34], v[35]));
        }
    }

    [Fact]
    public void LinesThatDoNotFitATruncatingBoxAndAllAfterThemEmitNothing()
    {
        // 20-pixel text is about 23 pixels a line: a 30-pixel box holds one line.
        Text t = Label("ab\ncd\nef", new Vector2(300, 30));
        Step();
        Assert.Equal(4 * 3, t.CachedTextGenerator.VertexCount);
        Assert.Equal(4 * 3, t.CanvasRenderer.VertexCount);

        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Step();
        Assert.Equal(4 * 8, t.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void ABoxTooShortForOneLineShowsNothing()
    {
        Text t = Label("hello", new Vector2(300, 10));
        Step();
        Assert.Equal(0, t.CanvasRenderer.VertexCount);
        Assert.Equal(0, t.CachedTextGenerator.LineCount);
    }

    [Fact]
    public void WrappedTextIsCutAtTheFirstLineThatDoesNotFit()
    {
        Text t = Label("one two three four five six seven eight nine ten", new Vector2(90, 50));
        Step();
        TextGenerator g = t.CachedTextGenerator;
        Assert.Equal(2, g.LineCount);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Step();
        int thirdLineStart = g.Lines[2].StartCharIdx;
        t.VerticalOverflow = VerticalWrapMode.Truncate;
        Step();
        Assert.Equal(4 * thirdLineStart, g.VertexCount);
    }

    [Fact]
    public void WithinALineXNeverStepsBackAndEachWrapStepsBack()
    {
        // Link widgets walk vertices from a link's first one and take a vertex left of the box so far for a wrap.
        Text t = Label("alpha beta gamma delta epsilon zeta eta theta", new Vector2(120, 300));
        Step();
        TextGenerator g = t.CachedTextGenerator;
        IReadOnlyList<UIVertex> v = g.Verts;
        Assert.True(g.LineCount > 2);
        for (int l = 0; l < g.LineCount; l++)
        {
            int start = g.Lines[l].StartCharIdx, end = l + 1 < g.LineCount ? g.Lines[l + 1].StartCharIdx : g.CharacterCountVisible;
            for (int u = start + 1; u < end; u++)
                Assert.True(v[4 * u].Position.X >= v[4 * (u - 1)].Position.X, $"unit {u} steps back inside line {l}");
            if (l > 0)
                Assert.True(v[4 * start].Position.X < v[4 * (start - 1)].Position.X, $"line {l} does not step back");
        }

        // A link from "beta" (mid-line) across the first wrap: the walk finds two boxes.
        int from = t.Value.IndexOf("beta", StringComparison.Ordinal);
        Assert.True(from < g.Lines[1].StartCharIdx);
        int to = g.Lines[1].StartCharIdx + 2;
        int boxes = 1;
        float minX = v[4 * from].Position.X;
        for (int i = 4 * from; i < 4 * to; i++)
        {
            if (v[i].Position.X < minX)
                boxes++;
            minX = Math.Min(minX, v[i].Position.X);
        }
        Assert.Equal(2, boxes);
    }

    [Theory]
    [InlineData(20, 1f)]
    [InlineData(33, 1f)]
    [InlineData(20, 2f)]
    public void EmQuadIsAnEmptySquareOneEmWide(int fontSize, float scale)
    {
        Text t = Label("中\u2001文", new Vector2(300, 100), fontSize, scale);
        Step();
        IReadOnlyList<UIVertex> v = t.CachedTextGenerator.Verts;
        UIVertex ll = v[4], ur = v[6];
        float em = fontSize * scale;
        Assert.Equal(em, ur.Position.X - ll.Position.X, 2);
        Assert.Equal(em, ur.Position.Y - ll.Position.Y, 2);
        // It samples a transparent texel, so it draws nothing; the next glyph starts one em later.
        Texture2DAlphaIsZero(t, ll.Uv0);
        Assert.True(v[8].Position.X >= ur.Position.X - 1);
        // The mesh holds the same square in local units.
        UIVertex mll = t.CanvasRenderer.GetVertex(4), mur = t.CanvasRenderer.GetVertex(6);
        Assert.Equal(fontSize, mur.Position.X - mll.Position.X, 2);
    }

    private static void Texture2DAlphaIsZero(Text t, Vector2 uv)
    {
        var tex = t.Font.Texture;
        Color32 c = tex.GetPixel32((int)(uv.X * tex.Width), (int)(uv.Y * tex.Height));
        Assert.Equal(0, c.A);
    }
}
