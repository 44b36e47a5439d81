using System.Numerics;

namespace QxFrame;

/// <summary>
/// A coin lying on the coin-pusher table, packed: its local position in <see cref="d"/> and its tilt in <see cref="r"/>.
/// </summary>
/// <remarks>
/// Each value is multiplied by 10000, truncated towards zero and kept as a signed 16-bit field, so values from -3.2768
/// to 3.2767 (units or degrees) come back to within 0.0001. A coordinate beyond that wraps within its field. An angle is
/// first folded into (-180, 180], since the engine reports a slight negative tilt as nearly 360, and one still beyond
/// the field is held at its nearer end. <see cref="d"/>: bits 0-15 z, 16-31 y, 32-47 x, bit 48 always set.
/// <see cref="r"/>: bits 0-15 the angle about Z, 16-31 the angle about X (the angle about Y is not kept).
/// </remarks>
[Serializable]
public class CoinData
{
    private const float Scale = 10000f;
    private const long Marker = 1L << 48;

    /// <summary>An identity of the coin; not filled by the coin pusher.</summary>
    public int onlyid;

    public long d;

    public int r;

    public CoinData(long d, int r)
    {
        this.d = d;
        this.r = r;
    }

    /// <summary>A value scaled and truncated as the record keeps it, before it is cut to 16 bits.</summary>
    public static int Scaled(float value) => (int)(value * Scale);

    /// <summary>
    /// An angle in degrees as the record keeps it: folded into (-180, 180], scaled and truncated as <see cref="Scaled"/>
    /// does, and held within the 16-bit field.
    /// </summary>
    public static int ScaledAngle(float degrees)
    {
        float folded = degrees % 360f;
        if (folded > 180f)
            folded -= 360f;
        else if (folded <= -180f)
            folded += 360f;
        return Math.Clamp(Scaled(folded), short.MinValue, short.MaxValue);
    }

    /// <summary>Packs a local position and local Euler angles in degrees.</summary>
    public static CoinData Pack(Vector3 localPosition, Vector3 localEulerAngles) => new(
        PackPosition(Scaled(localPosition.X), Scaled(localPosition.Y), Scaled(localPosition.Z)),
        PackTilt(ScaledAngle(localEulerAngles.X), ScaledAngle(localEulerAngles.Z)));

    /// <summary>The packed position of scaled coordinates.</summary>
    public static long PackPosition(int x, int y, int z) => Marker | (long)(ushort)x << 32 | (long)(ushort)y << 16 | (ushort)z;

    /// <summary>The packed tilt of scaled angles about X and Z (as <see cref="ScaledAngle"/> gives them).</summary>
    public static int PackTilt(int rx, int rz) => unchecked((int)((uint)(ushort)rx << 16 | (ushort)rz));

    /// <summary>The scaled x, y and z fields of <see cref="d"/>.</summary>
    public (short X, short Y, short Z) PositionFields => ((short)(d >> 32), (short)(d >> 16), (short)d);

    /// <summary>The scaled angles about X and Z of <see cref="r"/>.</summary>
    public (short X, short Z) TiltFields => ((short)(r >> 16), (short)r);

    /// <summary>The local position the record holds.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var (x, y, z) = PositionFields;
            return new Vector3(x / Scale, y / Scale, z / Scale);
        }
    }

    /// <summary>The local Euler angles the record holds (none about Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            var (x, z) = TiltFields;
            return new Vector3(x / Scale, 0, z / Scale);
        }
    }
}
