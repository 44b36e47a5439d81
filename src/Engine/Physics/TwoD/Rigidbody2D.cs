using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the 2D simulation (the XY plane, turning about Z), with the 2D colliders on the object and
/// below it. Works as <see cref="Rigidbody"/> does: steps in the fixed steps after the fixed updates, writes the
/// object's position (x, y; z kept) and its turn about Z after each step while awake, and teleports when code moves the
/// transform. Angles are in degrees.
/// </summary>
[DisallowMultipleComponent]
public sealed class Rigidbody2D : Behaviour
{
    [SerializeField] private RigidbodyType2D _bodyType;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private bool _freezeRotation;

    [NonSerialized] internal BodyLink2D? Link;
    [NonSerialized] internal Vector2? MoveTarget;
    [NonSerialized] internal float? TurnTarget;
    [NonSerialized] private Vector2 _storedVelocity;
    [NonSerialized] private float _storedAngularVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            Link?.ApplySettings();
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive.");
            Link?.MarkShapesDirty();
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            Link?.ApplySettings();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            Link?.ApplySettings();
        }
    }

    /// <summary>Multiplier of the world's 2D gravity for this body (1 at start, 0 for none).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            Link?.ApplySettings();
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Link?.ApplySettings();
        }
    }

    public Vector2 Velocity
    {
        get => Link is { } l ? BodyLink2D.ToNumerics(l.Body.LinearVelocity) : _storedVelocity;
        set
        {
            if (Link is { } l)
                l.Body.LinearVelocity = BodyLink2D.ToAether(value);
            else
                _storedVelocity = value;
        }
    }

    /// <summary>Degrees per second, counter-clockwise seen from −Z.</summary>
    public float AngularVelocity
    {
        get => Link is { } l ? l.Body.AngularVelocity * (180f / MathF.PI) : _storedAngularVelocity;
        set
        {
            if (Link is { } l)
                l.Body.AngularVelocity = value * (MathF.PI / 180f);
            else
                _storedAngularVelocity = value;
        }
    }

    public Vector2 Position
    {
        get
        {
            if (Link is not { } l)
                return new Vector2(Transform.Position.X, Transform.Position.Y);
            l.SyncFromTransform();
            return BodyLink2D.ToNumerics(l.Body.Position);
        }
        set
        {
            Transform.Position = new Vector3(value, Transform.Position.Z);
            Link?.SyncFromTransform();
        }
    }

    /// <summary>The turn about Z in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (Link is not { } l)
                return BodyLink2D.AngleOf(Transform.Rotation) * (180f / MathF.PI);
            l.SyncFromTransform();
            return l.Body.Rotation * (180f / MathF.PI);
        }
        set
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
            Link?.SyncFromTransform();
        }
    }

    public bool IsSleeping() => Link is { } l && !l.Body.Awake;

    public void Sleep()
    {
        if (Link is { } l)
            l.Body.Awake = false;
    }

    public void WakeUp()
    {
        if (Link is { } l)
            l.Body.Awake = true;
    }

    /// <summary>Adds a force (over the next step) or an impulse through the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Link is not { } l || !float.IsFinite(force.X) || !float.IsFinite(force.Y))
            return;
        if (mode == ForceMode2D.Impulse)
            l.Body.ApplyLinearImpulse(BodyLink2D.ToAether(force));
        else
            l.Body.ApplyForce(BodyLink2D.ToAether(force));
    }

    /// <summary>Adds a torque (newton metres, counter-clockwise positive) or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Link is not { } l || !float.IsFinite(torque))
            return;
        if (mode == ForceMode2D.Impulse)
            l.Body.ApplyAngularImpulse(torque);
        else
            l.Body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to a position in the next step (a kinematic one travels there, pushing what it meets).</summary>
    public void MovePosition(Vector2 position) => MoveTarget = position;

    /// <summary>Turns the body to an angle in degrees in the next step.</summary>
    public void MoveRotation(float angle) => TurnTarget = angle;

    protected override void OnEnable()
    {
        PhysicsWorld2D.GetOrCreate().AddBody(this);
        if (Link is { } l)
        {
            l.Body.LinearVelocity = BodyLink2D.ToAether(_storedVelocity);
            l.Body.AngularVelocity = _storedAngularVelocity * (MathF.PI / 180f);
        }
    }

    protected override void OnDisable()
    {
        if (Link is { } l)
        {
            _storedVelocity = BodyLink2D.ToNumerics(l.Body.LinearVelocity);
            _storedAngularVelocity = l.Body.AngularVelocity * (180f / MathF.PI);
        }
        PhysicsWorld2D.Get()?.RemoveBody(this);
    }
}
