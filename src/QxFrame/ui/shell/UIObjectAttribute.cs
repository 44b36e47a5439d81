namespace QxFrame;

/// <summary>
/// Marks a UI object property: when its owner binds (<see cref="QxUIBehaviour.InitObjectProperty(object, Engine.SceneObject)"/>),
/// the property is set to the object named <see cref="ObjectName"/>, or to that object's component of the property's type.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class UIObjectAttribute : Attribute
{
    public UIObjectAttribute(string objectName) => ObjectName = objectName;

    /// <summary>The name of the object (a child, or a "/"-separated path) the property is bound to.</summary>
    public string ObjectName { get; set; }
}
