using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>Boxes around runs of a text's quads, one per line the run covers.</summary>
internal static class TextQuadBoxes
{
    /// <summary>
    /// Adds to <paramref name="into"/> the boxes of vertices [<paramref name="start"/>, <paramref name="end"/>) of the mesh
    /// (cut at its vertex count): a vertex left of the box so far starts the box of a new line. Nothing when the run
    /// starts past the mesh.
    /// </summary>
    public static void Collect(VertexHelper mesh, int start, int end, List<Rect> into)
    {
        int count = mesh.CurrentVertCount;
        if (start < 0 || start >= count)
            return;
        Vector3 first = mesh.GetVertex(start).Position;
        Vector2 min = new(first.X, first.Y), max = min;
        for (int i = start; i < end && i < count; i++)
        {
            Vector3 p = mesh.GetVertex(i).Position;
            var v = new Vector2(p.X, p.Y);
            if (v.X < min.X)
            {
                into.Add(Rect.MinMax(min.X, min.Y, max.X, max.Y));
                min = max = v;
            }
            else
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        }
        into.Add(Rect.MinMax(min.X, min.Y, max.X, max.Y));
    }
}
