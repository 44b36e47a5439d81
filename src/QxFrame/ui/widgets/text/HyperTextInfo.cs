using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>One link of a <see cref="HyperText"/>: its kind, value, colour, where its quads are, and its hit rectangles.</summary>
public class HyperTextInfo
{
    /// <summary>The link kind: "param", "url" or "msg".</summary>
    public string key = "";

    /// <summary>The link value.</summary>
    public string value = "";

    /// <summary>The link colour.</summary>
    public Color color;

    /// <summary>The first vertex of the link's shown text: four per UTF-16 unit of the displayed text before it.</summary>
    public int startIndex;

    /// <summary>The same as <see cref="startIndex"/>.</summary>
    public int index;

    /// <summary>The length of the shown text in UTF-16 units (four vertices each).</summary>
    public int length;

    /// <summary>Hit rectangles in the text's local units, one per line, rebuilt with every mesh.</summary>
    public readonly List<Rect> rectList = new();

    /// <summary>Underline images; nothing fills it.</summary>
    public readonly List<Image> lineList = new();

    /// <summary>
    /// The smallest distance from <paramref name="pos"/> to a rectangle in reach: 0 inside, else the sum of the gaps on
    /// each axis, each of which must be below <paramref name="border"/>. <see cref="float.MaxValue"/> when none is in reach.
    /// </summary>
    public float Distance(Vector2 pos, float border)
    {
        float best = float.MaxValue;
        foreach (Rect r in rectList)
        {
            float cost = 0;
            if (!Gap(r.XMin - pos.X, border, ref cost) || !Gap(pos.X - r.XMax, border, ref cost)
                || !Gap(r.YMin - pos.Y, border, ref cost) || !Gap(pos.Y - r.YMax, border, ref cost))
                continue;
            if (cost < best)
                best = cost;
        }
        return best;
    }

    private static bool Gap(float gap, float border, ref float cost)
    {
        if (gap <= 0)
            return true;
        if (gap >= border)
            return false;
        cost += gap;
        return true;
    }
}
