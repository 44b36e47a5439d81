/*
 * Keeps a Jitter world in step with the scene's rigid bodies and colliders. Component changes are
 * only queued in _dirty; Sync later attaches each queued collider to the nearest body above it, or
 * to a static link of its own, and then pulls in transform changes. FixedStep runs Sync, turns
 * pending forces and move targets into velocities, steps the solver, writes awake bodies back and
 * reports contacts. _links holds every live body, and _shapeColliders leads from a Jitter shape
 * back to its collider for ray queries and the contact filter. Once disposed, the world no longer
 * steps and Get returns null.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The 3D simulation of an engine world, on Jitter2: keeps a simulated body per <see cref="Rigidbody"/> and per static
/// collider, exchanges poses with the transforms around each step, and reports contacts and trigger overlaps.
/// </summary>
internal sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private readonly List<BodyLink> _links = new();
    /// <summary>
    /// Keyed by shape id. An entry must go when its shape does, or a query could report a collider
    /// through a dead shape.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    /// <summary>
    /// Colliders waiting for ProcessDirty, each at most once.
    /// </summary>
    private readonly List<Collider> _dirty = new();
    private bool _disposed;

    private PhysicsWorld()
    {
        Jitter = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // Two substeps keep resting stacks steady at the default 0.02 s step.
            SubstepCount = 2,
            SolverIterations = (8, 4),
        };
        Jitter.NarrowPhaseFilter = new ContactFilter(this);
    }

    public World Jitter { get; }

    /// <summary>The current world's physics, or null when nothing has used physics yet.</summary>
    public static PhysicsWorld? Get() =>
        EngineWorld.Current.TryGetService(out PhysicsWorld? w) && w is { _disposed: false } ? w : null;

    public static PhysicsWorld GetOrCreate() => EngineWorld.Current.GetService(() => new PhysicsWorld());

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set
        {
            Jitter.Gravity = value;
            // Sleeping bodies would otherwise float on under a gravity that changed direction.
            foreach (BodyLink l in _links)
                if (l.Owner is not null)
                    l.Body.SetActivationState(true);
        }
    }

    #region Registration

    /// <summary>
    /// The link is stored on the rigidbody before its colliders are queued, because FindOwner
    /// passes over bodies without one. A second call for a linked body does nothing.
    /// </summary>
    public void AddBody(Rigidbody rb)
    {
        if (rb.Link is not null)
            return;
        RigidBody body = Jitter.CreateRigidBody();
        var link = new BodyLink(this, body, rb, null);
        rb.Link = link;
        _links.Add(link);
        link.ApplySettings();
        link.SyncFromTransform();
        // Colliders below the new body (down to another body) now move with it.
        foreach (Collider c in rb.SceneObject.GetComponentsInChildren<Collider>())
            if (c.Registered)
                ColliderChanged(c);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.Link is not { } link)
            return;
        // Cleared first, so that the colliders queued below can no longer find this body as their
        // owner.
        rb.Link = null;
        // Iterates over a copy, since Detach removes each collider from the list.
        foreach (Collider c in link.Colliders.ToArray())
        {
            Detach(c);
            if (c.Registered)
                ColliderChanged(c); // joins a body further up, or becomes static
        }
        DropLink(link);
    }

    /// <summary>
    /// Only queues the collider; the choice of body waits for the next Sync, so several changes in
    /// one frame cost one pass. The current link is marked too, so its shapes are rebuilt even if
    /// the owner stays the same.
    /// </summary>
    public void ColliderChanged(Collider c)
    {
        c.Registered = true;
        if (!_dirty.Contains(c))
            _dirty.Add(c);
        c.Link?.MarkShapesDirty();
    }

    /// <summary>
    /// Leaves the queue before detaching, so a later Sync cannot attach the collider again.
    /// </summary>
    public void RemoveCollider(Collider c)
    {
        c.Registered = false;
        _dirty.Remove(c);
        Detach(c);
        ForgetPairs(c);
    }

    /// <summary>
    /// Unhooks a collider from its link and forgets its shapes. A static link exists for its one
    /// collider and is dropped with it; a rigidbody's link lives on and rebuilds from the colliders
    /// that remain.
    /// </summary>
    private void Detach(Collider c)
    {
        if (c.Link is not { } link)
            return;
        c.Link = null;
        link.Colliders.Remove(c);
        foreach (RigidBodyShape s in c.Shapes)
            ForgetShape(s);
        c.Shapes.Clear();
        if (link.StaticCollider == c)
            DropLink(link);
        else
            link.MarkShapesDirty();
    }

    private void DropLink(BodyLink link)
    {
        if (link.IsRemoved)
            return;
        // Set before the rest, so a repeated call returns early and the Jitter body is removed
        // once.
        link.IsRemoved = true;
        foreach (RigidBodyShape s in link.Body.Shapes)
            ForgetShape(s);
        _links.Remove(link);
        if (!_disposed)
            Jitter.Remove(link.Body);
    }

    private void Attach(Collider c, BodyLink link)
    {
        c.Link = link;
        // Keeps the list sorted by Order: with 1, 4 and 7 present, a collider of order 5 goes in
        // at index 2, before the 7.
        int at = link.Colliders.FindIndex(o => o.Order > c.Order);
        if (at < 0)
            link.Colliders.Add(c);
        else
            link.Colliders.Insert(at, c);
        link.MarkShapesDirty();
    }

    /// <summary>
    /// Walks from the collider's own object towards the root, so the nearest linked body wins. Null
    /// means the collider is static.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { Link: not null })
                return rb;
        }
        return null;
    }

    public void RememberShape(RigidBodyShape shape, Collider c) => _shapeColliders[shape.ShapeId] = c;

    public void ForgetShape(RigidBodyShape shape) => _shapeColliders.Remove(shape.ShapeId);

    public Collider? ColliderOf(RigidBodyShape shape) => _shapeColliders.GetValueOrDefault(shape.ShapeId);

    #endregion

    #region Synchronisation

    /// <summary>Brings the simulation up to date with the scene: attachments, moved transforms, changed geometry.</summary>
    public void Sync()
    {
        // Queued colliders go first, because this may create links, which the loop below must then
        // place and build.
        if (_dirty.Count > 0)
            ProcessDirty();
        foreach (BodyLink link in _links)
            link.SyncFromTransform();
    }

    private void ProcessDirty()
    {
        // The queue is copied and emptied before the work starts, so anything queued during the
        // loop waits for the next pass instead of disturbing this one.
        Collider[] batch = _dirty.OrderBy(c => c.Order).ToArray();
        _dirty.Clear();
        foreach (Collider c in batch)
        {
            if (!c.Registered || !c.IsActiveAndEnabled)
                continue;
            Rigidbody? owner = FindOwner(c);
            // A linked rigidbody above takes precedence; failing that, a collider that already has
            // its own static link keeps it. Null asks for a new static link.
            BodyLink? target = owner?.Link ?? (c.Link is { StaticCollider: not null } own && own.StaticCollider == c ? own : null);
            if (target is not null && c.Link == target)
            {
                target.MarkShapesDirty();
                continue;
            }
            // Must come before the new link is made: detaching a formerly static collider also
            // drops its old body.
            Detach(c);
            if (target is null)
            {
                target = new BodyLink(this, Jitter.CreateRigidBody(), null, c);
                target.ApplySettings();
                _links.Add(target);
            }
            Attach(c, target);
        }
    }

    #endregion

    #region Stepping

    void IFrameSystem.FixedStep(float dt)
    {
        if (_disposed)
            return;
        Sync();
        foreach (BodyLink link in _links)
        {
            if (link.Owner is { } rb)
                PrepareBody(link, rb, dt);
        }
        _triggerNow.Clear();
        // The false argument keeps Jitter on the calling thread, so the contact filter can use
        // this world's collections without locks.
        Jitter.Step(dt, false);
        foreach (BodyLink link in _links)
        {
            // Static links have no owner to write to, and sleeping bodies are skipped so that
            // their transforms do not change.
            if (link.Owner is not null && link.Body.IsActive)
                link.WriteToTransform();
        }
        ReportContacts();
    }

    /// <summary>
    /// Sets the body's velocity for the coming step and records it, with the position, before the
    /// solver changes either. Targets and pending forces are used up here, so they act in one step
    /// only.
    /// </summary>
    private void PrepareBody(BodyLink link, Rigidbody rb, float dt)
    {
        RigidBody body = link.Body;
        link.ApplyDamping(dt);
        if (rb.IsKinematic)
        {
            // A kinematic body moves at the velocity that brings it to its target within this step, else stays.
            Vector3 v = Vector3.Zero, w = Vector3.Zero;
            // A target 1 unit away with a step of 0.02 s gives a velocity of 50 units per second.
            if (rb.MoveTarget is { } target)
                v = (target - (Vector3)body.Position) / dt;
            if (rb.TurnTarget is { } turn)
                w = AngularVelocityTowards(body.Orientation, turn, dt);
            rb.MoveTarget = null;
            rb.TurnTarget = null;
            // Written even when zero, so a kinematic body without a new target stops instead of
            // drifting on at the last step's velocity.
            body.Velocity = v;
            body.AngularVelocity = w;
            if (v != Vector3.Zero || w != Vector3.Zero)
                WakeTouching(body);
            // Forces added to a kinematic body are discarded, not saved for when it becomes
            // dynamic.
            rb.ClearPending();
            link.StepVelocity = v;
            link.StepPosition = body.Position;
            return;
        }
        // A dynamic body is teleported through its transform, and the sync then carries the new
        // pose to the Jitter body.
        if (rb.MoveTarget is not null || rb.TurnTarget is not null)
        {
            Transform t = rb.Transform;
            if (rb.TurnTarget is { } turn)
                t.Rotation = turn;
            if (rb.MoveTarget is { } target)
                t.Position = target;
            rb.MoveTarget = null;
            rb.TurnTarget = null;
            link.SyncFromTransform();
        }
        if (rb.HasPending)
        {
            float invMass = 1f / rb.Mass;
            // Force and acceleration scale with the step, impulse and velocity change do not. For
            // a mass of 2 and a step of 0.02 s, a force of 10 adds 0.1, an impulse of 10 adds 5
            // and a velocity change of 10 adds 10.
            Vector3 dv = rb.PendingForce * (invMass * dt) + rb.PendingAcceleration * dt + rb.PendingImpulse * invMass + rb.PendingVelocityChange;
            JVector angular = rb.PendingTorque * dt + rb.PendingAngularImpulse;
            // Torque and angular impulse pass through the world-space inverse inertia; the other
            // two already are changes of angular motion and skip it.
            Vector3 dw = (Vector3)JVector.Transform(angular, body.Data.InverseInertiaWorld)
                         + rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
            rb.ClearPending();
            if (dv != Vector3.Zero)
                body.Velocity = (Vector3)body.Velocity + dv;
            if (dw != Vector3.Zero)
                body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        }
        link.StepVelocity = body.Velocity;
        link.StepPosition = body.Position;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the short way
        // round, so a turn of 270 degrees becomes 90 degrees the other way.
        if (delta.W < 0)
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // With almost no turn left there is no axis to divide out.
        if (sinHalf < 1e-9f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        // Unit axis times angle over time: 90 degrees in 0.02 s is about 78.5 radians per second.
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    // A moving kinematic body must wake what rests on it, or it would slide away underneath.
    private static void WakeTouching(RigidBody body)
    {
        foreach (Arbiter a in body.Contacts)
        {
            // The body can be on either side of the arbiter, so the other one has to be picked
            // out.
            RigidBody other = a.Body1 == body ? a.Body2 : a.Body1;
            if (!other.IsActive && other.MotionType == MotionType.Dynamic)
                other.SetActivationState(true);
        }
    }

    #endregion

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set first, so a repeated call returns at once and any DropLink from here on leaves the
        // Jitter world alone.
        _disposed = true;
        foreach (BodyLink l in _links)
        {
            l.IsRemoved = true;
            // With the link gone, the rigidbody falls back on its stored velocities and its
            // transform.
            if (l.Owner is { } rb)
                rb.Link = null;
            foreach (Collider c in l.Colliders)
            {
                c.Link = null;
                c.Shapes.Clear();
            }
        }
        _links.Clear();
        _shapeColliders.Clear();
        Jitter.Dispose();
    }

    void IFrameSystem.Shutdown() => Dispose();

    // The solver keeps one friction and one bounce per shape pair; they are set from both materials before the pair's
    // first contact is solved (the arbiter is made here, ahead of the narrow phase registering the contact).
    private void ApplyMaterials(RigidBodyShape shapeA, RigidBodyShape shapeB, Collider a, Collider b)
    {
        // A pair that already has an arbiter keeps its values, so a changed material takes effect
        // only once the pair gets a new one.
        if (Jitter.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out Arbiter? _))
            return;
        Jitter.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out Arbiter arbiter);
        PhysicsMaterial ma = a.EffectiveMaterial, mb = b.EffectiveMaterial;
        // Taken by reference, because writes to a copy would never reach the solver.
        ref ContactData cd = ref arbiter.Handle.Data;
        cd.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        cd.Restitution = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
    }

    /// <summary>
    /// Called by Jitter for each shape pair found touching during a step. Returning true keeps the
    /// contact for the solver; false drops it, which lets bodies pass through triggers.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            Collider? a = world.ColliderOf(shapeA), b = world.ColliderOf(shapeB);
            // Shapes without a known collider collide with Jitter's own settings.
            if (a is null || b is null)
                return true;
            if (!a.IsTrigger && !b.IsTrigger)
            {
                world.ApplyMaterials(shapeA, shapeB, a, b);
                return true;
            }
            // A negative penetration means the shapes are still apart, which does not count as an
            // overlap.
            if (penetration >= 0)
                world.NoteTriggerOverlap(a, b);
            return false;
        }
    }
}
