using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A component that can veto pointer raycasts of the graphics at and below its object (masks, canvas groups, custom
/// shapes): a graphic is hit only when every filter up its hierarchy accepts the point.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <summary>Whether a hit at <paramref name="screenPoint"/> (pixels) seen through <paramref name="eventCamera"/> (null for overlays) counts.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>Changes the material a graphic on the same object renders with.</summary>
public interface IMaterialModifier
{
    Content.Material GetModifiedMaterial(Content.Material baseMaterial);
}

/// <summary>Changes the mesh a graphic on the same object built, before it reaches the canvas renderer.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertexHelper);
}
