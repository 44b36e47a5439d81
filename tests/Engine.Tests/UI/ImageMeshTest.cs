/*
 * Builds images and raw images with chosen sprites, sizes and settings, then compares the mesh
 * they hand to their canvas renderer with numbers worked out by hand. A test makes a sprite and an
 * image on the shared canvas, sets properties, and reads the result through Quads or Vertices,
 * which both force a canvas update first, so a property changed between two reads shows in the
 * second. Quads reduces each group of four vertices to two opposite corners and so suits upright
 * rectangles; the radial fills have slanted edges and are judged from raw vertices by Area and
 * Covers.
 */
using System.Numerics;
using Engine.Content;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>The quads images build: simple, sliced, tiled and filled, with preserve aspect and native size; raw images.</summary>
public class ImageMeshTest : HeadlessTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a test may change this canvas, as the
    /// native size test does with its reference pixels per unit, without affecting another.
    /// </summary>
    private readonly Canvas _canvas;

    // Made after the base has made the player (a field initialiser would run first, on whatever thread came before).
    public ImageMeshTest() => _canvas = OverlayCanvas();

    /// <summary>
    /// The pivot is left as Add sets it, which puts the origin in the middle: a size of 100×60
    /// spans x −50 to 50 and y −30 to 30. Tests that prefer coordinates counted from the lower left
    /// set the pivot to zero themselves.
    /// </summary>
    private Image MakeImage(Sprite? sprite, Vector2 size, ImageType type = ImageType.Simple)
    {
        Image image = Add<Image>(_canvas, "image", size);
        image.Sprite = sprite;
        image.ImageType = type;
        return image;
    }

    /// <summary>
    /// A texture size of 0 means as large as the sprite, and a null rect means w×h from the
    /// texture's origin. With rect, texW and texH all given, w and h no longer matter. In the
    /// border, X and Z are the horizontal widths and Y and W the vertical ones, in sprite pixels.
    /// </summary>
    private static Sprite MakeSprite(int w, int h, Vector4 border = default, float ppu = 100f, Rect? rect = null, int texW = 0, int texH = 0)
    {
        var tex = new Texture2D(texW > 0 ? texW : w, texH > 0 ? texH : h);
        return Sprite.Create(tex, rect ?? new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), ppu, border);
    }

    /// <summary>The quads of the graphic's mesh, each as its lower-left and upper-right corner and texture coordinates.</summary>
    private static List<(Rect Pos, Rect Uv)> Quads(Graphic g)
    {
        // The mesh is built during a canvas update, so without this the renderer would still hold
        // what an earlier update left there.
        Canvas.ForceUpdateCanvases();
        CanvasRenderer r = g.CanvasRenderer;
        var quads = new List<(Rect, Rect)>();
        for (int i = 0; i < r.VertexCount; i += 4)
        {
            // Vertices 0 and 2 of a quad are its lower-left and upper-right corners; the pair
            // describes the whole quad only while its sides are parallel to the axes.
            UIVertex a = r.GetVertex(i), c = r.GetVertex(i + 2);
            quads.Add((Rect.MinMax(a.Position.X, a.Position.Y, c.Position.X, c.Position.Y), Rect.MinMax(a.Uv0.X, a.Uv0.Y, c.Uv0.X, c.Uv0.Y)));
        }
        return quads;
    }

    /// <summary>
    /// Keeps all four corners of each quad in mesh order, which the slanted edges of radial fills
    /// need.
    /// </summary>
    private static UIVertex[] Vertices(Graphic g)
    {
        Canvas.ForceUpdateCanvases();
        return Enumerable.Range(0, g.CanvasRenderer.VertexCount).Select(g.CanvasRenderer.GetVertex).ToArray();
    }

    /// <summary>
    /// Precision is the number of decimals compared, so the default of 3 absorbs float rounding in
    /// divisions such as 10 / 30.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }

    #region Simple, aspect, native size

    [Fact]
    public void SimpleImageStretchesTheSpritesPartOfTheTexture()
    {
        // The texture is larger than the sprite's part, so coordinates must be taken relative to
        // the texture: x runs from 8/32 = 0.25 to 24/32 = 0.75, and y from 4/16 = 0.25 to 12/16 =
        // 0.75.
        Sprite s = MakeSprite(0, 0, rect: new Rect(8, 4, 16, 8), texW: 32, texH: 16);
        Image image = MakeImage(s, new Vector2(100, 60));
        (Rect pos, Rect uv) = Assert.Single(Quads(image));
        AssertRect(new Rect(-50, -30, 100, 60), pos);
        AssertRect(Rect.MinMax(0.25f, 0.25f, 0.75f, 0.75f), uv);
        Assert.Same(s.Texture, image.MainTexture);
    }

    [Theory]
    // sprite 20×10 into 100×100: full width, height 50, placed by the pivot.
    [InlineData(0.5f, 0.5f, -50, -25, 100, 50)]
    [InlineData(0f, 0f, 0, 0, 100, 50)]
    [InlineData(0.5f, 1f, -50, -50, 100, 50)]
    public void PreserveAspectFitsTheSpriteInsideAndPlacesItByThePivot(float px, float py, float x, float y, float w, float h)
    {
        Image image = MakeImage(MakeSprite(20, 10), new Vector2(100, 100));
        // Half of the 100-unit height stays free, and the pivot's y decides how it is shared. With
        // y = 1 the rectangle spans −100 to 0 and the sprite sits at its top, −50 to 0; with y = 0
        // it sits at the bottom, 0 to 50.
        image.RectTransform.Pivot = new Vector2(px, py);
        image.PreserveAspect = true;
        AssertRect(new Rect(x, y, w, h), Quads(image)[0].Pos);
    }

    [Fact]
    public void PreserveAspectOnATallSpriteKeepsTheHeight()
    {
        Image image = MakeImage(MakeSprite(10, 40), new Vector2(100, 100));
        image.PreserveAspect = true;
        // Here the height is the limit: 100 × 10/40 gives a width of 25, centred from −12.5 to
        // 12.5.
        AssertRect(new Rect(-12.5f, -50, 25, 100), Quads(image)[0].Pos);
    }

    [Theory]
    [InlineData(100f, 100f, 20, 10)]
    [InlineData(50f, 100f, 40, 20)]
    [InlineData(100f, 200f, 40, 20)]
    public void NativeSizeIsTheSpriteInUIUnits(float spritePpu, float canvasPpu, float w, float h)
    {
        // The expected size is pixels × canvas value / sprite value: a 20-pixel width at 50 per
        // unit on a canvas of 100 becomes 20 × 100 / 50 = 40.
        _canvas.ReferencePixelsPerUnit = canvasPpu;
        Image image = MakeImage(MakeSprite(20, 10, ppu: spritePpu), new Vector2(1, 1));
        // SizeDelta is relative to the anchors and equals the real size only when both anchors
        // coincide, so SetNativeSize has to bring them together as well as set the size.
        image.RectTransform.AnchorMax = new Vector2(1, 1);
        image.SetNativeSize();
        Assert.Equal(new Vector2(w, h), image.RectTransform.SizeDelta);
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
    }

    [Fact]
    public void ImageWithoutASpriteIsARectangleInItsColour()
    {
        Image image = MakeImage(null, new Vector2(40, 20));
        image.Color = Color.Blue;
        // With no sprite there is still one quad, and the image's colour travels in its vertices.
        UIVertex[] v = Vertices(image);
        Assert.Equal(4, v.Length);
        Assert.Equal(new Color32(0, 0, 255, 255), v[0].Color);
        Assert.Equal(new Vector3(-20, -10, 0), v[0].Position);
    }

    #endregion

    #region Sliced

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        Image image = MakeImage(MakeSprite(30, 30, new Vector4(10, 5, 10, 5)), new Vector2(100, 60), ImageType.Sliced);
        List<(Rect Pos, Rect Uv)> q = Quads(image);
        Assert.Equal(9, q.Count);
        // Collects the distinct edges of all quads. Distinct compares floats exactly, so
        // neighbouring quads must share bit-identical edges; a tiny gap or overlap would add a
        // fifth value and fail the comparison.
        float[] xs = q.Select(x => x.Pos.XMin).Concat(q.Select(x => x.Pos.XMax)).Distinct().OrderBy(v => v).ToArray();
        float[] ys = q.Select(x => x.Pos.YMin).Concat(q.Select(x => x.Pos.YMax)).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal([-50f, -40f, 40f, 50f], xs);
        Assert.Equal([-30f, -25f, 25f, 30f], ys);
        // The middle quad shows the inside of the border.
        (Rect _, Rect uv) = q.Single(x => x.Pos.XMin == -40 && x.Pos.YMin == -25);
        // Borders are 10 pixels at the sides and 5 above and below in a 30×30 texture, so the
        // middle runs from 10/30 to 20/30 across and from 5/30 to 25/30 up.
        AssertRect(Rect.MinMax(10 / 30f, 5 / 30f, 20 / 30f, 25 / 30f), uv);

        // Only the middle quad goes; the eight border pieces remain.
        image.FillCenter = false;
        Assert.Equal(8, Quads(image).Count);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheRectangleIsSmallerThanBoth()
    {
        Image image = MakeImage(MakeSprite(30, 30, new Vector4(10, 10, 30 - 10 - 10, 10)), new Vector2(10, 40), ImageType.Sliced);
        // Both inner edges meet at 0, so four edges collapse into three distinct ones. The height
        // of 40 has room for its two borders of 10 and is not examined.
        float[] xs = Quads(image).SelectMany(x => new[] { x.Pos.XMin, x.Pos.XMax }).Distinct().OrderBy(v => v).ToArray();
        // Borders of 10 and 10 in a width of 10: each becomes 5, the middle has no width.
        Assert.Equal([-5f, 0f, 5f], xs);
    }

    [Fact]
    public void BordersFollowTheSpritesPixelsPerUnitAndTheMultiplier()
    {
        Image image = MakeImage(MakeSprite(30, 30, new Vector4(10, 10, 10, 10), ppu: 200f), new Vector2(100, 100), ImageType.Sliced);
        // At 200 pixels per unit a 10-pixel border measures 5 units, hence −50 to −45. The
        // multiplier of 0.5 brings the effective value back to 100, and the same border becomes 10
        // units wide.
        Assert.Contains(Quads(image), x => x.Pos.XMin == -50 && x.Pos.XMax == -45);
        image.PixelsPerUnitMultiplier = 0.5f;
        Assert.Contains(Quads(image), x => x.Pos.XMin == -50 && x.Pos.XMax == -40);
    }

    #endregion

    #region Tiled

    [Fact]
    public void TiledImageRepeatsTheSpriteFromTheLowerLeftAndCutsTheLastTiles()
    {
        Sprite s = MakeSprite(10, 10);
        // Clamping rules out repetition by texture coordinates, so each tile needs its own quad:
        // columns of 10, 10 and 5 units by two rows of 10 make six.
        s.Texture.WrapMode = TextureWrapMode.Clamp;
        Image image = MakeImage(s, new Vector2(25, 20), ImageType.Tiled);
        image.RectTransform.Pivot = Vector2.Zero;
        List<(Rect Pos, Rect Uv)> q = Quads(image);
        Assert.Equal(6, q.Count);
        (Rect pos, Rect uv) = q.Single(x => x.Pos.XMin == 20 && x.Pos.YMin == 10);
        AssertRect(new Rect(20, 10, 5, 10), pos);
        // The last column shows 5 of the tile's 10 units, so its texture coordinates stop at 0.5
        // and the picture is cut, not squeezed.
        AssertRect(Rect.MinMax(0, 0, 0.5f, 1), uv);
    }

    [Fact]
    public void RepeatingTextureTilesWithTextureCoordinatesInOneQuad()
    {
        Sprite s = MakeSprite(10, 10);
        // The sprite fills its texture and has no border, so sampling past 1 can repeat it: 25/10
        // = 2.5 times across and 20/10 = 2 times up, with a single quad.
        s.Texture.WrapMode = TextureWrapMode.Repeat;
        Image image = MakeImage(s, new Vector2(25, 20), ImageType.Tiled);
        (Rect _, Rect uv) = Assert.Single(Quads(image));
        AssertRect(Rect.MinMax(0, 0, 2.5f, 2f), uv);
    }

    [Fact]
    public void TiledImageWithBordersTilesTheEdgesAndDrawsEachCornerOnce()
    {
        // Inner tile 10×10 with 5-unit borders on a 40×30 rectangle: inside 30×20 gives 3×2 tiles.
        Image image = MakeImage(MakeSprite(20, 20, new Vector4(5, 5, 5, 5)), new Vector2(40, 30), ImageType.Tiled);
        image.RectTransform.Pivot = Vector2.Zero;
        List<(Rect Pos, Rect Uv)> q = Quads(image);
        // Six inner tiles, two rows on each of the left and right edges, three columns on each of
        // the bottom and top edges, and four corners: 20 quads.
        Assert.Equal(6 + 2 * 2 + 2 * 3 + 4, q.Count);
        Assert.Single(q, x => x.Pos == new Rect(0, 0, 5, 5));
        Assert.Single(q, x => x.Pos == new Rect(35, 25, 5, 5));
        // The left edge between the corners, y 5 to 25, is covered by two tiles 10 units high.
        Assert.Equal(2, q.Count(x => x.Pos.XMin == 0 && x.Pos.Width == 5 && x.Pos.YMin >= 5 && x.Pos.YMax <= 25));
        image.FillCenter = false;
        // Without the centre the six inner tiles disappear, 20 − 6 = 14, while edges and corners
        // stay.
        Assert.Equal(14, Quads(image).Count);
    }

    [Fact]
    public void TooManyTilesGrowInsteadOfExceedingTheMeshLimit()
    {
        Sprite s = MakeSprite(1, 1);
        s.Texture.WrapMode = TextureWrapMode.Clamp;
        // Capturing has to begin before Quads runs, because the error is logged while the mesh is
        // being built.
        using var log = new LogCapture();
        Image image = MakeImage(s, new Vector2(1000, 1000), ImageType.Tiled);
        int quads = Quads(image).Count;
        // One-unit tiles would need 1000 × 1000 quads. The upper bound of 16250 quads is 65,000
        // vertices; the lower bound catches tiles that have grown far more than the limit
        // requires.
        Assert.InRange(quads, 10000, 16250);
        Assert.Contains(log.OfType(LogType.Error), m => m.Contains("Too many sprite tiles"));
    }

    #endregion

    #region Filled

    /// <summary>Area of the mesh (quads are convex, corners in order).</summary>
    private static float Area(UIVertex[] v)
    {
        float area = 0;
        for (int q = 0; q < v.Length; q += 4)
        {
            float sum = 0;
            for (int i = 0; i < 4; i++)
            {
                Vector3 a = v[q + i].Position, b = v[q + (i + 1) % 4].Position;
                sum += a.X * b.Y - b.X * a.Y;
            }
            area += MathF.Abs(sum) / 2f;
        }
        return area;
    }

    /// <summary>Whether a point lies inside one of the mesh's quads.</summary>
    private static bool Covers(UIVertex[] v, float x, float y)
    {
        for (int q = 0; q < v.Length; q += 4)
        {
            bool neg = false, pos = false;
            for (int i = 0; i < 4; i++)
            {
                Vector3 a = v[q + i].Position, b = v[q + (i + 1) % 4].Position;
                float cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
                if (cross < -1e-4f)
                    neg = true;
                else if (cross > 1e-4f)
                    pos = true;
            }
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50, -50, -25, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25, -50, 50, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50, -50, 50, 0)]
    [InlineData(FillMethod.Vertical, 1, 0.1f, -50, 40, 50, 50)]
    public void LinearFillsCutTheQuadFromTheirOrigin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        Image image = MakeImage(MakeSprite(10, 10), new Vector2(100, 100), ImageType.Filled);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        (Rect pos, Rect uv) = Assert.Single(Quads(image));
        AssertRect(Rect.MinMax(x0, y0, x1, y1), pos);
        // The sprite must be cut, not squeezed, so each edge keeps the coordinate it has in the
        // full image: y = 40 gives (40 + 50) / 100 = 0.9.
        AssertRect(Rect.MinMax((x0 + 50) / 100, (y0 + 50) / 100, (x1 + 50) / 100, (y1 + 50) / 100), uv);
    }

    // A 100×100 image centred on the origin; points given as (inside, outside).
    [Theory]
    [InlineData(FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, 2500f, 10f, 40f, -10f, 40f)]
    [InlineData(FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.125f, 1250f, 10f, 40f, 40f, 10f)]
    [InlineData(FillMethod.Radial360, (int)Image.Origin360.Top, false, 0.5f, 5000f, -10f, -40f, 10f, -40f)]
    [InlineData(FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.75f, 7500f, 10f, 40f, 10f, -40f)]
    [InlineData(FillMethod.Radial360, (int)Image.Origin360.Right, false, 0.375f, 3750f, -10f, 40f, 10f, -10f)]
    [InlineData(FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, 5000f, -10f, 0f, 10f, 0f)]
    [InlineData(FillMethod.Radial180, (int)Image.Origin180.Left, false, 0.5f, 5000f, 10f, -10f, 10f, 10f)]
    [InlineData(FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, 5000f, -40f, 40f, 40f, -40f)]
    [InlineData(FillMethod.Radial90, (int)Image.Origin90.TopRight, false, 0.5f, 5000f, -40f, 40f, 40f, -40f)]
    public void RadialFillsSweepFromTheirOrigin(FillMethod method, int origin, bool clockwise, float amount, float area,
        float inX, float inY, float outX, float outY)
    {
        Image image = MakeImage(MakeSprite(10, 10), new Vector2(100, 100), ImageType.Filled);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        UIVertex[] v = Vertices(image);
        // Area is proportional to the amount here only because the image is square and the sweeps
        // end on its axes or diagonals; an amount such as 0.1 would need its own calculation.
        Assert.Equal(area, Area(v), 1);
        Assert.True(Covers(v, inX, inY), "inside point not covered");
        Assert.False(Covers(v, outX, outY), "outside point covered");
        // Texture coordinates follow the positions.
        foreach (UIVertex x in v)
        {
            Assert.Equal((x.Position.X + 50) / 100, x.Uv0.X, 4);
            Assert.Equal((x.Position.Y + 50) / 100, x.Uv0.Y, 4);
        }
    }

    [Fact]
    public void EmptyAndFullFills()
    {
        Image image = MakeImage(MakeSprite(10, 10), new Vector2(100, 100), ImageType.Filled);
        image.FillAmount = 0f;
        // Zero yields no vertices at all, and exactly 1 yields the plain quad. At 0.999 the area
        // must stay below the full 10,000, so rounding up to a full image would be noticed.
        Assert.Empty(Vertices(image));
        image.FillAmount = 1f;
        Assert.Equal(4, Vertices(image).Length);
        image.FillAmount = 0.999f;
        Assert.InRange(Area(Vertices(image)), 9980f, 9999.9f);
    }

    #endregion

    [Fact]
    public void RawImageShowsItsUvRectAndKnowsItsNativeSize()
    {
        RawImage raw = Add<RawImage>(_canvas, "raw", new Vector2(50, 50));
        var tex = new Texture2D(64, 32);
        raw.Texture = tex;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        (Rect _, Rect uv) = Assert.Single(Quads(raw));
        AssertRect(new Rect(0.5f, 0, 0.5f, 1), uv);
        raw.SetNativeSize();
        // The native size counts only the part shown: half of 64 pixels across and all 32 up give
        // 32×32.
        Assert.Equal(new Vector2(32, 32), raw.RectTransform.SizeDelta);
        Assert.Same(tex, raw.MainTexture);
        raw.Texture = null;
        // A raw image without a texture falls back to the built-in white one instead of returning
        // null.
        Assert.Same(Engine.Rendering.BuiltinTextures.White, raw.MainTexture);
    }
}
