/*
 * Builds the mesh of an image that has a sprite, as quads appended to a VertexHelper.
 * OnPopulateMesh clears the helper, then calls the generator for the image type, and only when
 * ActiveSprite is not null, which the generators rely on. They take positions from the
 * pixel-adjusted rectangle and texture coordinates from the sprite, and share AdjustedBorders so
 * that sliced and tiled borders shrink alike. Linear fills cut one quad directly, while partial
 * radial fills go through RadialFill, where Emit picks pivot, cells and angles, Sector intersects
 * them, and Wedge turns each overlap into a quad.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.UI;

public partial class Image
{
    /// <summary>Tiles beyond this many quads grow instead (a mesh of 65,000 vertices).</summary>
    private const int MaxTileQuads = 16250;

    #region Sprite geometry

    /// <summary>Texture coordinates of the sprite's rectangle: x, y of the lower left, z, w of the upper right.</summary>
    private static Vector4 OuterUv(Sprite s)
    {
        (Vector2 min, Vector2 max) = s.Uv;
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Texture coordinates of the area inside the sprite's border.</summary>
    private static Vector4 InnerUv(Sprite s)
    {
        // Border holds left, bottom, right and top in texture pixels, so each is measured inwards
        // from its own side before dividing by the texture size. A sprite at x 0, 64 wide, with
        // side borders of 16 in a texture 128 wide gives u from 0.125 to 0.375.
        Rect r = s.Rect;
        Vector4 b = s.Border;
        float w = s.Texture.Width, h = s.Texture.Height;
        return new Vector4((r.X + b.X) / w, (r.Y + b.Y) / h, (r.XMax - b.Z) / w, (r.YMax - b.W) / h);
    }

    /// <summary>The drawn rectangle, shrunk to the sprite's aspect ratio (placed by the pivot) when asked.</summary>
    private Rect DrawingRect(bool preserveAspect)
    {
        Rect r = GetPixelAdjustedRect();
        // Empty sprites or rectangles are returned unshrunk, because the ratios below would divide
        // by zero.
        if (!preserveAspect || ActiveSprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
            return r;
        float spriteRatio = s.Rect.Width / s.Rect.Height, rectRatio = r.Width / r.Height;
        Vector2 pivot = RectTransform.Pivot;
        // The sprite is relatively wider than the rectangle, so the width stays and the height
        // shrinks. A 200 x 100 sprite in a 100 x 100 rectangle becomes 50 high, and a pivot of 0.5
        // puts 25 of the 50 spare units below it.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        // Here the height stays and the width shrinks; a pivot of 0 keeps the image at the left
        // edge, 1 at the right.
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Border widths in UI units (left, bottom, right, top) for a rectangle of the drawn size: scaled with a pixel-adjusted
    /// rectangle, then shrunk in proportion where the two borders of an axis do not fit.
    /// </summary>
    private Vector4 AdjustedBorders(Vector4 border, Rect drawn)
    {
        Rect original = RectTransform.Rect;
        for (int axis = 0; axis < 2; axis++)
        {
            float originalSize = axis == 0 ? original.Width : original.Height;
            float size = axis == 0 ? drawn.Width : drawn.Height;
            float lo = axis == 0 ? border.X : border.Y, hi = axis == 0 ? border.Z : border.W;
            // Pixel adjustment may have changed the size, so the borders follow by the same ratio.
            // A side of zero length gives no ratio and leaves them as they are.
            if (originalSize != 0)
            {
                float ratio = size / originalSize;
                lo *= ratio;
                hi *= ratio;
            }
            float both = lo + hi;
            // Both borders shrink by one factor until they exactly meet. With a size of 30 and
            // borders of 20 and 40 the factor is 0.5, giving 10 and 20 and leaving no room for the
            // centre.
            if (size < both && both != 0)
            {
                float ratio = size / both;
                lo *= ratio;
                hi *= ratio;
            }
            if (axis == 0)
            {
                border.X = lo;
                border.Z = hi;
            }
            else
            {
                border.Y = lo;
                border.W = hi;
            }
        }
        // Vector4 is passed by value, so the changes above stay in this copy and do not reach the
        // sprite's border.
        return border;
    }

    private static void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, Color32 c, float u0, float v0, float u1, float v1) =>
        vh.AddQuad(Rect.MinMax(x0, y0, x1, y1), Rect.MinMax(u0, v0, u1, v1), c);

    #endregion

    #region Simple and sliced

    private void GenerateSimple(VertexHelper vh)
    {
        Rect r = DrawingRect(_preserveAspect);
        Vector4 uv = OuterUv(ActiveSprite!);
        Quad(vh, r.XMin, r.YMin, r.XMax, r.YMax, Color, uv.X, uv.Y, uv.Z, uv.W);
    }

    private void GenerateSliced(VertexHelper vh)
    {
        // A borderless sprite is drawn by GenerateSimple, so there _preserveAspect applies and
        // _fillCenter does not; the nine-slice path below is the other way round.
        if (!HasBorder)
        {
            GenerateSimple(vh);
            return;
        }
        Sprite s = ActiveSprite!;
        Vector4 outer = OuterUv(s), inner = InnerUv(s);
        Rect r = GetPixelAdjustedRect();
        // Dividing by pixels per unit turns sprite pixels into UI units: a border of 20 pixels at
        // 2 pixels per unit is 10 units wide.
        Vector4 b = AdjustedBorders(s.Border / MultipliedPixelsPerUnit, r);
        // Four cut lines per axis bound three slices, and slice x runs from xs[x] to xs[x + 1].
        // The arrays for positions and texture coordinates must keep the same order, since one
        // index reads both.
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        // These come from the unscaled borders, so a border shrunk to fit still shows its whole
        // strip of texture, squeezed.
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        Color32 c = Color;
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!_fillCenter && x == 1 && y == 1)
                continue;
            // Zero-width slices (a border of 0) draw nothing.
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                continue;
            Quad(vh, xs[x], ys[y], xs[x + 1], ys[y + 1], c, us[x], vs[y], us[x + 1], vs[y + 1]);
        }
    }

    #endregion

    #region Tiled

    private void GenerateTiled(VertexHelper vh)
    {
        Sprite s = ActiveSprite!;
        Vector4 outer = OuterUv(s), inner = InnerUv(s);
        Vector4 border = s.Border;
        Rect r = GetPixelAdjustedRect();
        float ppu = MultipliedPixelsPerUnit;
        // One tile is the sprite's area inside its borders, in UI units: 64 pixels wide with side
        // borders of 8 at 1 pixel per unit gives 48.
        float tileW = (s.Rect.Width - border.X - border.Z) / ppu;
        float tileH = (s.Rect.Height - border.Y - border.W) / ppu;
        Vector4 b = AdjustedBorders(border / ppu, r);

        // The tiled area, relative to the rectangle's lower-left corner.
        float xMin = b.X, xMax = r.Width - b.Z, yMin = b.Y, yMax = r.Height - b.W;
        // Borders that use up the whole sprite leave no tile size, so one tile spans the whole
        // inner area. If that is empty too, the size stays at or below zero and the tile count
        // becomes 0.
        if (tileW <= 0)
            tileW = xMax - xMin;
        if (tileH <= 0)
            tileH = yMax - yMin;
        Color32 c = Color;
        float ox = r.X, oy = r.Y;

        // Texture wrapping repeats the entire texture, so the single-quad shortcut is right only
        // for a sprite that covers all of it and has no border to keep apart.
        bool wholeTexture = s.Rect.X == 0 && s.Rect.Y == 0 && s.Rect.Width == s.Texture.Width && s.Rect.Height == s.Texture.Height;
        if (!HasBorder && wholeTexture && s.Texture.WrapMode == TextureWrapMode.Repeat)
        {
            // The texture repeats by itself: one quad with texture coordinates beyond 1.
            if (_fillCenter && tileW > 0 && tileH > 0)
                Quad(vh, ox + xMin, oy + yMin, ox + xMax, oy + yMax, c, 0, 0, (xMax - xMin) / tileW, (yMax - yMin) / tileH);
            return;
        }

        // Rounding up counts the cut tile at the end: a span of 250 with tiles of 100 needs 3.
        long nx = tileW > 0 ? (long)Math.Ceiling((xMax - xMin) / tileW) : 0;
        long ny = tileH > 0 ? (long)Math.Ceiling((yMax - yMin) / tileH) : 0;
        // The centre takes nx * ny quads, the edges 2 * (nx + ny) and the corners 4, so 3 x 2
        // tiles with a border make 6 + 10 + 4 = 20. The product is taken in double so that huge
        // counts cannot overflow.
        double quads = (_fillCenter ? (double)nx * ny : 0) + (HasBorder ? 2.0 * (nx + ny) + 4 : 0);
        if (quads > MaxTileQuads && nx > 0 && ny > 0)
        {
            Log.Error("Too many sprite tiles on the image '" + SceneObject.Name + "'; the tiles are drawn larger.");
            double ratio = (double)nx / ny;
            // The budget is split so that the counts keep roughly their ratio. For 400 x 100
            // borderless tiles the ratio is 4, tx is the root of 16250 * 4, about 254.9, and the
            // counts become 254 and 63. With an empty centre only the edges matter, so the sum nx
            // + ny is divided instead of the product.
            double budget = _fillCenter ? MaxTileQuads - (HasBorder ? 4.0 : 0) : MaxTileQuads / 2.0;
            double tx = _fillCenter ? Math.Sqrt(budget * ratio) : budget * ratio / (1 + ratio);
            nx = Math.Max(1, (long)Math.Floor(tx));
            ny = Math.Max(1, (long)Math.Floor(_fillCenter ? tx / ratio : budget - tx));
            // The tile size must follow the reduced counts, or the tiles would stop short of the
            // top and right sides.
            tileW = (xMax - xMin) / nx;
            tileH = (yMax - yMin) / ny;
        }

        // Tile i along an axis: its span and how much of the tile's texture it shows (the last one is cut).
        static (float A, float B, float Part) TileSpan(float min, float max, float tile, long i)
        {
            // For the span 0 to 250 with tiles of 100, tile 2 would end at 300, so it is cut to
            // 200 to 250 and its part is 0.5.
            float a = min + i * tile, bEnd = a + tile;
            return bEnd > max ? (a, max, (max - a) / tile) : (a, bEnd, 1f);
        }

        float u0 = inner.X, v0 = inner.Y, u1 = inner.Z, v1 = inner.W;
        if (_fillCenter)
        {
            for (long j = 0; j < ny; j++)
            {
                (float y0, float y1, float py) = TileSpan(yMin, yMax, tileH, j);
                for (long i = 0; i < nx; i++)
                {
                    (float x0, float x1, float px) = TileSpan(xMin, xMax, tileW, i);
                    // The part scales the texture range as well as the position, so a cut tile
                    // shows the lower-left portion of the texture instead of a squeezed whole.
                    Quad(vh, ox + x0, oy + y0, ox + x1, oy + y1, c, u0, v0, u0 + (u1 - u0) * px, v0 + (v1 - v0) * py);
                }
            }
        }
        if (!HasBorder)
            return;
        // Left and right borders repeat vertically, bottom and top borders horizontally; corners once.
        for (long j = 0; j < ny; j++)
        {
            (float y0, float y1, float py) = TileSpan(yMin, yMax, tileH, j);
            // Edge pieces are cut with the same part as the centre tiles of their row, which keeps
            // the pattern aligned across the border.
            float vTop = v0 + (v1 - v0) * py;
            Quad(vh, ox, oy + y0, ox + xMin, oy + y1, c, outer.X, v0, u0, vTop);
            Quad(vh, ox + xMax, oy + y0, ox + r.Width, oy + y1, c, u1, v0, outer.Z, vTop);
        }
        for (long i = 0; i < nx; i++)
        {
            (float x0, float x1, float px) = TileSpan(xMin, xMax, tileW, i);
            float uRight = u0 + (u1 - u0) * px;
            Quad(vh, ox + x0, oy, ox + x1, oy + yMin, c, u0, outer.Y, uRight, v0);
            Quad(vh, ox + x0, oy + yMax, ox + x1, oy + r.Height, c, u0, v1, uRight, outer.W);
        }
        Quad(vh, ox, oy, ox + xMin, oy + yMin, c, outer.X, outer.Y, u0, v0);
        Quad(vh, ox + xMax, oy, ox + r.Width, oy + yMin, c, u1, outer.Y, outer.Z, v0);
        Quad(vh, ox, oy + yMax, ox + xMin, oy + r.Height, c, outer.X, v1, u0, outer.W);
        Quad(vh, ox + xMax, oy + yMax, ox + r.Width, oy + r.Height, c, u1, v1, outer.Z, outer.W);
    }

    #endregion

    #region Filled

    private void GenerateFilled(VertexHelper vh)
    {
        if (_fillAmount < 0.001f)
            return;
        Rect r = DrawingRect(_preserveAspect);
        Vector4 uv = OuterUv(ActiveSprite!);
        Color32 c = Color;
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        // Linear fills move one side and its texture coordinate by the same fraction, so the
        // sprite is uncovered, not squashed. From the right with x from 0 to 200 and an amount of
        // 0.25, x0 becomes 150 and u0 lies three quarters of the way to u1.
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == (int)OriginHorizontal.Right)
                {
                    x0 = x1 - (x1 - x0) * _fillAmount;
                    u0 = u1 - (u1 - u0) * _fillAmount;
                }
                else
                {
                    x1 = x0 + (x1 - x0) * _fillAmount;
                    u1 = u0 + (u1 - u0) * _fillAmount;
                }
                Quad(vh, x0, y0, x1, y1, c, u0, v0, u1, v1);
                return;
            case FillMethod.Vertical:
                if (_fillOrigin == (int)OriginVertical.Top)
                {
                    y0 = y1 - (y1 - y0) * _fillAmount;
                    v0 = v1 - (v1 - v0) * _fillAmount;
                }
                else
                {
                    y1 = y0 + (y1 - y0) * _fillAmount;
                    v1 = v0 + (v1 - v0) * _fillAmount;
                }
                Quad(vh, x0, y0, x1, y1, c, u0, v0, u1, v1);
                return;
        }
        // A complete radial fill covers the whole rectangle, so one quad replaces the wedges.
        if (_fillAmount >= 1f)
        {
            Quad(vh, x0, y0, x1, y1, c, u0, v0, u1, v1);
            return;
        }
        var fill = new RadialFill(r, new Rect(u0, v0, u1 - u0, v1 - v0), c);
        // The mask keeps the origin within 0 to 3, the range of the radial origin enumerations; a
        // stored 5 acts as 1.
        fill.Emit(vh, _fillMethod, _fillOrigin & 3, _fillAmount, _fillClockwise);
    }

    /// <summary>
    /// A radial fill: the filled sector (angles in degrees, counter-clockwise from +x) cut into cells, each a rectangle
    /// with a pivot corner from which it spans 90°; the sector's part of each cell is a convex polygon of up to four
    /// corners, drawn as one quad.
    /// </summary>
    private readonly struct RadialFill(Rect area, Rect uv, Color32 color)
    {
        public void Emit(VertexHelper vh, FillMethod method, int origin, float amount, bool clockwise)
        {
            float cx = area.X + area.Width / 2f, cy = area.Y + area.Height / 2f;
            switch (method)
            {
                case FillMethod.Radial90:
                {
                    // Pivot at a corner; the quarter covers the rectangle.
                    (float px, float py, float start) = origin switch
                    {
                        (int)Origin90.BottomLeft => (area.XMin, area.YMin, 0f),
                        (int)Origin90.TopLeft => (area.XMin, area.YMax, 270f),
                        (int)Origin90.TopRight => (area.XMax, area.YMax, 180f),
                        _ => (area.XMax, area.YMin, 90f),
                    };
                    // The start is the lowest angle the rectangle covers as seen from that corner.
                    // From the bottom left, a clockwise amount of 0.25 fills 67.5 to 90 degrees,
                    // beginning at the left edge.
                    Sector(vh, px, py, area, start, start + 90f, Interval(start + 45f, 90f, amount, clockwise));
                    break;
                }
                case FillMethod.Radial180:
                {
                    // Pivot in the middle of an edge; two cells, one on each side of the axis.
                    (float px, float py, float axis) = origin switch
                    {
                        (int)Origin180.Bottom => (cx, area.YMin, 90f),
                        (int)Origin180.Left => (area.XMin, cy, 0f),
                        (int)Origin180.Top => (cx, area.YMax, 270f),
                        _ => (area.XMax, cy, 180f),
                    };
                    (float From, float To) sweep = Interval(axis, 180f, amount, clockwise);
                    // The axis points from the pivot straight into the rectangle, so the sweep
                    // reaches 90 degrees to either side and each cell takes one of those quarters.
                    foreach ((Rect cell, float c0) in HalfCells(px, py, axis))
                        Sector(vh, px, py, cell, c0, c0 + 90f, sweep);
                    break;
                }
                default:
                {
                    // Pivot at the centre; four cells, one per quadrant.
                    float start = origin switch
                    {
                        (int)Origin360.Bottom => 270f,
                        (int)Origin360.Right => 0f,
                        (int)Origin360.Top => 90f,
                        _ => 180f,
                    };
                    // The range may leave 0 to 360: starting at the bottom, half a
                    // counter-clockwise turn gives 270 to 450. Sector brings it back by whole
                    // turns.
                    float sweep = 360f * amount;
                    (float From, float To) range = clockwise ? (start - sweep, start) : (start, start + sweep);
                    Sector(vh, cx, cy, Rect.MinMax(cx, cy, area.XMax, area.YMax), 0f, 90f, range);
                    Sector(vh, cx, cy, Rect.MinMax(area.XMin, cy, cx, area.YMax), 90f, 180f, range);
                    Sector(vh, cx, cy, Rect.MinMax(area.XMin, area.YMin, cx, cy), 180f, 270f, range);
                    Sector(vh, cx, cy, Rect.MinMax(cx, area.YMin, area.XMax, cy), 270f, 360f, range);
                    break;
                }
            }
        }

        /// <summary>The filled angles of a sweep of <paramref name="span"/>° centred on <paramref name="axis"/>: clockwise fills start at its counter-clockwise end.</summary>
        private static (float From, float To) Interval(float axis, float span, float amount, bool clockwise)
        {
            // For an axis of 90, a span of 180 and an amount of 0.25, the sweep is 45: clockwise
            // gives 135 to 180, counter-clockwise 0 to 45.
            float half = span / 2f, sweep = span * amount;
            return clockwise ? (axis + half - sweep, axis + half) : (axis - half, axis - half + sweep);
        }

        /// <summary>
        /// Each cell is paired with the angle at which its quarter begins, seen from the pivot; a
        /// mismatch would clip the sweep against the wrong quarter. The cast to int is exact
        /// because Emit passes only 0, 90, 180 or 270.
        /// </summary>
        private IEnumerable<(Rect Cell, float Start)> HalfCells(float px, float py, float axis)
        {
            switch ((int)axis)
            {
                case 90:
                    yield return (Rect.MinMax(px, area.YMin, area.XMax, area.YMax), 0f);
                    yield return (Rect.MinMax(area.XMin, area.YMin, px, area.YMax), 90f);
                    break;
                case 0:
                    yield return (Rect.MinMax(area.XMin, area.YMin, area.XMax, py), 270f);
                    yield return (Rect.MinMax(area.XMin, py, area.XMax, area.YMax), 0f);
                    break;
                case 270:
                    yield return (Rect.MinMax(area.XMin, area.YMin, px, area.YMax), 180f);
                    yield return (Rect.MinMax(px, area.YMin, area.XMax, area.YMax), 270f);
                    break;
                default:
                    yield return (Rect.MinMax(area.XMin, py, area.XMax, area.YMax), 90f);
                    yield return (Rect.MinMax(area.XMin, area.YMin, area.XMax, py), 180f);
                    break;
            }
        }

        /// <summary>Draws the part of <paramref name="range"/> (any angles, taken modulo 360) inside a cell spanning [c0, c1] from the pivot.</summary>
        private void Sector(VertexHelper vh, float px, float py, Rect cell, float c0, float c1, (float From, float To) range)
        {
            if (cell.Width <= 0 || cell.Height <= 0)
                return;
            // Shift the range by whole turns so that it can overlap the cell's angles.
            for (int turn = -2; turn <= 2; turn++)
            {
                // The range 270 to 450 meets the cell 0 to 90 at turn -1, where it becomes -90 to
                // 90 and is clipped to 0 to 90. The threshold below drops overlaps that merely
                // touch.
                float a = MathF.Max(range.From + 360f * turn, c0), b = MathF.Min(range.To + 360f * turn, c1);
                if (b - a > 1e-4f)
                    Wedge(vh, px, py, cell, a, b);
            }
        }

        /// <summary>The polygon pivot → edge at b → (far corner) → edge at a, clockwise, as one quad.</summary>
        private void Wedge(VertexHelper vh, float px, float py, Rect cell, float a, float b)
        {
            Vector2 pivot = new(px, py);
            Vector2 pa = Edge(pivot, cell, a), pb = Edge(pivot, cell, b);
            // The corner of the cell opposite the pivot.
            var far = new Vector2(MathF.Abs(cell.XMin - px) < MathF.Abs(cell.XMax - px) ? cell.XMax : cell.XMin,
                MathF.Abs(cell.YMin - py) < MathF.Abs(cell.YMax - py) ? cell.YMax : cell.YMin);
            float farAngle = Angle(far - pivot);
            // Atan2 yields -180 to 180 while a and b can reach 360, so the corner's angle is moved
            // onto their turn before comparing. In a square cell spanning 180 to 270 it comes out
            // as -135 and becomes 225.
            while (farAngle < a)
                farAngle += 360f;
            while (farAngle > b + 1e-3f && farAngle - 360f >= a)
                farAngle -= 360f;
            // The outline bends at the far corner only if the sector passes it. Otherwise pb is
            // used twice and the quad collapses to a triangle; without the corner, a sector that
            // does pass it would be cut off straight.
            Vector2 mid = farAngle > a && farAngle < b ? far : pb;
            vh.AddQuad(Vertex(pivot), Vertex(pb), Vertex(mid), Vertex(pa));
        }

        private static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;

        /// <summary>Where the ray from the pivot at <paramref name="degrees"/> leaves the cell.</summary>
        private static Vector2 Edge(Vector2 pivot, Rect cell, float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float t = float.MaxValue;
            // The ray ends at the nearer of the two sides it heads for: from (0, 0) in a 100 x 50
            // cell, 45 degrees reaches the top first, at (50, 50). The tolerance matters because
            // the cosine of 90 degrees comes out as a tiny non-zero number, whose sign could
            // select the side the pivot lies on and give a length of 0.
            if (d.X > 1e-6f)
                t = MathF.Min(t, (cell.XMax - pivot.X) / d.X);
            else if (d.X < -1e-6f)
                t = MathF.Min(t, (cell.XMin - pivot.X) / d.X);
            if (d.Y > 1e-6f)
                t = MathF.Min(t, (cell.YMax - pivot.Y) / d.Y);
            else if (d.Y < -1e-6f)
                t = MathF.Min(t, (cell.YMin - pivot.Y) / d.Y);
            if (t == float.MaxValue || t < 0)
                t = 0;
            Vector2 p = pivot + d * t;
            // Clamping removes rounding overshoot past the cell. Math.Clamp throws if the minimum
            // exceeds the maximum, which Sector rules out by skipping cells without a positive
            // size.
            return new Vector2(Math.Clamp(p.X, cell.XMin, cell.XMax), Math.Clamp(p.Y, cell.YMin, cell.YMax));
        }

        private UIVertex Vertex(Vector2 p)
        {
            // The fraction is taken over the whole area, not the cell, so neighbouring cells join
            // without a seam in the texture. An area without width or height uses the lower edge
            // of the texture range.
            float u = uv.X + (area.Width > 0 ? (p.X - area.X) / area.Width : 0) * uv.Width;
            float v = uv.Y + (area.Height > 0 ? (p.Y - area.Y) / area.Height : 0) * uv.Height;
            return new UIVertex(new Vector3(p, 0), color, new Vector2(u, v));
        }
    }

    #endregion
}
