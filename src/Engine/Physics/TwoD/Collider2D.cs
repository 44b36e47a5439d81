using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// A 2D collision area in the object's XY plane. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on its
/// object or an ancestor; without one it is static. Shapes follow the object's X and Y scale and its turn about Z.
/// </summary>
public abstract class Collider2D : Behaviour, ITransformParentChangedHandler
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector2 _offset;
    [SerializeField] private PhysicsMaterial2D? _sharedMaterial;

    [NonSerialized] internal BodyLink2D? Link;
    [NonSerialized] internal readonly List<Fixture> Fixtures = new(1);
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal (Vector2 Offset, float Angle, Vector2 Scale) Synced;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>Offset of the shape in the object's local XY plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            GeometryChanged();
        }
    }

    /// <summary>The surface material; null means friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            GeometryChanged();
        }
    }

    internal PhysicsMaterial2D EffectiveMaterial => EngineObject.IsAlive(_sharedMaterial) ? _sharedMaterial : PhysicsMaterial2D.Default;

    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (!IsActiveAndEnabled)
                return null;
            PhysicsWorld2D.Get()?.Sync();
            return Link?.Owner;
        }
    }

    /// <summary>World box of the shape (z of the object's position, no depth); empty when disabled or inactive.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsActiveAndEnabled)
                return default;
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            foreach (Vector2 p in Outline())
            {
                Vector3 w = Vector3.Transform(new Vector3(p + _offset, 0), m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            var b = new Bounds();
            if (float.IsFinite(min.X))
                b.SetMinMax(min, max);
            return b;
        }
    }

    protected override void OnEnable() => PhysicsWorld2D.GetOrCreate().ColliderChanged(this);

    protected override void OnDisable() => PhysicsWorld2D.Get()?.RemoveCollider(this);

    void ITransformParentChangedHandler.OnTransformParentChanged() => PhysicsWorld2D.Get()?.ColliderChanged(this);

    protected void GeometryChanged()
    {
        if (Registered)
            PhysicsWorld2D.Get()?.ColliderChanged(this);
    }

    /// <summary>Points around the shape in local space, before the offset (for bounds; circles give a box).</summary>
    internal abstract IEnumerable<Vector2> Outline();

    /// <summary>Adds the collider's fixtures to <paramref name="body"/>, placed by the collider object's pose in the body's frame.</summary>
    internal abstract void BuildFixtures(Body body, Vector2 scale, float angle, Vector2 offset);

    /// <summary>A point of local space in the body's frame.</summary>
    internal static AVector2 Place(Vector2 local, Vector2 scale, float angle, Vector2 offset)
    {
        Vector2 p = local * scale;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new AVector2(offset.X + c * p.X - s * p.Y, offset.Y + s * p.X + c * p.Y);
    }

    internal Vertices PlacedPolygon(IEnumerable<Vector2> points, Vector2 scale, float angle, Vector2 offset)
    {
        var v = new Vertices();
        foreach (Vector2 p in points)
            v.Add(Place(p + _offset, scale, angle, offset));
        if (!v.IsCounterClockWise())
            v.Reverse();
        return v;
    }

    internal void Finish(Fixture f)
    {
        PhysicsMaterial2D m = EffectiveMaterial;
        f.IsSensor = _isTrigger;
        f.Friction = m.Friction;
        f.Restitution = m.Bounciness;
        f.Tag = this;
        Fixtures.Add(f);
    }
}
