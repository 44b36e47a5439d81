using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// One hit of a raycaster: the object hit, the raycaster that found it and the values the event system sorts hits by.
/// </summary>
/// <remarks>
/// Hits are sorted as <see cref="EventSystem.RaycastAll"/> describes: by event camera depth, raycaster priorities,
/// sorting layer, sorting order, depth (draw order inside one canvas, higher on top), distance (nearer first) and index.
/// Raycasters may replace the records they appended (all members are settable).
/// </remarks>
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public SceneObject? SceneObject;

    /// <summary>The raycaster that reported the hit.</summary>
    public BaseRaycaster? Module;

    /// <summary>Distance from the event camera (0 for screen overlays); nearer hits come first.</summary>
    public float Distance;

    /// <summary>Position of the record in the result list when it was appended.</summary>
    public int Index;

    /// <summary>Draw order inside its canvas: later drawn (on top) is higher.</summary>
    public int Depth;

    /// <summary>Sorting layer id of the hit (its canvas's, or 0).</summary>
    public int SortingLayer;

    /// <summary>Sorting order of the hit (its canvas's, or 0).</summary>
    public int SortingOrder;

    /// <summary>Where the ray met the object, in world space.</summary>
    public Vector3 WorldPosition;

    /// <summary>The surface normal there, in world space.</summary>
    public Vector3 WorldNormal;

    /// <summary>The screen position of the pointer, pixels from the lower left.</summary>
    public Vector2 ScreenPosition;

    /// <summary>The display the hit was on (always 0 here).</summary>
    public int DisplayIndex;

    /// <summary>True when the record names a raycaster and an object.</summary>
    public readonly bool IsValid => Module is not null && SceneObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() =>
        !IsValid ? "(no hit)" :
        $"Name: {SceneObject!.Name}\nModule: {Module}\nDistance: {Distance}\nIndex: {Index}\nDepth: {Depth}\nWorldNormal: {WorldNormal}\n" +
        $"WorldPosition: {WorldPosition}\nScreenPosition: {ScreenPosition}\nSortingLayer: {SortingLayer}\nSortingOrder: {SortingOrder}";
}
