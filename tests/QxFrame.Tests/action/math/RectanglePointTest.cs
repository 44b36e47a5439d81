/*
 * Compares Rectangle with System.Drawing's type of the same name on random input, then fixes by
 * hand the cases where the two differ or where edges, truncation and overflow matter. The random
 * test converts each operand with ToDrawing, applies the same operation on both sides and lets
 * Same compare the results. Inflate and Offset change a rectangle in place, so the tests work on
 * copies where the starting value is needed again. Point is covered at the end.
 */
using QxAction;
using Drawing = System.Drawing;

namespace QxFrame.Tests.ActionMath;

public class RectanglePointTest
{
    /// <summary>
    /// Positions run from -20 to 19 and sizes from 0 to 14. The narrow ranges make overlaps, shared
    /// edges and zero sizes frequent.
    /// </summary>
    private static Rectangle RandomRect(Random r) => new(r.Next(-20, 20), r.Next(-20, 20), r.Next(0, 15), r.Next(0, 15));

    private static Drawing.Rectangle ToDrawing(Rectangle a) => new(a.X, a.Y, a.Width, a.Height);

    private static void Same(Drawing.Rectangle expected, Rectangle actual, string what) =>
        Assert.True(ToDrawing(actual) == expected, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void AgreesWithSystemDrawingRectangle()
    {
        Random r = Oracle.Rng(10);
        for (int i = 0; i < Oracle.Cases; i++)
        {
            Rectangle a = RandomRect(r), b = RandomRect(r);
            Drawing.Rectangle sa = ToDrawing(a), sb = ToDrawing(b);
            // Reaches beyond both ends of the possible rectangles, which span -20 to 33, so misses
            // are tested as well as hits.
            int x = r.Next(-25, 40), y = r.Next(-25, 40);

            Assert.Equal(sa.Contains(x, y), a.Contains(x, y));
            Assert.Equal(sa.Contains(x, y), a.Contains(new Point(x, y)));
            Assert.Equal(sa.Contains(sb), a.Contains(b));
            Assert.Equal(sa.IntersectsWith(sb), a.Intersects(b));
            Assert.Equal(sa.IsEmpty, a.IsEmpty);
            Same(Drawing.Rectangle.Union(sa, sb), Rectangle.Union(a, b), "Union");

            // System.Drawing returns a zero-width rectangle for edge-touching operands; here they give Empty.
            Drawing.Rectangle overlap = sa.IntersectsWith(sb) ? Drawing.Rectangle.Intersect(sa, sb) : Drawing.Rectangle.Empty;
            Same(overlap, Rectangle.Intersect(a, b), "Intersect");

            // Negative amounts can push a small size below zero, for example width 0 with h = -5
            // gives -10. Both sides must agree on that without clamping.
            int h = r.Next(-5, 5), v = r.Next(-5, 5);
            Rectangle inflated = a;
            inflated.Inflate(h, v);
            sa.Inflate(h, v);
            Same(sa, inflated, "Inflate");
            Rectangle moved = a;
            moved.Offset(h, v);
            // sa was inflated above, so the offset check needs a fresh conversion of a.
            Drawing.Rectangle smoved = ToDrawing(a);
            smoved.Offset(h, v);
            Same(smoved, moved, "Offset");
        }
    }

    [Fact]
    public void EdgesAndCorners()
    {
        var r = new Rectangle(0, 0, 10, 10);
        // Left and top edges are inside, right and bottom edges are not. NaN fails the comparisons
        // and so is never contained.
        Assert.False(r.Contains(10, 5));
        Assert.True(r.Contains(0, 0));
        Assert.True(r.Contains(9.5f, 9.99f));
        Assert.False(r.Contains(-0.5f, 0f));
        Assert.False(r.Contains(float.NaN, 1f));
        Assert.True(r.Contains(new CCVector2(9.5f, 0f)));
        Assert.True(r.Contains(r));

        var right = new Rectangle(10, 0, 5, 5);
        Assert.False(r.Intersects(right));
        Assert.Equal(Rectangle.Empty, Rectangle.Intersect(r, right));
        Assert.Equal(new Rectangle(0, 0, 15, 10), Rectangle.Union(r, right));
        // An empty operand still contributes its corner at the origin.
        Assert.Equal(new Rectangle(0, 0, 6, 6), Rectangle.Union(new Rectangle(5, 5, 1, 1), Rectangle.Empty));
        var line = new Rectangle(0, 0, 0, 10);
        // Intersection needs a strict overlap, so a zero-width rectangle does not even intersect
        // itself. Strictly inside a larger one it does, and the overlap keeps its height of 10.
        Assert.False(line.Intersects(line));
        Assert.Equal(new Rectangle(0, 0, 0, 10), Rectangle.Intersect(line, new Rectangle(-5, -5, 20, 20)));

        // Half sizes use integer division, which cuts toward zero: -3 / 2 is -1 and 5 / 2 is 2.
        Assert.Equal(new Point(-1, 2), new Rectangle(0, 0, -3, 5).Center);
        Assert.True(new Rectangle(0, 0, 0, 0).IsEmpty);
        // IsEmpty asks for all four fields to be zero, so a rectangle without area but with X = 1
        // is not empty.
        Assert.False(new Rectangle(1, 0, 0, 0).IsEmpty);
        Assert.Equal((1, 3, 2, 4), (new Rectangle(1, 2, 3, 4).Left, new Rectangle(1, 2, 3, 4).Right - 1, 2, new Rectangle(1, 2, 3, 4).Bottom - 2));
    }

    [Fact]
    public void FloatAmountsTruncateTowardZero()
    {
        var r = new Rectangle(0, 0, 10, 10);
        // The amounts become 1 and -1 before use. Each side moves by that much, so the width grows
        // by 2 to 12 and the height shrinks by 2 to 8.
        r.Inflate(1.9f, -1.9f);
        Assert.Equal(new Rectangle(-1, 1, 12, 8), r);

        var o = new Rectangle(0, 0, 1, 1);
        o.Offset(-2.7f, 2.7f);
        Assert.Equal(new Rectangle(-2, 2, 1, 1), o);
        o.Offset(new CCVector2(float.NaN, float.PositiveInfinity));
        // NaN counts as 0, so X stays -2. Infinity becomes int.MaxValue, and adding it to a Y of 2
        // wraps to int.MinValue + 1.
        Assert.Equal(new Rectangle(-2, int.MinValue + 1, 1, 1), o);
        o.Offset(new Point(2, 0));
        Assert.Equal(0, o.X);
    }

    [Fact]
    public void ReferenceFormsMayWriteOverTheirOperands()
    {
        var a = new Rectangle(0, 0, 10, 10);
        var b = new Rectangle(5, -5, 20, 8);
        Rectangle union = Rectangle.Union(a, b), overlap = Rectangle.Intersect(a, b);

        Rectangle x = a;
        // The out argument is the same variable as the first operand, so the method must read what
        // it needs before it writes any field. The second operand is overwritten in the same way
        // below.
        Rectangle.Union(ref x, ref b, out x);
        Assert.Equal(union, x);
        Rectangle y = b;
        Rectangle.Union(ref a, ref y, out y);
        Assert.Equal(union, y);
        Rectangle z = a;
        Rectangle.Intersect(ref z, ref b, out z);
        Assert.Equal(overlap, z);

        a.Contains(ref b, out bool contains);
        a.Intersects(ref b, out bool intersects);
        // b runs from x = 5 to 25 and a ends at 10, so they overlap without containment.
        Assert.False(contains);
        Assert.True(intersects);
    }

    [Fact]
    public void PropertiesAndEquality()
    {
        var r = new Rectangle(new Point(1, 2), new Point(3, 4));
        Assert.Equal(new Point(1, 2), r.Location);
        Assert.Equal(new Point(3, 4), r.Size);
        r.Location = new Point(-1, -2);
        r.Size = new Point(5, 6);
        Assert.Equal(new Rectangle(-1, -2, 5, 6), r);
        // The hash is the XOR of the four fields, so rectangles with the same values in another
        // order collide.
        Assert.Equal(-1 ^ -2 ^ 5 ^ 6, r.GetHashCode());
        Assert.False(r.Equals((object)new Point(1, 2)));
        Assert.False(r.Equals(null));
        Assert.True(r != Rectangle.Empty);
        // Right is X plus Width in wrapping 32-bit arithmetic.
        Assert.Equal(int.MinValue, new Rectangle(int.MaxValue, 0, 1, 0).Right);
    }

    [Fact]
    public void PointArithmetic()
    {
        Assert.Equal(new Point(3, -3), new Point(7, -7) / new Point(2, 2));
        // Plain int division of int.MinValue by -1 throws in C#, but Point division must return
        // int.MinValue.
        Assert.Equal(new Point(int.MinValue, 1), new Point(int.MinValue, -1) / new Point(-1, -1));
        Assert.Equal(new Point(4, 6), new Point(1, 2) + new Point(3, 4));
        Assert.Equal(new Point(-2, -2), new Point(1, 2) - new Point(3, 4));
        Assert.Equal(new Point(3, 8), new Point(1, 2) * new Point(3, 4));
        Assert.Equal(new CCVector2(7, -7), new Point(7, -7).ToVector2());
        Assert.Equal(new Point(5, 5), new Point(5));
        Assert.Equal(Point.Zero, default);
        Assert.Equal(1 ^ 2, new Point(1, 2).GetHashCode());
        Assert.False(new Point(1, 2).Equals((object)new CCPoint(1, 2)));
    }
}
