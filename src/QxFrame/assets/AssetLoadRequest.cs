using Engine;

namespace QxFrame;

/// <summary>
/// One load that the asset service queues and runs in one of its slots. The service only starts it
/// (<see cref="RequestLoad"/>), tells it how it ended (<see cref="OnLoadSuccessful"/>, <see cref="OnLoadFailed"/>) and
/// asks it to deliver its callbacks (<see cref="DoDoneAction"/>); what is loaded and who is told lives in the derived
/// requests. Main thread only.
/// </summary>
public class AssetLoadRequest
{
    public string AssetBundlePath = "";

    /// <summary>The asset's name in the bundle; the empty text for bundle requests.</summary>
    public string? AssetName;

    /// <summary>The type loaded; the engine's object base for bundle requests.</summary>
    public Type AssetType = typeof(EngineObject);

    /// <summary>The running load operation; set by the service when the load starts, cleared when it has ended.</summary>
    public AssetBundleLoadAssetOperation? mLoadOperation;

    /// <summary>The operation of the last successful load, kept until the request is disposed.</summary>
    public AssetBundleLoadAssetOperation? mLoadedOperation;

    protected bool _isDone;

    /// <summary>Where the service holds the request now (joining finds pending loads by it).</summary>
    internal RequestPlace Place;

    /// <summary>The request's node in the service's background list while it waits there.</summary>
    internal LinkedListNode<AssetLoadRequest>? BackgroundNode;

    /// <summary>When the service started the request's load, in real seconds (the load time-out counts from it).</summary>
    internal float StartedAt;

    /// <summary>True once a load has ended.</summary>
    public bool Done => _isDone;

    public void SetUp(string assetBundleName, string? assetName, Type assetType)
    {
        AssetBundlePath = assetBundleName;
        AssetName = assetName;
        AssetType = assetType;
    }

    /// <summary>Adds an object callback; returns the token that removes it.</summary>
    /// <exception cref="NotSupportedException">This kind of request takes no object callbacks.</exception>
    public virtual object AddObjectCallback(AssetLoadCallback<EngineObject> callback) =>
        throw new NotSupportedException("current asset load not support object callback");

    /// <exception cref="NotSupportedException">This kind of request takes no object callbacks.</exception>
    public virtual void RemoveObjectCallback(object token) =>
        throw new NotSupportedException("current asset load not support object callback");

    /// <summary>Told that the started operation reports done.</summary>
    public virtual void OnLoadSuccessful() { }

    /// <summary>Told that no operation could be started, or that it ran out of time.</summary>
    public virtual void OnLoadFailed() { }

    public virtual void Dispose() { }

    /// <summary>Delivers the waiting callbacks.</summary>
    public virtual void DoDoneAction() { }

    /// <summary>Starts the load: the bundle manager's <see cref="AssetBundleManager.LoadAssetAsync"/>.</summary>
    public virtual AssetBundleLoadAssetOperation? RequestLoad() =>
        AssetBundleManager.LoadAssetAsync(AssetBundlePath, AssetName, AssetType);

    public virtual void RequestUnloadAssetbundle() { }

    /// <summary>
    /// Adds <paramref name="callback"/> through an object callback that converts what was loaded to a
    /// <typeparamref name="T"/>: a scene object gives its <typeparamref name="T"/> component, a component its scene object
    /// or sibling component. A failed load (no object) reaches it as none; an object that fits in no way raises
    /// "AssetLoad Callback type mismatch", which the delivery logs.
    /// </summary>
    public object AddCallback<T>(AssetLoadCallback<T> callback) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddObjectCallback((obj, path) => callback(Convert<T>(obj), path));
    }

    private static T? Convert<T>(EngineObject? obj) where T : EngineObject
    {
        if (obj is T t)
            return t;
        if (obj is null)
            return null;
        bool wantsComponent = typeof(Component).IsAssignableFrom(typeof(T));
        if (obj is SceneObject so)
            return wantsComponent ? so.GetComponent(typeof(T)) as T : null;
        if (obj is not Component c)
            throw new InvalidOperationException("AssetLoad Callback type mismatch");
        if (typeof(T) == typeof(SceneObject))
            return c.SceneObject as T;
        return wantsComponent ? c.GetComponent(typeof(T)) as T : null;
    }
}

/// <summary>Where the asset service holds a request.</summary>
internal enum RequestPlace
{
    None,
    Foreground,
    Background,
    Slot,
}
