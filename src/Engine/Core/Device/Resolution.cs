namespace Engine;

/// <summary>A screen mode: size in pixels and refresh rate in hertz.</summary>
public struct Resolution : IEquatable<Resolution>
{
    public int Width, Height, RefreshRate;

    public Resolution(int width, int height, int refreshRate)
    {
        Width = width; Height = height; RefreshRate = refreshRate;
    }

    public readonly bool Equals(Resolution other) => Width == other.Width && Height == other.Height && RefreshRate == other.RefreshRate;

    public override readonly bool Equals(object? obj) => obj is Resolution r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, RefreshRate);

    public static bool operator ==(Resolution a, Resolution b) => a.Equals(b);

    public static bool operator !=(Resolution a, Resolution b) => !a.Equals(b);

    /// <summary>"1280 x 720 @ 60Hz".</summary>
    public override readonly string ToString() => Width + " x " + Height + " @ " + RefreshRate + "Hz";
}
