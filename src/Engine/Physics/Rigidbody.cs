using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation: the colliders on the object and below it (down to another body) move
/// with it as one rigid shape. Gravity, forces, contacts and the constraints move a dynamic body; a kinematic one moves
/// only where code puts it (<see cref="MovePosition"/> pushes what it meets, setting the transform teleports).
/// </summary>
/// <remarks>
/// The simulation runs in the fixed steps of the frame, after the fixed updates. Forces added before a step act in that
/// step. After the step the object's world position and rotation are set from the body; a body that sleeps is not
/// written, so its transform keeps exactly the same values. Moving the transform by code teleports the body at the next
/// step or query. A disabled body, or one on an inactive object, is out of the simulation (its colliders become static,
/// or join a body further up).
/// </remarks>
[DisallowMultipleComponent]
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private float _sleepThreshold = 0.005f;
    [SerializeField] private CollisionDetectionMode _collisionDetectionMode;

    [NonSerialized] internal BodyLink? Link;
    [NonSerialized] internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    [NonSerialized] internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;
    [NonSerialized] internal bool HasPending;
    [NonSerialized] internal Vector3? MoveTarget;
    [NonSerialized] internal Quaternion? TurnTarget;
    [NonSerialized] private Vector3 _storedVelocity, _storedAngularVelocity;

    /// <summary>Mass in kilograms (positive). The inertia follows the shape of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive.");
            Link?.MarkMassDirty();
        }
    }

    /// <summary>Linear drag per second: each step keeps 1 − drag × step of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0, value);
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved by code only; forces, gravity and contacts leave it alone.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>
    /// Mass-normalised kinetic energy (½ v², in m²/s²) below which a body that stays still for half a second falls asleep.
    /// </summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = MathF.Max(0, value);
            Link?.ApplySettings();
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Link is { } l ? (Vector3)l.Body.Velocity : _storedVelocity;
        set
        {
            if (Link is { } l && !_isKinematic)
                l.Body.Velocity = value;
            else
                _storedVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is { } l ? (Vector3)l.Body.AngularVelocity : _storedAngularVelocity;
        set
        {
            if (Link is { } l && !_isKinematic)
                l.Body.AngularVelocity = value;
            else
                _storedAngularVelocity = value;
        }
    }

    /// <summary>The body's world position. Setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get
        {
            if (Link is not { } l)
                return Transform.Position;
            l.SyncFromTransform(); // a move of the transform by code counts at once
            return l.Body.Position;
        }
        set
        {
            Transform.Position = value;
            Link?.SyncFromTransform();
        }
    }

    /// <summary>The body's world rotation. Setting it teleports the body and its object.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Link is not { } l)
                return Transform.Rotation;
            l.SyncFromTransform();
            return l.Body.Orientation;
        }
        set
        {
            Transform.Rotation = value;
            Link?.SyncFromTransform();
        }
    }

    /// <summary>True while the body sleeps (the simulation leaves it alone until something wakes it).</summary>
    public bool IsSleeping() => Link is { } l && !l.Body.IsActive;

    /// <summary>Puts the body, and those resting on it, to sleep at once.</summary>
    public void Sleep() => Link?.Sleep();

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Adds a force (or impulse, or change of velocity) through the centre of mass, acting in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Log.Error("Rigidbody.AddForce on '" + SceneObject.Name + "' ignored a force that is not finite: " + force);
            return;
        }
        switch (mode)
        {
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            default: PendingForce += force; break;
        }
        HasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque about world axes (newton metres; or an angular impulse, or a change of angular velocity).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque.X) || !float.IsFinite(torque.Y) || !float.IsFinite(torque.Z))
        {
            Log.Error("Rigidbody.AddTorque on '" + SceneObject.Name + "' ignored a torque that is not finite: " + torque);
            return;
        }
        switch (mode)
        {
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            default: PendingTorque += torque; break;
        }
        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force through the centre and the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// Moves the body to a world position in the next step. A kinematic body travels there with the velocity that takes
    /// it there in one step, pushing dynamic bodies on its way; a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    /// <summary>Turns the body to a world rotation in the next step (as <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation) => TurnTarget = Quaternion.Normalize(rotation);

    protected override void OnEnable()
    {
        PhysicsWorld.GetOrCreate().AddBody(this);
        if (Link is { } l && !_isKinematic)
        {
            if (_storedVelocity != Vector3.Zero)
                l.Body.Velocity = _storedVelocity;
            if (_storedAngularVelocity != Vector3.Zero)
                l.Body.AngularVelocity = _storedAngularVelocity;
        }
        _storedVelocity = _storedAngularVelocity = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        if (Link is { } l)
        {
            _storedVelocity = l.Body.Velocity;
            _storedAngularVelocity = l.Body.AngularVelocity;
        }
        PhysicsWorld.Get()?.RemoveBody(this);
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }
}
