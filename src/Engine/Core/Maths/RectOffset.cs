namespace Engine;

/// <summary>Offsets of the four edges of a rectangle, in pixels: padding or borders.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    /// <summary><see cref="Left"/> + <see cref="Right"/>.</summary>
    public readonly int Horizontal => Left + Right;

    /// <summary><see cref="Top"/> + <see cref="Bottom"/>.</summary>
    public readonly int Vertical => Top + Bottom;

    /// <summary>The rectangle grown by the offsets (y grows upwards: the bottom offset moves the minimum edge).</summary>
    public readonly Rect Add(Rect rect) => new(rect.X - Left, rect.Y - Bottom, rect.Width + Horizontal, rect.Height + Vertical);

    /// <summary>The rectangle shrunk by the offsets.</summary>
    public readonly Rect Remove(Rect rect) => new(rect.X + Left, rect.Y + Bottom, rect.Width - Horizontal, rect.Height - Vertical);

    public readonly bool Equals(RectOffset other) =>
        Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);

    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);

    public override readonly string ToString() => "RectOffset (l:" + Left + " r:" + Right + " t:" + Top + " b:" + Bottom + ")";
}
