using System.Numerics;

namespace Engine.Physics;

/// <summary>How a 2D body moves: by the simulation, only by code, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

/// <summary>How <see cref="Rigidbody2D.AddForce"/> reads its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force over the next step.</summary>
    Force = 0,

    /// <summary>An instant impulse (mass × change of velocity).</summary>
    Impulse = 1,
}

/// <summary>Surface of a 2D collider. Touching colliders use the square root of the product of their frictions and the larger bounciness.</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    internal static readonly PhysicsMaterial2D Default = new("Default");

    private float _friction = 0.4f;
    private float _bounciness;

    public PhysicsMaterial2D(string name = "") => Name = name;

    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(0, value);
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>One point of a 2D contact, seen from the collider that receives the event.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        Point = point;
        Normal = normal;
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position (x, y) of the contact.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>This side's collider.</summary>
    public Collider2D Collider { get; }

    public Collider2D OtherCollider { get; }
}

/// <summary>The record of a 2D contact made for one side: <see cref="Collider"/> is the other collider.</summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts;

    internal Collision2D(Collider2D self, Collider2D other, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        OtherCollider = self;
        Collider = other;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider2D Collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Velocity of the other side relative to this one (other − this) as the step began.</summary>
    public Vector2 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    public ContactPoint2D[] Contacts => (ContactPoint2D[])_contacts.Clone();

    public ContactPoint2D GetContact(int index) => _contacts[index];
}

/// <summary>Where a 2D ray met a collider; <see cref="Collider"/> is null in a default (no hit) value.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    public Vector2 Point { get; }

    public Vector2 Normal { get; }

    public float Distance { get; }

    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}
