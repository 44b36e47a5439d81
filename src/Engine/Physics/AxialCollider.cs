using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A round solid along one local axis (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z) with a <see cref="Radius"/> and a
/// <see cref="Height"/>, centred at <see cref="Center"/>: the common part of capsules and cylinders.
/// </summary>
public abstract class AxialCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height;
    [SerializeField] private int _direction = 1;

    private protected AxialCollider(float height) => _height = height;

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

    /// <summary>The local axis: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            GeometryChanged();
        }
    }

    /// <summary>Radius and height under a scale: the height follows the axis, the radius the wider of the other two.</summary>
    private protected (float Radius, float Height) Scaled(Vector3 scale)
    {
        Vector3 s = Abs(scale);
        float along = s[_direction];
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        return (MathF.Max(MathF.Abs(_radius) * across, 1e-4f), MathF.Abs(_height) * along);
    }

    /// <summary>The turn that brings a shape's own Y axis onto the collider's axis.</summary>
    private protected Quaternion AxisTurn() => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>World box of the solid: the two end points of its axis, padded by the radius (round or flat ends).</summary>
    private protected Bounds SegmentBounds(float halfLength, float radius, bool roundEnds)
    {
        Vector3 axisLocal = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        Vector3 c = Transform.TransformPoint(_center);
        Vector3 axis = Vector3.Normalize(Transform.TransformDirection(axisLocal));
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
