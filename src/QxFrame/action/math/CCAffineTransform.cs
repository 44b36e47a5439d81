using System.Diagnostics;

namespace QxAction;

/// <summary>
/// Single-precision 2D affine transform: a point (x, y) maps to (a·x + c·y + tx, b·x + d·y + ty).
/// <c>Concat(t1, t2)</c> applies t1 first. Angles are in radians, counter-clockwise with y up; trigonometry is
/// evaluated in double and rounded before use.
/// </summary>
[DebuggerDisplay("{a}, {b}, {c}, {d}, {tx}, {ty}")]
public struct CCAffineTransform : IEquatable<CCAffineTransform>
{
    public static readonly CCAffineTransform Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

#pragma warning disable IDE1006 // the six fields keep their conventional lower-case names
    public float a, b, c, d;
    public float tx, ty;
#pragma warning restore IDE1006

    public CCAffineTransform(float a, float b, float c, float d, float tx, float ty)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
        this.tx = tx;
        this.ty = ty;
    }

    public float TranslationX
    {
        readonly get => tx;
        set => tx = value;
    }

    public float TranslationY
    {
        readonly get => ty;
        set => ty = value;
    }

    public void SetTranslation(float x, float y)
    {
        tx = x;
        ty = y;
    }

    #region New transforms

    /// <summary>The offset applied in t's local space, before t.</summary>
    public static CCAffineTransform Translate(CCAffineTransform t, float tx, float ty) =>
        new(t.a, t.b, t.c, t.d, t.tx + t.a * tx + t.c * ty, t.ty + t.b * tx + t.d * ty);

    /// <summary>The turn applied before t.</summary>
    public static CCAffineTransform Rotate(CCAffineTransform t, float anAngle)
    {
        float fSin = FloatBits.Sin(anAngle), fCos = FloatBits.Cos(anAngle);
        return new CCAffineTransform(
            t.a * fCos + t.c * fSin, t.b * fCos + t.d * fSin,
            t.c * fCos - t.a * fSin, t.d * fCos - t.b * fSin,
            t.tx, t.ty);
    }

    /// <summary>The scale applied before t.</summary>
    public static CCAffineTransform Scale(CCAffineTransform t, float sx, float sy) =>
        new(t.a * sx, t.b * sx, t.c * sy, t.d * sy, t.tx, t.ty);

    /// <summary>The transform applying t1 first and then t2.</summary>
    public static CCAffineTransform Concat(CCAffineTransform t1, CCAffineTransform t2) => new(
        t1.a * t2.a + t1.b * t2.c, t1.a * t2.b + t1.b * t2.d,
        t1.c * t2.a + t1.d * t2.c, t1.c * t2.b + t1.d * t2.d,
        t1.tx * t2.a + t1.ty * t2.c + t2.tx, t1.tx * t2.b + t1.ty * t2.d + t2.ty);

    /// <summary>The inverse; a singular transform gives infinite or NaN fields (there is no test).</summary>
    public static CCAffineTransform Invert(CCAffineTransform t)
    {
        float k = 1f / (t.a * t.d - t.b * t.c);
        return new CCAffineTransform(
            k * t.d, -(k * t.b), -(k * t.c), k * t.a,
            (t.c * t.ty - t.d * t.tx) * k, (t.b * t.tx - t.a * t.ty) * k);
    }

    public static bool Equal(CCAffineTransform t1, CCAffineTransform t2) =>
        t1.a == t2.a && t1.b == t2.b && t1.c == t2.c && t1.d == t2.d && t1.tx == t2.tx && t1.ty == t2.ty;

    public static CCPoint Transform(CCPoint point, CCAffineTransform t) =>
        new(t.a * point.X + t.c * point.Y + t.tx, t.b * point.X + t.d * point.Y + t.ty);

    /// <summary>The linear part only (no translation), evaluated in double and rounded.</summary>
    public static CCSize Transform(CCSize size, CCAffineTransform t) => new(
        (float)((double)t.a * size.Width + (double)t.c * size.Height),
        (float)((double)t.b * size.Width + (double)t.d * size.Height));

    /// <summary>The axis-aligned bounds of the four mapped corners.</summary>
    public static CCRect Transform(CCRect rect, CCAffineTransform t) => t.Transform(rect);

    /// <summary>Each field m1 + (m2 - m1)·t; t is not clamped.</summary>
    public static void Lerp(ref CCAffineTransform m1, ref CCAffineTransform m2, float t, out CCAffineTransform res) =>
        res = new CCAffineTransform(
            MathHelper.Lerp(m1.a, m2.a, t), MathHelper.Lerp(m1.b, m2.b, t),
            MathHelper.Lerp(m1.c, m2.c, t), MathHelper.Lerp(m1.d, m2.d, t),
            MathHelper.Lerp(m1.tx, m2.tx, t), MathHelper.Lerp(m1.ty, m2.ty, t));

    #endregion

    #region Changes in place

    /// <summary>This becomes Concat(this, m): this applies first, then m.</summary>
    public void Concat(CCAffineTransform m) => this = Concat(this, m);

    public void Concat(ref CCAffineTransform m) => this = Concat(this, m);

    /// <summary>Adds an offset applied after this (unlike <see cref="Translate"/>).</summary>
    public void ConcatTranslation(float x, float y)
    {
        tx += x;
        ty += y;
    }

    public void ConcatScale(float xScale, float yScale)
    {
        a *= xScale;
        b *= xScale;
        c *= yScale;
        d *= yScale;
    }

    public readonly float GetScaleX() => MathF.Sqrt((float)((double)a * a) + (float)((double)b * b));

    public readonly float GetScaleY() => MathF.Sqrt((float)((double)d * d) + (float)((double)c * c));

    public readonly float GetRotationX() => (float)Math.Atan2(b, a);

    public readonly float GetRotationY() => (float)Math.Atan2(-c, d);

    public readonly float GetRotation() => GetRotationX();

    public void SetScaleRotation(float scaleX, float scaleY, float rotation)
    {
        float cos = FloatBits.Cos(rotation), sin = FloatBits.Sin(rotation);
        a = cos * scaleX;
        b = sin * scaleX;
        c = -sin * scaleY;
        d = cos * scaleY;
    }

    public void SetScale(float scaleX, float scaleY) => SetScaleRotation(scaleX, scaleY, GetRotationX());

    public void SetScaleX(float scaleX)
    {
        float r = GetRotationX();
        a = FloatBits.Cos(r) * scaleX;
        b = FloatBits.Sin(r) * scaleX;
    }

    public void SetScaleY(float scaleY)
    {
        float r = GetRotationY();
        c = -FloatBits.Sin(r) * scaleY;
        d = FloatBits.Cos(r) * scaleY;
    }

    /// <summary>Sets the rotation of the x axis, keeping both scales and the skew between the axes.</summary>
    public void SetRotation(float rotation)
    {
        float rx = GetRotationX(), ry = GetRotationY(), sx = GetScaleX(), sy = GetScaleY();
        a = sx * FloatBits.Cos(rotation);
        b = sx * FloatBits.Sin(rotation);
        float e = (ry - rx) + rotation;
        c = -(sy * FloatBits.Sin(e));
        d = sy * FloatBits.Cos(e);
    }

    public void SetLerp(CCAffineTransform m1, CCAffineTransform m2, float t) => Lerp(ref m1, ref m2, t, out this);

    #endregion

    #region Mapping

    /// <summary>Replaces (x, y) by its image; both results come from the old x and y.</summary>
    public readonly void Transform(ref float x, ref float y)
    {
        float x0 = x, y0 = y;
        x = a * x0 + c * y0 + tx;
        y = b * x0 + d * y0 + ty;
    }

    /// <summary>Maps in single precision and truncates each coordinate toward zero.</summary>
    public readonly void Transform(ref int x, ref int y)
    {
        float x0 = x, y0 = y;
        x = (int)(a * x0 + c * y0 + tx);
        y = (int)(b * x0 + d * y0 + ty);
    }

    public readonly void Transform(float x, float y, out float xresult, out float yresult)
    {
        xresult = a * x + c * y + tx;
        yresult = b * x + d * y + ty;
    }

    public readonly CCPoint Transform(CCPoint point) => Transform(point, this);

    public readonly void Transform(ref CCPoint point) => point = Transform(point, this);

    public readonly CCRect Transform(CCRect rect)
    {
        float minX = rect.MinX, minY = rect.MinY, maxX = rect.MaxX, maxY = rect.MaxY;
        Transform(minX, minY, out float x1, out float y1);
        Transform(maxX, minY, out float x2, out float y2);
        Transform(minX, maxY, out float x3, out float y3);
        Transform(maxX, maxY, out float x4, out float y4);
        float left = MathF.Min(MathF.Min(x1, x2), MathF.Min(x3, x4));
        float right = MathF.Max(MathF.Max(x1, x2), MathF.Max(x3, x4));
        float bottom = MathF.Min(MathF.Min(y1, y2), MathF.Min(y3, y4));
        float top = MathF.Max(MathF.Max(y1, y2), MathF.Max(y3, y4));
        return new CCRect(left, bottom, right - left, top - bottom);
    }

    public readonly void Transform(ref CCRect rect) => rect = Transform(rect);

    #endregion

    public readonly bool Equals(CCAffineTransform t) => Equal(this, t);

    public override readonly bool Equals(object? obj) => obj is CCAffineTransform t && Equal(this, t);

    public override readonly int GetHashCode() => unchecked(FloatBits.Hash(a) + FloatBits.Hash(b) + FloatBits.Hash(c) +
        FloatBits.Hash(d) + FloatBits.Hash(tx) + FloatBits.Hash(ty));
}
