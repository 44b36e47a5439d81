using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A 3D collision volume on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// an ancestor; without one it is static. Geometry is given in the object's local space and follows its scale.
/// </summary>
/// <remarks>
/// Changes of the geometry, the trigger flag or the material take effect at the next physics step or query.
/// A disabled collider, or one on an inactive object, takes no part in the simulation or in queries.
/// </remarks>
public abstract class Collider : Behaviour, ITransformParentChangedHandler
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicsMaterial? _material;

    [NonSerialized] internal BodyLink? Link;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new(1);
    [NonSerialized] internal Vector3 SyncedOffset;
    [NonSerialized] internal Quaternion SyncedTurn = Quaternion.Identity;
    [NonSerialized] internal Vector3 SyncedScale;
    [NonSerialized] internal bool Registered;

    /// <summary>A trigger reports overlaps and takes no part in contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The surface material; null means the default one (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            GeometryChanged();
        }
    }

    internal PhysicsMaterial EffectiveMaterial => EngineObject.IsAlive(_material) ? _material : PhysicsMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider (or a disabled one).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsActiveAndEnabled)
                return null;
            PhysicsWorld.Get()?.Sync();
            return Link?.Owner;
        }
    }

    /// <summary>The world-space box around the collider; a zero box at the origin when it is disabled or inactive.</summary>
    public Bounds Bounds => IsActiveAndEnabled ? ComputeWorldBounds() : default;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        PhysicsWorld? w = IsActiveAndEnabled ? PhysicsWorld.Get() : null;
        if (w is null)
            return false;
        w.Sync();
        return w.RaycastCollider(this, ray, maxDistance, out hit);
    }

    protected override void OnEnable() => PhysicsWorld.GetOrCreate().ColliderChanged(this);

    protected override void OnDisable() => PhysicsWorld.Get()?.RemoveCollider(this);

    void ITransformParentChangedHandler.OnTransformParentChanged() => PhysicsWorld.Get()?.ColliderChanged(this);

    /// <summary>Marks the shapes for a rebuild at the next step or query.</summary>
    protected void GeometryChanged()
    {
        if (Registered)
            PhysicsWorld.Get()?.ColliderChanged(this);
    }

    /// <summary>
    /// Builds the collider's shapes in the frame of its body: <paramref name="scale"/> is the collider object's world
    /// scale, <paramref name="turn"/> and <paramref name="offset"/> place the object's origin in the body's frame.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into);

    /// <summary>The world box of the geometry.</summary>
    internal abstract Bounds ComputeWorldBounds();

    /// <summary>Wraps a shape built around the origin so that it sits at <paramref name="offset"/>, turned by <paramref name="turn"/>.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Quaternion turn, Vector3 offset)
    {
        bool turned = !IsIdentity(turn);
        if (!turned && offset == Vector3.Zero)
            return shape;
        Jitter2.LinearMath.JMatrix m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(turn);
        Jitter2.LinearMath.JVector t = offset;
        return new TransformedShape(shape, t, m);
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f && MathF.Abs(q.Z) < 1e-7f;

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>World bounds of the eight corners of a local box.</summary>
    internal Bounds BoxBounds(Vector3 center, Vector3 halfSize)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Vector3 c = Vector3.Transform(center, m);
        // Extent of a transformed box: sum of the absolute axis columns scaled by the half sizes.
        Vector3 ax = new Vector3(m.M11, m.M12, m.M13) * halfSize.X;
        Vector3 ay = new Vector3(m.M21, m.M22, m.M23) * halfSize.Y;
        Vector3 az = new Vector3(m.M31, m.M32, m.M33) * halfSize.Z;
        Vector3 e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c, e * 2f);
    }
}
