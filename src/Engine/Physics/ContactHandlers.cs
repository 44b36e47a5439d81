namespace Engine.Physics;

// Contact events, delivered after the physics step in which they happened to the active and enabled behaviours of the
// collider's object and, when the collider belongs to a body on another object, of the body's object.
// Stay events are not sent while every body of the pair sleeps.

/// <summary>A collider of this object started touching another collider.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>A collider of this object is still touching another collider.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>A collider of this object stopped touching another collider.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>A collider started overlapping a trigger, or a trigger of this object started overlapping a collider.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
