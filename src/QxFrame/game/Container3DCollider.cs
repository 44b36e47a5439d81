using Engine;
using Engine.Physics;

namespace QxFrame;

/// <summary>Marks a collider inside a 3D container whose bounds the container fits its content by (in its mode of marked colliders).</summary>
public class Container3DCollider : Behaviour
{
    /// <summary>The collider on the same object, or none.</summary>
    public Collider? GetCollider() => GetComponent<Collider>();
}
