/*
 * Checks where text layout puts lines and glyphs, both with a bare TextGenerator and through Text
 * components on a canvas. Bare generators are filled by Populate with settings from the Settings
 * helper; components lay out during Step and expose their generator afterwards. Vertices and
 * character records are indexed by position in the source string, four vertices to a character,
 * with the characters of rich-text tags counted too. InkBounds and LinesOf rest on that indexing.
 * Generators work in scaled pixels, while components report local units, so tests with a canvas
 * scale divide by it.
 */
using System.Numerics;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;
using Text = Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>Line breaking, alignment, rich-text styles, preferred sizes and the font fallback of text layout.</summary>
public class TextLayoutTest : HeadlessTest
{
    /// <summary>
    /// Starts from the default settings with a centred pivot; tests override single values in a
    /// with expression and leave the shared defaults alone.
    /// </summary>
    private static TextGenerationSettings Settings(Vector2 extents, int size = 20) => TextGenerationSettings.Default with
    {
        FontSize = size,
        GenerationExtents = extents,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    /// <summary>Smallest box around the quads of units [from, to) with any area.</summary>
    private static Rect InkBounds(TextGenerator g, int from = 0, int to = int.MaxValue)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int u = from; u < Math.Min(to, g.CharacterCountVisible); u++)
        {
            Vector3 ll = g.Verts[4 * u].Position, ur = g.Verts[4 * u + 2].Position;
            // Spaces and tag characters have quads without area; counting them would stretch the
            // box to places where nothing is drawn.
            if (ll == ur || g.Verts[4 * u].Uv0 == g.Verts[4 * u + 2].Uv0)
                continue;
            x0 = Math.Min(x0, ll.X);
            y0 = Math.Min(y0, ll.Y);
            x1 = Math.Max(x1, ur.X);
            y1 = Math.Max(y1, ur.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor anchor)
    {
        var g = new TextGenerator();
        // A 400 × 200 box with its pivot at the lower left: positions run 0..400, 0..200.
        TextGenerationSettings s = Settings(new Vector2(400, 200)) with { TextAnchor = anchor, Pivot = Vector2.Zero };
        g.Populate("Hxy", s);
        Rect ink = InkBounds(g);
        // The anchors are numbered row by row from the upper left, so MiddleRight, number 5, gives
        // column 5 % 3 = 2 and row 5 / 3 = 1.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float centreX = ink.XMin + ink.Width / 2, centreY = ink.YMin + ink.Height / 2;
        float[] expectedX = [ink.Width / 2, 200, 400 - ink.Width / 2];
        // Ink does not fill the full advance of its glyphs, so the centre may be off by up to 4
        // pixels.
        Assert.InRange(centreX, expectedX[column] - 4, expectedX[column] + 4);
        float lineHeight = g.Lines[0].Height;
        switch (row)
        {
            // Y grows upwards, so upper alignment means ink within one line height of 200. The
            // vertical checks allow that much because ink fills only part of its line.
            case 0: Assert.InRange(ink.YMax, 200 - lineHeight, 200); break;
            case 1: Assert.InRange(centreY, 100 - lineHeight / 2, 100 + lineHeight / 2); break;
            default: Assert.InRange(ink.YMin, 0, lineHeight); break;
        }
        Assert.Equal(new Rect(0, 0, 400, 200), g.RectExtents);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndBetweenCjkCharactersButKeepsClosingPunctuation()
    {
        var g = new TextGenerator();
        g.Populate("hello wonderful world", Settings(new Vector2(120, 200)));
        string[] lines = LinesOf(g, "hello wonderful world");
        Assert.All(lines, l => Assert.DoesNotContain(' ', l.TrimEnd()));
        // A space at a break stays at the end of the line it closes, so joining the lines must
        // give back the whole text with nothing lost or repeated.
        Assert.Equal("hello wonderful world", string.Concat(lines));

        // Ten ideographs of 20 px in a 90 px box: four per line, never a line starting with "，".
        const string cjk = "你好你好，世界世界世界";
        g.Populate(cjk, Settings(new Vector2(90, 300)));
        lines = LinesOf(g, cjk);
        // Eleven characters at about four to a line need at least three lines. The limit of five
        // per line allows one more than the four that fit.
        Assert.True(lines.Length >= 3);
        Assert.All(lines, l => Assert.False(l.StartsWith('，'), "a line starts with closing punctuation"));
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 5));

        // An opening bracket goes to the next line with what it opens.
        const string brackets = "你好你（世界）";
        // The bracket is the fourth character and would fit at the end of the first line by width
        // alone, so only the bracket rule can move it down.
        g.Populate(brackets, Settings(new Vector2(90, 300)));
        lines = LinesOf(g, brackets);
        Assert.All(lines, l => Assert.False(l.EndsWith('（'), "a line ends with an opening bracket"));
    }

    [Fact]
    public void AWordWiderThanTheBoxBreaksBetweenCharacters()
    {
        var g = new TextGenerator();
        const string word = "abcdefghijklmnopqrstuvwxyz";
        g.Populate(word, Settings(new Vector2(60, 400)));
        Assert.True(g.LineCount > 3);
        // All 26 letters keep their four vertices, 104 in total: breaking inside the word drops
        // nothing and adds no hyphen.
        Assert.Equal(4 * word.Length, g.VertexCount);
        for (int l = 0; l < g.LineCount; l++)
        {
            // A line runs up to the start of the next one; the last has no successor, so its range
            // is left open and InkBounds limits it. The 2 pixels above the box width of 60 are
            // tolerance.
            Rect ink = InkBounds(g, g.Lines[l].StartCharIdx, l + 1 < g.LineCount ? g.Lines[l + 1].StartCharIdx : int.MaxValue);
            Assert.True(ink.Width <= 62, $"line {l} is {ink.Width} wide");
        }
    }

    /// <summary>
    /// Cuts the source text at the generator's line starts. The text must be the string last given
    /// to Populate, because the starts are positions in it; the last line ends at the visible
    /// character count.
    /// </summary>
    private static string[] LinesOf(TextGenerator g, string text)
    {
        var result = new string[g.LineCount];
        for (int l = 0; l < g.LineCount; l++)
        {
            int start = g.Lines[l].StartCharIdx, end = l + 1 < g.LineCount ? g.Lines[l + 1].StartCharIdx : g.CharacterCountVisible;
            result[l] = text[start..end];
        }
        return result;
    }

    [Fact]
    public void HorizontalOverflowKeepsOneLineAndLineSpacingMovesBaselines()
    {
        var g = new TextGenerator();
        g.Populate("a long line that runs on", Settings(new Vector2(50, 100)) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow });
        // The box is only 50 wide, so a single line with more than 150 pixels of ink proves that
        // the width was ignored.
        Assert.Equal(1, g.LineCount);
        Assert.True(InkBounds(g).Width > 150);

        g.Populate("a\nb", Settings(new Vector2(100, 300)));
        // Tops fall from line to line, so first minus second is positive. Doubling the line
        // spacing doubles this distance, while at normal spacing it equals the line's own height.
        float single = g.Lines[0].TopY - g.Lines[1].TopY;
        g.Populate("a\nb", Settings(new Vector2(100, 300)) with { LineSpacing = 2 });
        float twice = g.Lines[0].TopY - g.Lines[1].TopY;
        Assert.Equal(2 * single, twice, 2);
        Assert.Equal(single, g.Lines[0].Height, 2);
    }

    [Fact]
    public void PreferredWidthIsTheWidestLineAndPreferredHeightFollowsTheWrapWidth()
    {
        Canvas canvas = OverlayCanvas();
        // With a scale of 2 the generator lays out in doubled pixels, and the component's
        // preferred sizes must come back halved.
        canvas.ScaleFactor = 2;
        Text t = Add<Text>(canvas, "t", new Vector2(1000, 100));
        t.FontSize = 20;
        t.Value = "short\na much longer second line";
        Step();
        TextGenerator g = t.CachedTextGenerator;
        // The second line is the widest, so its ink alone determines the expected preferred width.
        Rect ink = InkBounds(g, g.Lines[1].StartCharIdx);
        // Local units: half the scaled pixels of the layout.
        Assert.InRange(t.PreferredWidth, ink.Width / 2 - 2, ink.Width / 2 + 4);
        float lineHeight = g.Lines[0].Height / 2;
        Assert.Equal(2 * lineHeight, t.PreferredHeight, 1);

        t.RectTransform.SizeDelta = new Vector2(t.PreferredWidth / 2, 100);
        // No Step runs after the resize, so the property itself has to account for the new width.
        // At half the width the long line needs two or more lines, which with the short one makes
        // at least three.
        Assert.True(t.PreferredHeight >= 3 * lineHeight - 0.1f, "a narrower box wraps into more lines");
        // Zero extents must not cause wrapping here: preferred width is that of the widest
        // unwrapped line, in scaled pixels until it is halved.
        Assert.Equal(t.PreferredWidth, new TextGenerator().GetPreferredWidth(t.Value, t.GetGenerationSettings(Vector2.Zero)) / 2, 2);
    }

    [Fact]
    public void RichTextStylesChangeSizeColourAndWidth()
    {
        var g = new TextGenerator();
        g.Populate("m<size=40>m</size>m", Settings(new Vector2(400, 100)));
        // The opening tag takes positions 1 to 9, so the large letter is number 10; the closing
        // tag takes 11 to 17, and the last letter is number 18, back at the first one's width.
        Assert.Equal(2 * g.Characters[0].CharWidth, g.Characters[10].CharWidth, 3);
        Assert.Equal(g.Characters[0].CharWidth, g.Characters[18].CharWidth);
        Assert.InRange(InkBounds(g, 10, 11).Height / InkBounds(g, 0, 1).Height, 1.7f, 2.2f);

        g.Populate("mm<b>mm</b>", Settings(new Vector2(400, 100)));
        // The bold tag takes positions 2 to 4, so this compares the second letter of each pair.
        float plain = g.Characters[1].CharWidth, bold = g.Characters[6].CharWidth;
        Assert.True(bold > plain);

        g.Populate("<color=red>a<color=#00FF0080>b</color>c</color>d", Settings(new Vector2(400, 100)));
        Assert.Equal(new Color32(255, 0, 0, 255), g.Verts[4 * 11].Color);
        Assert.Equal(new Color32(0, 255, 0, 128), g.Verts[4 * 28].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), g.Verts[4 * 37].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), g.Verts[4 * 46].Color);
    }

    [Fact]
    public void LatinComesFromTheFirstFaceAndCjkFromTheFallback()
    {
        Font font = Font.Default;
        Assert.Equal(["DejaVu Sans", "Droid Sans Fallback"], font.FontNames);
        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter('中'));
        Assert.False(font.HasCharacter(0x10FFFD));

        var g = new TextGenerator();
        g.Populate("A中", Settings(new Vector2(400, 200), size: 100));
        // DejaVu Sans advances 'A' by 0.684 em; Droid Sans Fallback gives ideographs a full em.
        Assert.Equal(68.4f, g.Characters[0].CharWidth, 0);
        Assert.Equal(100f, g.Characters[1].CharWidth, 0);
        // The advance alone could be right for a missing glyph; the height of the ink shows that
        // something was really drawn.
        Assert.True(InkBounds(g, 1, 2).Height > 70);
    }

    [Fact]
    public void ATextInAFontWithoutCjkStillDrawsCjkFromTheDefaultFaces()
    {
        Font mono = Font.CreateFromFile("/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf")!;
        Assert.Equal(["DejaVu Sans Mono"], mono.FontNames);
        var g = new TextGenerator();
        g.Populate("ii中", Settings(new Vector2(400, 100), size: 50) with { Font = mono });
        // Equal widths for both letters show that the given font is in use, while the ink of the
        // third character can only come from a fallback face, since the test's font has no CJK.
        Assert.Equal(g.Characters[0].CharWidth, g.Characters[1].CharWidth);
        Assert.True(InkBounds(g, 2, 3).Width > 30);
    }

    [Fact]
    public void AnUnreadableFontFileIsAnErrorAndNoFont()
    {
        using var log = new LogCapture();
        string path = Path.Combine(DataRoot, "broken.ttf");
        File.WriteAllText(path, "not a font");
        // Bad data gives null and one logged error per call, two in total, and no exception,
        // whether it comes from a file or from bytes.
        Assert.Null(Font.CreateFromFile(path));
        Assert.Null(Font.CreateFromBytes("junk", [1, 2, 3]));
        Assert.Equal(2, log.OfType(LogType.Error).Count());
    }

    [Fact]
    public void AGlyphTooLargeForAnyFontTextureDrawsNothingAndTheCanvasGoesOn()
    {
        using var log = new LogCapture();
        Canvas canvas = OverlayCanvas();
        Text huge = Add<Text>(canvas, "huge", new Vector2(200, 50));
        // Overflow in both directions keeps the small box from being what hides the letter.
        huge.VerticalOverflow = VerticalWrapMode.Overflow;
        huge.HorizontalOverflow = HorizontalWrapMode.Overflow;
        huge.Value = "<size=100000>A</size>b";
        Image after = Add<Image>(canvas, "after", new Vector2(10, 10));
        Step(2);
        Assert.Contains(Player.OverlayDraws(), d => d.Source == after);
        Assert.Empty(log.OfType(LogType.Exception));
        // Tag characters keep their vertices too: 13 for the opening tag, the A, 7 for the closing
        // tag and the b make 22 characters, 88 vertices.
        Assert.Equal(4 * huge.Value.Length, huge.CanvasRenderer.VertexCount);
        // The A is character 13, straight after the opening tag. Its opposite corners coincide, so
        // it keeps its place in the mesh but covers no area.
        UIVertex ll = huge.CanvasRenderer.GetVertex(4 * 13), ur = huge.CanvasRenderer.GetVertex(4 * 13 + 2);
        Assert.Equal(ll.Position, ur.Position); // the 'A'
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var g = new TextGenerator();
        TextGenerationSettings s = Settings(new Vector2(200, 40)) with { ResizeTextForBestFit = true, ResizeTextMinSize = 5, ResizeTextMaxSize = 80 };
        g.Populate("fit me", s);
        int size = g.FontSizeUsedForBestFit;
        Assert.InRange(size, 20, 40);
        Assert.Equal(24, g.VertexCount);
        // Shows that the chosen size is the largest: one step more is too wide or too high. Best
        // fit is turned off so that the given font size is the one measured.
        Assert.True(new TextGenerator().GetPreferredWidth("fit me", s with { FontSize = size + 1, ResizeTextForBestFit = false }) > 200
            || new TextGenerator().GetPreferredHeight("fit me", s with { FontSize = size + 1, ResizeTextForBestFit = false }) > 40);
    }

    [Fact]
    public void GrowingTheFontTextureRebuildsTextsWithCoordinatesOfTheNewTexture()
    {
        Canvas canvas = OverlayCanvas();
        Text first = Add<Text>(canvas, "first", new Vector2(200, 100));
        first.FontSize = 40;
        first.Value = "中";
        Step();
        // Kept to show later that the font moved to another texture and destroyed this one.
        var texture = first.Font.Texture;

        // Hundreds of large ideographs do not fit the first texture.
        Text many = Add<Text>(canvas, "many", new Vector2(1280, 720));
        many.FontSize = 60;
        many.VerticalOverflow = VerticalWrapMode.Overflow;
        // 600 consecutive ideographs from U+4E00 at size 60 have em squares of 600 × 3600, over
        // two million pixels together.
        many.Value = new string(Enumerable.Range(0x4E00, 600).Select(c => (char)c).ToArray());
        Step();
        Assert.NotSame(texture, first.Font.Texture);
        Assert.True(texture.IsDestroyed);
        // The first text was not edited, but its coordinates belonged to the old texture, so it
        // has to be rebuilt along with the one that caused the growth.
        foreach (Text t in new[] { first, many })
        {
            Assert.Same(t.Font.Texture, t.CanvasRenderer.GetTexture());
            AssertQuadsSampleInk(t);
        }
    }

    /// <summary>
    /// Maps each quad's texture coordinates back to pixels and requires more than a tenth of them
    /// to be inked, alpha above 128. Coordinates left over from a texture of another size would
    /// tend to hit gaps or the wrong area.
    /// </summary>
    private static void AssertQuadsSampleInk(Text t)
    {
        var tex = t.Font.Texture;
        for (int i = 0; i < t.CanvasRenderer.VertexCount; i += 4)
        {
            UIVertex ll = t.CanvasRenderer.GetVertex(i), ur = t.CanvasRenderer.GetVertex(i + 2);
            // Characters without a glyph have no texture area to sample.
            if (ll.Uv0 == ur.Uv0)
                continue;
            int x0 = (int)(ll.Uv0.X * tex.Width), x1 = (int)(ur.Uv0.X * tex.Width), y0 = (int)(ll.Uv0.Y * tex.Height), y1 = (int)(ur.Uv0.Y * tex.Height);
            int inked = 0;
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (tex.GetPixel32(x, y).A > 128)
                    inked++;
            Assert.True(inked > (x1 - x0) * (y1 - y0) / 10, $"{t.Name} quad {i / 4} samples an empty area");
        }
    }

    [Fact]
    public void ChangingTheCanvasScaleRebuildsTheLayoutInNewPixels()
    {
        Canvas canvas = OverlayCanvas();
        Text t = Add<Text>(canvas, "t", new Vector2(200, 100));
        t.FontSize = 20;
        t.Value = "H";
        Step();
        float w1 = t.CachedTextGenerator.Characters[0].CharWidth;
        canvas.ScaleFactor = 3;
        Step();
        // The advance grows with the canvas scale because the layout is redone in real pixels. The
        // renderer's vertices are divided by the scale again, so the generator's height is three
        // times the local one.
        Assert.Equal(3 * w1, t.CachedTextGenerator.Characters[0].CharWidth, 3);
        float h3 = t.CachedTextGenerator.Verts[1].Position.Y - t.CachedTextGenerator.Verts[0].Position.Y;
        float local = t.CanvasRenderer.GetVertex(1).Position.Y - t.CanvasRenderer.GetVertex(0).Position.Y;
        Assert.Equal(h3 / 3, local, 3);
    }

    // Texts of two canvases, met in turn by the frame's scale check: each follows its own canvas's scale.
    [Fact]
    public void TextsOfTwoCanvasesEachFollowTheirOwnCanvasScale()
    {
        Canvas one = OverlayCanvas("one"), two = OverlayCanvas("two");
        var texts = new[] { Add<Text>(one, "a", new Vector2(200, 100)), Add<Text>(two, "b", new Vector2(200, 100)), Add<Text>(one, "c", new Vector2(200, 100)) };
        foreach (Text t in texts)
        {
            t.FontSize = 20;
            t.Value = "H";
        }
        Step();
        float w1 = texts[0].CachedTextGenerator.Characters[0].CharWidth;
        two.ScaleFactor = 2;
        Step();
        // The middle text belongs to the other canvas, so a scale carried over from the text
        // before it would show up in the second or third width.
        Assert.Equal(new[] { w1, 2 * w1, w1 }, texts.Select(t => t.CachedTextGenerator.Characters[0].CharWidth).ToArray());
        one.ScaleFactor = 3;
        Step();
        Assert.Equal(new[] { 3 * w1, 2 * w1, 3 * w1 }, texts.Select(t => t.CachedTextGenerator.Characters[0].CharWidth).ToArray());
    }

    [Fact]
    public void SettingTheSameTextAgainDoesNotRebuild()
    {
        Canvas canvas = OverlayCanvas();
        Text t = Add<Text>(canvas, "t", new Vector2(200, 100));
        t.Value = "same";
        Step();
        TextGenerator g = t.CachedTextGenerator;
        t.Value = "same";
        t.Color = t.Color;
        // Assigning equal text or an equal colour must not queue the graphic, which would cost a
        // rebuild for nothing.
        Assert.False(CanvasUpdateRegistryHas(t));
        t.Value = "other";
        Assert.True(CanvasUpdateRegistryHas(t));
        Step();
        // A rebuild refills the same generator, so a reference taken earlier stays valid and now
        // describes the new text: five letters, 20 vertices.
        Assert.Same(g, t.CachedTextGenerator);
        Assert.Equal(20, g.VertexCount);
    }

    /// <summary>
    /// Asks the rebuild queue by trying to register: a refusal means that the graphic is already
    /// waiting, hence the negation.
    /// </summary>
    private static bool CanvasUpdateRegistryHas(Graphic g) => !CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(g);
}
