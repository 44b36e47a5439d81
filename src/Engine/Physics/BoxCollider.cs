using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box, <see cref="Size"/> wide, around <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Edge lengths in local units (negative values count as their magnitude).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into)
    {
        Vector3 size = Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
        into.Add(Place(new BoxShape(size.X, size.Y, size.Z), turn, offset + Vector3.Transform(_center * scale, turn)));
    }

    internal override Bounds ComputeWorldBounds() => BoxBounds(_center, Abs(_size) * 0.5f);
}
