using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One simulated body: a <see cref="Rigidbody"/> with the colliders it owns, or a lone static collider. Keeps the pose
/// last exchanged with the transform, so that a move by code shows as a difference.
/// </summary>
internal sealed class BodyLink
{
    private readonly PhysicsWorld _world;
    private bool _shapesDirty = true;
    private bool _massDirty = true;
    private (float Dt, float Drag, float AngularDrag) _damping = (-1, 0, 0);

    public BodyLink(PhysicsWorld world, RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        _world = world;
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        Transform = owner?.Transform ?? staticCollider!.Transform;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>The body component, or null for a static collider's own body.</summary>
    public Rigidbody? Owner { get; }

    public Collider? StaticCollider { get; }

    public Transform Transform { get; }

    public readonly List<Collider> Colliders = new(2);

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedScale;

    /// <summary>Velocity as the body entered the current step (reported with the contacts of that step).</summary>
    public Vector3 StepVelocity;

    /// <summary>Position as the body entered the current step.</summary>
    public Vector3 StepPosition;

    public bool IsStatic => Owner is null;

    public bool IsRemoved;

    public void MarkShapesDirty() => _shapesDirty = true;

    public void MarkMassDirty() => _massDirty = true;

    /// <summary>Copies the body component's settings onto the simulated body.</summary>
    public void ApplySettings()
    {
        if (Owner is not { } rb)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        MotionType type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != type)
        {
            Body.MotionType = type;
            if (type == MotionType.Dynamic)
                _massDirty = true;
        }
        Body.AffectedByGravity = rb.UseGravity;
        Body.AllowedMotion = ToMotionAxes(rb.Constraints);
        float speed = MathF.Sqrt(2f * rb.SleepThreshold);
        Body.DeactivationThreshold = (speed, speed);
        Body.DeactivationTime = TimeSpan.FromSeconds(0.5);
        Body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Teleports the body to its transform when the transform moved since the last exchange; rebuilds shapes as needed.</summary>
    public void SyncFromTransform()
    {
        Transform t = Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        Vector3 scale = t.LossyScale;
        if (scale != SyncedScale)
            _shapesDirty = true;
        if (pos != SyncedPosition || rot != SyncedRotation)
        {
            Body.Position = pos;
            Body.Orientation = Quaternion.Normalize(rot);
            SyncedPosition = pos;
            SyncedRotation = rot;
            if (Owner is not null)
                Body.SetActivationState(true);
        }
        if (!_shapesDirty && Owner is not null)
        {
            // A collider on a child object that moved relative to the body changes the body's shape.
            foreach (Collider c in Colliders)
            {
                if (c.Transform == t)
                    continue;
                (Vector3 offset, Quaternion turn, Vector3 s) = RelativePlacement(c);
                if (offset != c.SyncedOffset || turn != c.SyncedTurn || s != c.SyncedScale)
                {
                    _shapesDirty = true;
                    break;
                }
            }
        }
        if (_shapesDirty)
            RebuildShapes(scale);
        if (_massDirty)
            ApplyMass();
    }

    private (Vector3 Offset, Quaternion Turn, Vector3 Scale) RelativePlacement(Collider c)
    {
        Transform body = Transform;
        if (c.Transform == body)
            return (Vector3.Zero, Quaternion.Identity, body.LossyScale);
        // Composed from the local placements below the body, so that it stays exactly the same while the body moves.
        Vector3 offset = Vector3.Zero;
        Quaternion turn = Quaternion.Identity;
        for (Transform? t = c.Transform; t is not null && t != body; t = t.Parent)
        {
            offset = t.LocalPosition + Vector3.Transform(t.LocalScale * offset, t.LocalRotation);
            turn = t.LocalRotation * turn;
        }
        return (offset * body.LossyScale, Quaternion.Normalize(turn), c.Transform.LossyScale);
    }

    private void RebuildShapes(Vector3 scale)
    {
        _shapesDirty = false;
        SyncedScale = scale;
        foreach (Collider c in Colliders)
        {
            foreach (RigidBodyShape s in c.Shapes)
                _world.ForgetShape(s);
            c.Shapes.Clear();
        }
        if (Body.Shapes.Count > 0)
            Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var all = new List<RigidBodyShape>();
        foreach (Collider c in Colliders)
        {
            (Vector3 offset, Quaternion turn, Vector3 s) = RelativePlacement(c);
            c.SyncedOffset = offset;
            c.SyncedTurn = turn;
            c.SyncedScale = s;
            try
            {
                c.BuildShapes(s, turn, offset, c.Shapes);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning("The collider " + c + " could not be built and is left out: " + e.Message);
                c.Shapes.Clear();
            }
            foreach (RigidBodyShape shape in c.Shapes)
                _world.RememberShape(shape, c);
            all.AddRange(c.Shapes);
        }
        if (all.Count > 0)
            Body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        ApplySurface();
        _massDirty = true;
    }

    /// <summary>The body's own friction and bounce, from its first solid collider (contacts combine both sides' materials).</summary>
    private void ApplySurface()
    {
        foreach (Collider c in Colliders)
        {
            if (c.IsTrigger)
                continue;
            PhysicsMaterial m = c.EffectiveMaterial;
            Body.Friction = m.DynamicFriction;
            Body.Restitution = m.Bounciness;
            return;
        }
    }

    private void ApplyMass()
    {
        _massDirty = false;
        if (Owner is not { } rb || Body.MotionType != MotionType.Dynamic)
            return;
        // Inertia of the solid shapes only; triggers carry no mass.
        var inertia = new JSymmetricMatrix();
        float volume = 0;
        foreach (Collider c in Colliders)
        {
            if (c.IsTrigger)
                continue;
            foreach (RigidBodyShape s in c.Shapes)
            {
                s.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
                if (!float.IsFinite(sm) || sm <= 0)
                    continue;
                inertia += si;
                volume += sm;
            }
        }
        try
        {
            if (volume > 0)
                Body.SetMassInertia(inertia * (rb.Mass / volume), rb.Mass, false);
            else
                Body.SetMassInertia(rb.Mass);
        }
        catch (ArgumentException)
        {
            // A flat or degenerate shape has no invertible inertia: fall back to a unit ball's.
            Body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * rb.Mass * 0.25f), rb.Mass, false);
        }
    }

    /// <summary>Sets the damping for this step length from the drags.</summary>
    public void ApplyDamping(float dt)
    {
        if (Owner is not { } rb)
            return;
        var key = (dt, rb.Drag, rb.AngularDrag);
        if (key == _damping)
            return;
        _damping = key;
        Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    /// <summary>Writes the body's pose to the transform after a step (awake, moving bodies only).</summary>
    public void WriteToTransform()
    {
        Transform t = Transform;
        Vector3 p = Body.Position;
        Quaternion q = Body.Orientation;
        t.SetPositionAndRotation(p, q);
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
    }

    public void Sleep()
    {
        if (Body.Island is { } island && Owner is not null)
            _world.Jitter.ForceSleepIsland(island);
    }
}
