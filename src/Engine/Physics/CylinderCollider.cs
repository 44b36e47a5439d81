using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A flat-ended cylinder (a coin, a post) of <see cref="Height"/> and <see cref="Radius"/> along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 1f;
    [SerializeField] private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    /// <summary>The local axis of the cylinder: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            GeometryChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into)
    {
        (float radius, float height) = Scaled(scale);
        var shape = new CylinderShape(height, radius);
        into.Add(Place(shape, turn * CapsuleCollider.AxisTurn(_direction), offset + Vector3.Transform(_center * scale, turn)));
    }

    internal override Bounds ComputeWorldBounds()
    {
        (float radius, float height) = Scaled(Transform.LossyScale);
        return CapsuleCollider.SegmentBounds(Transform, _center, _direction, height * 0.5f, radius, roundEnds: false);
    }

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        Vector3 s = Abs(scale);
        float along = s[_direction];
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        return (MathF.Max(MathF.Abs(_radius) * across, 1e-4f), MathF.Max(MathF.Abs(_height) * along, 1e-4f));
    }
}
