namespace QxFrame;

/// <summary>Which components give a <see cref="Container3D"/> the bounds of its content.</summary>
public enum AlignMode
{
    /// <summary>The world bounds of the renderers.</summary>
    ByRenderer = 0,

    /// <summary>The world bounds of the colliders.</summary>
    ByCollider = 1,

    /// <summary>The bounds of the colliders marked with a <see cref="Container3DCollider"/>.</summary>
    ByContainer3DCollider = 2,
}
