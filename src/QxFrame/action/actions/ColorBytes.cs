namespace QxAction;

/// <summary>Opacity and colour bytes from interpolated floats.</summary>
internal static class ColorBytes
{
    /// <summary>
    /// Truncates <paramref name="v"/> into [0, 255]: eases that overshoot (back, elastic, hermite) saturate instead of
    /// wrapping round to a flash of the opposite value. NaN gives 0.
    /// </summary>
    public static byte Clamp(float v)
    {
        if (!(v > 0f))
            return 0;
        return v >= 255f ? (byte)255 : (byte)(int)v;
    }
}
