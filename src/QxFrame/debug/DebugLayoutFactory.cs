using System.Globalization;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Utilities shared by the debug tools.</summary>
public static class DebugLayoutFactory
{
    /// <summary>
    /// A short text of a count: up to 9999 its digits; up to 10239999 thousands of 1024 with three decimals and "K";
    /// above, millions of 1024² with "M" (for example 9.766K for 10000). Separators as in the invariant culture.
    /// </summary>
    public static string NumberToString(long number)
    {
        if (number <= 9999)
            return number.ToString(CultureInfo.InvariantCulture);
        float v = number * 0.0009765625f;
        if (number <= 10239999)
            return v.ToString("N3", CultureInfo.InvariantCulture) + "K";
        v *= 0.0009765625f;
        return v.ToString("N3", CultureInfo.InvariantCulture) + "M";
    }
}
