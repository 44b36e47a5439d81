using System.Numerics;
using Engine;

namespace QxPlugins;

/// <summary>One logical entry of a <see cref="UICircularScrollView"/>: its place in the content and the cell bound to it.</summary>
public struct CellInfo
{
    /// <summary>The cell's top-left corner relative to the content's top-left corner (y is negative downwards).</summary>
    public Vector3 pos;

    /// <summary>The cell object bound to the entry, or none while the entry is out of the window.</summary>
    public SceneObject? obj;
}
