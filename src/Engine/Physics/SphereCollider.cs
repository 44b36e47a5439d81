/*
 * Turns a local centre and radius into a Jitter sphere and world bounds, and reports each change
 * of either so that the shape is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; the radius follows the largest axis of the scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into)
    {
        // A radius of 0.5 under scale (1, 2, -3) gives 1.5; the lower limit keeps the sphere's
        // size positive when radius or scale is zero.
        float r = MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), 1e-4f);
        // The centre is scaled, then turned, then shifted, in that order.
        into.Add(Place(new SphereShape(r), Quaternion.Identity, offset + Vector3.Transform(_center * scale, turn)));
    }

    internal override Bounds ComputeWorldBounds()
    {
        float r = MathF.Abs(_radius) * MaxAbs(Transform.LossyScale);
        return new Bounds(Transform.TransformPoint(_center), new Vector3(r * 2f));
    }
}
