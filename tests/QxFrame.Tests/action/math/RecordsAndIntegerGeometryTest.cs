/*
 * Pins down the colour, vertex, integer point and bounding box types with exact expected values,
 * including the odd results for wrapped, truncated and NaN input. Only the HSV conversion is also
 * run on random input, against a second formula in double precision. Several tests exist to fix
 * whether a type copies by value or shares by reference, which callers that write through fields
 * depend on.
 */
using QxAction;

namespace QxFrame.Tests.ActionMath;

public class RecordsAndIntegerGeometryTest
{
    /// <summary>
    /// Hue is counted in sixths of a turn, not in degrees, so 3 is cyan. It is not wrapped: 7 gives
    /// the same colour as 5 rather than that of 1, and -1 yields a green of -1. With zero
    /// saturation the hue has no effect and all channels equal v.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(2f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(3f, 1f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(4f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(4.5f, 0f, 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, 0.7f, 0.7f, 0.7f, 0.7f)]
    [InlineData(-1f, 1f, 1f, 1f, -1f, 0f)]
    [InlineData(7f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 1f, 1f, 0f, float.NaN)]
    public void HsvToColour(float h, float s, float v, float r, float g, float b)
    {
        CCColor4F c = CCTypes.HSVToColor(h, s, v);
        // Alpha is 1 in every row. The elements are compared so that NaN matches NaN, which the
        // last row needs.
        Assert.Equal([r, g, b, 1f], [c.R, c.G, c.B, c.A]);
    }

    [Fact]
    public void HsvToColourMatchesTheTextbookConversion()
    {
        Random rng = Oracle.Rng(110);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            // The factor 5.999 is there to keep the hue below 6, inside the six sectors that the
            // switch covers.
            float h = rng.Unit() * 5.999f, s = rng.Unit(), v = rng.Unit();
            double degrees = h * 60.0;
            // c is the strongest channel, x the middle one and m the amount added to all three.
            // For h = 1.5 and s = v = 1 the angle is 90, the sector 1, x is 0.5 and m is 0, giving
            // (0.5, 1, 0).
            double c = v * s, x = c * (1 - Math.Abs(degrees / 60 % 2 - 1)), m = v - c;
            (double r, double g, double b) = (int)(degrees / 60) switch
            {
                0 => (c, x, 0.0), 1 => (x, c, 0.0), 2 => (0.0, c, x), 3 => (0.0, x, c), 4 => (x, 0.0, c), _ => (c, 0.0, x),
            };
            CCColor4F f = CCTypes.HSVToColor(h, s, v);
            Oracle.Close([(float)(r + m), (float)(g + m), (float)(b + m), 1f], [f.R, f.G, f.B, f.A], "HSV", 1e-5f);
        }
    }

    [Fact]
    public void FactoriesAndConstants()
    {
        // Byte channels are divided by 255: 128 becomes 0.5019608, and 51 becomes 0.2 in the next
        // case. A colour without alpha becomes opaque.
        Assert.Equal(new CCColor4F(1, 0.5019608f, 0, 1), CCTypes.CreateColor(new CCColor3B(255, 128, 0)));
        Assert.Equal(new CCColor4F(1, 0, 0, 0.2f), CCTypes.CreateColor(new CCColor4B(255, 0, 0, 51)));
        Assert.Equal(new CCColor3B(1, 2, 3), CCTypes.CreateColor(1, 2, 3));
        Assert.Equal(new CCColor4B(1, 2, 3, 4), CCTypes.CreateColor(1, 2, 3, 4));
        // Channels compare as floats do under ==: 0 equals -0, while a NaN channel makes a colour
        // differ even from itself.
        Assert.True(CCTypes.ColorsAreEqual(new CCColor4F(0, 1, 0, 1), new CCColor4F(-0f, 1, 0, 1)));
        Assert.False(CCTypes.ColorsAreEqual(new CCColor4F(float.NaN, 1, 0, 1), new CCColor4F(float.NaN, 1, 0, 1)));
        Assert.Equal((CCColor3B.White, CCColor3B.Yellow, CCColor3B.Blue, CCColor3B.Green, CCColor3B.Red),
            (CCTypes.CCWhite, CCTypes.CCYellow, CCTypes.CCBlue, CCTypes.CCGreen, CCTypes.CCRed));
        Assert.Equal((CCColor3B.Magenta, CCColor3B.Black, CCColor3B.Orange, CCColor3B.Gray),
            (CCTypes.CCMagenta, CCTypes.CCBlack, CCTypes.CCOrange, CCTypes.CCGray));
        Assert.Equal((new CCVertex2F(1, 2).X, new CCVertex2F(1, 2).Y), (CCTypes.Vertex2(1, 2).X, CCTypes.Vertex2(1, 2).Y));
        Assert.Equal(new CCVertex3F(1, 2, 3), CCTypes.Vertex3(1, 2, 3));
        Assert.Equal(new CCTex2F(0.5f, 1), CCTypes.Tex2(0.5f, 1));
        Assert.Equal(new CCGridSize(3, -4), CCTypes.GridSize(3, -4));
        Assert.Equal(new CCVertex3F(0, 0, 0), CCVertex3F.Zero);
        _ = new CCTypes();
    }

    /// <summary>
    /// The vertices of the quads with colours are objects, and a new quad must create four separate
    /// ones. If two corners shared an object, writing one would change the other.
    /// </summary>
    [Fact]
    public void ReferenceRecordsOwnDistinctVertices()
    {
        var quad = new CCV2F_C4B_T2F_Quad();
        quad.BottomLeft.Colors = CCColor4B.Red;
        Assert.Equal(default, quad.BottomRight.Colors);
        Assert.Equal(default, quad.TopLeft.Colors);
        Assert.Equal(default, quad.TopRight.Colors);
        // Three of the corners still hold equal default values, so a count of four is only
        // possible when they are told apart by identity.
        Assert.Equal(4, new object[] { quad.BottomLeft, quad.BottomRight, quad.TopLeft, quad.TopRight }.Distinct().Count());

        var floatQuad = new CCV2F_C4F_T2F_Quad();
        floatQuad.TopRight.TexCoords = new CCTex2F(1, 1);
        Assert.Equal(default, floatQuad.BottomLeft.TexCoords);
        Assert.NotSame(floatQuad.TopLeft, floatQuad.BottomRight);

        var quad2 = new CCQuad2 { TopLeft = new CCVertex2F(0, 1) };
        Assert.Equal(0f, quad2.BottomRight.X);
        var quad3 = new CCQuad3 { TopRight = new CCVertex3F(1, 1, 0) };
        // CCQuad3 and its vertices copy by value, so writing X = 5 to the copy leaves the source
        // at 1.
        CCQuad3 copy = quad3;
        copy.TopRight.X = 5;
        Assert.Equal(1f, quad3.TopRight.X);
        var tile = new CCTile { Delta = new CCGridSize(1, 2), Position = new CCPoint(3, 4) };
        Assert.Equal(CCPoint.Zero, tile.StartPosition);
        Assert.Equal(1, tile.Delta.X);
    }

    [Fact]
    public void IntegerPointsAndSizes()
    {
        var p = new CCPointI(3, 4);
        Assert.Equal(5, new CCPointI(0, 0).Distance(p));
        Assert.Equal(25, new CCPointI(0, 0).DistanceSQ(p));
        // The true distance is about 1.41 and the fraction is cut off.
        Assert.Equal(1, new CCPointI(1, 1).Distance(new CCPointI(0, 0)));
        // 65536 squared is 2^32, which wraps to 0 in 32 bits, so the distance between these far
        // points comes out as 0.
        Assert.Equal(0, new CCPointI(65536, 65536).Distance(new CCPointI(0, 0)));
        Assert.Equal(new CCPointI(4, 6), p + new CCPointI(1, 2));
        Assert.Equal(new CCPointI(2, 2), p - new CCPointI(1, 2));
        Assert.Equal(new CCPointI(-3, -4), -p);
        Assert.Equal(p, +p);
        Assert.True(p.Equals(new CCPointI(3, 4)) && p != new CCPointI(3, 5));
        Assert.Equal(new CCPoint(3, 4), (CCPoint)p);
        // Addition wraps past int.MaxValue instead of throwing.
        Assert.Equal(new CCPointI(int.MinValue, 0), new CCPointI(int.MaxValue, 0) + new CCPointI(1, 0));
        Assert.Equal(new CCSize(5, -6), (CCSize)new CCSizeI(5, -6));
    }

    [Fact]
    public void BoundingBoxes()
    {
        // Null is the start value for growing a box: the first point becomes the whole box, with
        // no corner left at the origin. Starting from Zero would keep (0, 0) inside.
        CCBoundingBoxI box = CCBoundingBoxI.Null;
        box.ExpandToPoint(3, 4);
        Assert.Equal(new CCBoundingBoxI(3, 4, 3, 4), box);
        box = CCBoundingBoxI.Null;
        box.ExpandToCircle(0, 0, 2);
        Assert.Equal(new CCBoundingBoxI(-2, -2, 2, 2), box);
        box.ExpandToPoint(new CCPointI(5, -7));
        // The circle covers -1 to 1 across and 9 to 11 upward, so only the upper Y limit moves,
        // from 2 to 11.
        box.ExpandToCircle(new CCPointI(0, 10), 1);
        Assert.Equal(new CCBoundingBoxI(-2, -7, 5, 11), box);
        CCBoundingBoxI grown = CCBoundingBoxI.Null;
        grown.ExpandToRect(box);
        Assert.Equal(box, grown);
        // Size is maximum minus minimum, 5 - (-2) = 7, although both edges count as inside the
        // box.
        Assert.Equal(new CCSizeI(7, 18).Width, box.Size.Width);
        Assert.Equal(18, box.Size.Height);
        Assert.Equal(new CCBoundingBoxI(0, 0, 0, 0), CCBoundingBoxI.Zero);

        var ten = new CCBoundingBoxI(0, 0, 10, 10);
        // Both limits are inclusive, so boxes that only share the corner (10, 10) also intersect.
        Assert.True(ten.ContainsPoint(10, 10));
        Assert.True(ten.ContainsPoint(0, 0));
        Assert.False(ten.ContainsPoint(11, 10));
        Assert.False(CCBoundingBoxI.Null.ContainsPoint(0, 0));
        Assert.True(ten.Intersects(new CCBoundingBoxI(10, 10, 20, 20)));
        Assert.False(ten.Intersects(new CCBoundingBoxI(11, 0, 20, 10)));
        Assert.False(ten.Intersects(CCBoundingBoxI.Null));

        CCBoundingBoxI lerp = default;
        lerp.SetLerp(ten, new CCBoundingBoxI(10, 10, 20, 20), 0.55f);
        // Each limit is moved separately and truncated: 0 + 5.5 gives 5 and 10 + 5.5 gives 15. The
        // amount is not clamped, so 2 in the next case overshoots to 20 and 30.
        Assert.Equal(new CCBoundingBoxI(5, 5, 15, 15), lerp);
        lerp.SetLerp(ten, new CCBoundingBoxI(10, 10, 20, 20), 2f);
        Assert.Equal(new CCBoundingBoxI(20, 20, 30, 30), lerp);

        var moved = new CCBoundingBoxI(0, 0, 10, 20).Transform(new CCAffineTransform(1, 0, 0, 1, 0.5f, -0.5f));
        // Results are cut toward zero, not floored: -0.5 becomes 0 and 19.5 becomes 19.
        Assert.Equal(new CCBoundingBoxI(0, 0, 10, 19), moved);
        // This matrix maps (x, y) to (-y, x), so minimum and maximum have to be found again after
        // the turn: X now runs from -10 to 0.
        var turned = ten.Transform(new CCAffineTransform(0, 1, -1, 0, 0, 0));
        Assert.Equal(new CCBoundingBoxI(-10, 0, 0, 10), turned);

        // The box stores two corners and the rectangle an origin and a size, so 4 and 6 become 3
        // and 4.
        Assert.Equal(new CCRect(1, 2, 3, 4), (CCRect)new CCBoundingBoxI(1, 2, 4, 6));
        Assert.True(ten != lerp);
        Assert.False(ten.Equals((object)ten.Size));
    }
}
