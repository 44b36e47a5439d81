namespace Engine;

/// <summary>A part of a scene object. Components are made only by <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    [ThreadStatic] private static SceneObject? t_pendingOwner;

    protected Component()
    {
        SceneObject = t_pendingOwner ?? throw new InvalidOperationException(
            "Components are created through SceneObject.AddComponent, not with new.");
        t_pendingOwner = null;
        UIRole = ComponentTypeInfo.Get(GetType()).UIRole;
    }

    /// <summary>
    /// The canvas class this component is (a graphic, a mask, …), or none: the canvas walks test every component of
    /// every object they pass each frame, and a field read costs less than a chain of class tests.
    /// </summary>
    internal readonly UIRole UIRole;

    /// <summary>The object this component is on (still set after destruction).</summary>
    public SceneObject SceneObject { get; internal set; }

    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene object's name.</summary>
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Position of this component in the engine's creation order.</summary>
    internal long Order { get; set; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(methodName, argument, requireReceiver);

    /// <summary>Text form: the object's name, a blank and the component's type in parentheses.</summary>
    public override string ToString() => SceneObject.Name + " (" + GetType().FullName + ")";

    internal static T Create<T>(SceneObject owner, Type type) where T : Component
    {
        t_pendingOwner = owner;
        try
        {
            var component = (T)(Activator.CreateInstance(type, nonPublic: true)
                                ?? throw new EngineException("Could not create a component of type " + type.FullName));
            Engine.UI.UINotices.Count(component, 1);
            return component;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new EngineException("The constructor of " + type.FullName + " failed: " + e.InnerException.Message, e.InnerException);
        }
        finally
        {
            t_pendingOwner = null;
        }
    }

    /// <summary>Called when this component is destroyed on its own or with its object, after the hooks.</summary>
    internal virtual void Detach() { }

    internal override void DestroyNow() => SceneObject.DestroyComponentNow(this);

    protected internal override EngineObject CreateCopy(Transform? parent, bool worldPositionStays)
    {
        var map = ObjectCopier.CopyTree(SceneObject, parent, worldPositionStays);
        return map[this];
    }
}
