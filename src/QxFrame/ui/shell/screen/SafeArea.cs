using System.Globalization;

namespace QxFrame;

/// <summary>How far the safe area is inset from the screen's top and bottom edges, in UI units.</summary>
public struct SafeArea
{
    /// <summary>The inset at the top edge.</summary>
    public float leftTop;

    /// <summary>The inset at the bottom edge.</summary>
    public float rightBottom;

    public SafeArea(int left, int right)
    {
        leftTop = left;
        rightBottom = right;
    }

    /// <summary>"[SafeArea] leftTop " + top + ", rightBottom " + bottom.</summary>
    public override readonly string ToString() =>
        "[SafeArea] leftTop " + leftTop.ToString(CultureInfo.CurrentCulture) + ", rightBottom " + rightBottom.ToString(CultureInfo.CurrentCulture);
}
