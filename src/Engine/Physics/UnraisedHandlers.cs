using System.Numerics;

namespace Engine.Physics;

// Events of physics features this engine does not have (joints, particle collisions, character controllers). The
// interfaces exist so components can declare the handlers; nothing raises them.

/// <summary>A joint on this object broke under a force. Never raised: the engine has no joints.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float breakForce);
}

/// <summary>A particle hit this object or another. Never raised: the engine has no particle collisions.</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(SceneObject other);
}

/// <summary>This object's character controller hit a collider while moving. Never raised: the engine has no character controllers.</summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}

/// <summary>What a character controller hit while moving.</summary>
public sealed class ControllerColliderHit
{
    public ControllerColliderHit(Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 MoveDirection { get; }
    public float MoveLength { get; }
}
