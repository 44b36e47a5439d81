/*
 * Turns rectangles, discs and polygons into Aether fixtures on the body the 2D world picks for
 * them. A property setter stores its value and calls GeometryChanged, which queues a registered
 * collider for rebuilding at the next sync. Box and polygon go through PlacedPolygon, which adds
 * the offset and makes the winding counter-clockwise, while the circle places its centre itself.
 * Each path ends in Finish, which tags the fixture with its collider so that contacts and queries
 * can find it.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around the collider's offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override IEnumerable<Vector2> Outline()
    {
        // Half extents, so size (2, 1) gives corners at ±1 and ±0.5; Abs keeps them in
        // counter-clockwise order for a negative size.
        Vector2 h = Vector2.Abs(_size) * 0.5f;
        return [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
    }

    internal override void BuildFixtures(Body body, Vector2 scale, float angle, Vector2 offset) =>
        Finish(body.CreateFixture(new PolygonShape(PlacedPolygon(Outline(), scale, angle, offset), 1f)));
}

/// <summary>A disc of <see cref="Radius"/> (scaled by the larger of the X and Y scales) around the collider's offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override IEnumerable<Vector2> Outline()
    {
        float r = MathF.Abs(_radius);
        return [new(-r, -r), new(r, r)];
    }

    internal override void BuildFixtures(Body body, Vector2 scale, float angle, Vector2 offset)
    {
        // A disc can't become an ellipse, so radius 0.5 with scale (2, -3) gives 1.5. The floor of
        // 1e-4 keeps a zero radius or scale from making an empty shape.
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1e-4f);
        var shape = new CircleShape(r, 1f) { Position = Place(Offset, scale, angle, offset) };
        Finish(body.CreateFixture(shape));
    }
}

/// <summary>A convex polygon through <see cref="Points"/> (local XY, at most eight; a concave outline uses its hull).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    public Vector2[] Points
    {
        get => _points;
        set
        {
            // Null is stored as an empty array, so Outline and the length test need no null check.
            _points = value ?? [];
            GeometryChanged();
        }
    }

    internal override IEnumerable<Vector2> Outline() => _points;

    internal override void BuildFixtures(Body body, Vector2 scale, float angle, Vector2 offset)
    {
        // Fewer than three points enclose no area, so the collider stays registered but has no
        // fixture.
        if (_points.Length < 3)
            return;
        Finish(body.CreateFixture(new PolygonShape(PlacedPolygon(_points, scale, angle, offset), 1f)));
    }
}
