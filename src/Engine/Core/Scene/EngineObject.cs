using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Markers that keep an object out of saving and clean-up.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = 52,
    HideAndDontSave = 61,
}

/// <summary>
/// Base of scene objects, components and assets: a name, an instance id and a destroyed state.
/// </summary>
/// <remarks>
/// Equality is reference equality; a destroyed object stays a valid reference. Test liveness with
/// <see cref="IsAlive"/> (false for null or destroyed) or <see cref="IsDestroyed"/>.
/// </remarks>
public abstract class EngineObject
{
    private static int s_nextId;
    private string _name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    /// <summary>Unique per object for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (deferred destroys count from the end of their frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public HideFlags HideFlags { get; set; }

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the frame, or <paramref name="delay"/> seconds of scaled time later.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        MainThread.Assert();
        if (obj is null || obj.IsDestroyed)
            return;
        EngineWorld.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once, within this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        MainThread.Assert();
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Copies a scene object (with its whole tree), a component (with its object's tree) or a copyable asset.</summary>
    /// <remarks>
    /// The copy of a tree keeps the original's local position, rotation and scale under <paramref name="parent"/>
    /// unless <paramref name="worldPositionStays"/> is true; its root is named after the original with "(Clone)".
    /// References between objects and components inside the tree point into the copy. Creation hooks of the copy
    /// run during the call, after every field has been copied.
    /// </remarks>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        MainThread.Assert();
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        return (T)original.CreateCopy(parent, worldPositionStays);
    }

    /// <summary>Copies an object tree and places the copy's root at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        T copy = Instantiate(original, parent);
        Transform? t = copy switch
        {
            SceneObject so => so.Transform,
            Component c => c.SceneObject.Transform,
            _ => null,
        };
        t?.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Keeps a root scene object (and its tree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        SceneObject? so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null)
            return; // assets are never unloaded by a scene change
        so.MarkDontDestroyOnLoad();
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in creation order, on active objects unless asked otherwise.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineWorld.Current.FindComponents<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineWorld.Current.FindFirstComponent<T>(includeInactive);

    /// <summary>Copies this object; scene objects and components copy their tree, assets override this.</summary>
    protected internal virtual EngineObject CreateCopy(Transform? parent, bool worldPositionStays) =>
        throw new NotSupportedException("Objects of type " + GetType().FullName + " cannot be copied.");

    /// <summary>Destroys at once; scene objects and components run their hooks first.</summary>
    internal virtual void DestroyNow()
    {
        IsDestroyed = true;
        try
        {
            OnDestroyed();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Called once when the object is destroyed; assets release what they hold here.</summary>
    protected virtual void OnDestroyed() { }

    public override string ToString() => Name + " (" + GetType().FullName + ")";
}
