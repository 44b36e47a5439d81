namespace Engine.Physics;

// 2D contact events, delivered as the 3D ones are (see ContactHandlers.cs).

/// <summary>A 2D collider of this object started touching another 2D collider.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}

public interface ICollisionStay2DHandler
{
    void OnCollisionStay2D(Collision2D collision);
}

public interface ICollisionExit2DHandler
{
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>A 2D collider started overlapping a 2D trigger, or a 2D trigger of this object started overlapping a collider.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}

public interface ITriggerStay2DHandler
{
    void OnTriggerStay2D(Collider2D other);
}

public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}
