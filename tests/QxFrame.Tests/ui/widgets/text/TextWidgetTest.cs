using System.Numerics;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>Pointer tests of text widgets on an overlay canvas of scale 1, where scaled pixels are screen pixels.</summary>
public abstract class TextWidgetTest : PointerInputTest
{
    /// <summary>The screen point in the middle of the laid-out quads of units [first, first + count) of a centred text.</summary>
    protected static Vector2 MiddleOf(Text text, int first, int count)
    {
        IReadOnlyList<UIVertex> v = text.CachedTextGenerator.Verts;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = first * 4; i < (first + count) * 4; i++)
        {
            min = Vector2.Min(min, new Vector2(v[i].Position.X, v[i].Position.Y));
            max = Vector2.Max(max, new Vector2(v[i].Position.X, v[i].Position.Y));
        }
        return Centre + (min + max) / 2;
    }

    protected void ClickAt(Vector2 p)
    {
        MoveTo(p);
        Press();
        Release();
    }
}
