using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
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

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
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
        float length = MathF.Max(height - 2f * radius, 0f);
        var shape = new CapsuleShape(radius, length);
        into.Add(Place(shape, turn * AxisTurn(_direction), offset + Vector3.Transform(_center * scale, turn)));
    }

    internal override Bounds ComputeWorldBounds()
    {
        (float radius, float height) = Scaled(Transform.LossyScale);
        return SegmentBounds(Transform, _center, _direction, MathF.Max(height * 0.5f - radius, 0f), radius, roundEnds: true);
    }

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        Vector3 s = Abs(scale);
        float along = s[_direction];
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float radius = MathF.Max(MathF.Abs(_radius) * across, 1e-4f);
        return (radius, MathF.Abs(_height) * along);
    }

    /// <summary>The turn that brings the shape's own Y axis onto the collider's axis.</summary>
    internal static Quaternion AxisTurn(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>World box of a round solid along a local axis: two end points of the axis, padded by the radius.</summary>
    internal static Bounds SegmentBounds(Transform t, Vector3 center, int direction, float halfLength, float radius, bool roundEnds)
    {
        Vector3 axisLocal = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        Vector3 c = t.TransformPoint(center);
        Vector3 axis = Vector3.Normalize(t.TransformDirection(axisLocal));
        Vector3 a = c + axis * halfLength, b = c - axis * halfLength;
        Vector3 pad;
        if (roundEnds)
            pad = new Vector3(radius);
        else // a flat disk of the radius, lying across the axis
            pad = new Vector3(
                radius * MathF.Sqrt(MathF.Max(0, 1 - axis.X * axis.X)),
                radius * MathF.Sqrt(MathF.Max(0, 1 - axis.Y * axis.Y)),
                radius * MathF.Sqrt(MathF.Max(0, 1 - axis.Z * axis.Z)));
        var bounds = new Bounds();
        bounds.SetMinMax(Vector3.Min(a, b) - pad, Vector3.Max(a, b) + pad);
        return bounds;
    }
}
