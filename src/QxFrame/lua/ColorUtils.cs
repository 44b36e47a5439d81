using System.Globalization;
using Engine;

namespace QxLua;

/// <summary>Colours from numbers and hexadecimal texts, for scripts.</summary>
public static class ColorUtils
{
    /// <summary>The value as 32 bits: red in bits 24-31, green 16-23, blue 8-15, alpha 0-7.</summary>
    public static Color colorFromRGBA(double rgbaVal)
    {
        uint v = unchecked((uint)(long)rgbaVal);
        return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>A hexadecimal text of red (bits 16-23), green (8-15) and blue (0-7); alpha is always 1.</summary>
    /// <exception cref="FormatException">The text is not hexadecimal.</exception>
    public static Color colorFromStringRGBA(string rgbaVal)
    {
        uint v = uint.Parse(rgbaVal.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }
}
