namespace QxAction;

/// <summary>Colour constants and factories of the render records.</summary>
public class CCTypes
{
    // The named colours of CCColor3B, under the names render code uses.
    public static readonly CCColor3B CCWhite = CCColor3B.White;
    public static readonly CCColor3B CCYellow = CCColor3B.Yellow;
    public static readonly CCColor3B CCBlue = CCColor3B.Blue;
    public static readonly CCColor3B CCGreen = CCColor3B.Green;
    public static readonly CCColor3B CCRed = CCColor3B.Red;
    public static readonly CCColor3B CCMagenta = CCColor3B.Magenta;
    public static readonly CCColor3B CCBlack = CCColor3B.Black;
    public static readonly CCColor3B CCOrange = CCColor3B.Orange;
    public static readonly CCColor3B CCGray = CCColor3B.Gray;

    public static CCColor3B CreateColor(byte r, byte g, byte b) => new(r, g, b);

    /// <summary>A byte colour with opacity <paramref name="o"/> as its alpha.</summary>
    public static CCColor4B CreateColor(byte r, byte g, byte b, byte o) => new(r, g, b, o);

    public static CCColor4F CreateColor(CCColor3B c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);

    public static CCColor4F CreateColor(CCColor4B c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static bool ColorsAreEqual(CCColor4F a, CCColor4F b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public static CCVertex2F Vertex2(float x, float y) => new(x, y);

    public static CCVertex3F Vertex3(float x, float y, float z) => new(x, y, z);

    public static CCTex2F Tex2(float u, float v) => new(u, v);

    public static CCGridSize GridSize(int x, int y) => new(x, y);

    /// <summary>
    /// A colour from hue in sextants (0..6, one per 60°), saturation and value; A = 1. Nothing is clamped:
    /// a negative hue takes the first sextant, a hue of 6 or more (or NaN) the last.
    /// </summary>
    public static CCColor4F HSVToColor(float h, float s, float v)
    {
        if (h == 0f && s == 0f) return new CCColor4F(v, v, v, 1f);
        float c = s * v;
        float r = h % 2f;
        float x = c * (1f - MathF.Abs(r - 1f));
        float m = v - c;
        if (h < 1f) return new CCColor4F(c + m, x + m, m, 1f);
        if (h < 2f) return new CCColor4F(x + m, c + m, m, 1f);
        if (h < 3f) return new CCColor4F(m, c + m, x + m, 1f);
        if (h < 4f) return new CCColor4F(m, x + m, c + m, 1f);
        if (h < 5f) return new CCColor4F(x + m, m, c + m, 1f);
        return new CCColor4F(c + m, m, x + m, 1f);
    }
}
