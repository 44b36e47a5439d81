using Engine;

namespace QxFrame;

/// <summary>
/// The load of one asset of type <typeparamref name="T"/> into its handle. Request and handle point at each other for
/// the handle's whole life; a later load of the same handle reuses this request.
/// </summary>
/// <remarks>
/// Callbacks wait in a chain and are each called once per load, in the order they were added, with the handle's object
/// and the bundle path. A callback whose receiver is a destroyed engine object is skipped; an exception of one callback
/// is logged and the next is still called. Disposal drops the waiting callbacks unheard.
/// </remarks>
public class TSAssetLoadRequestTyped<T> : AssetLoadRequest where T : EngineObject
{
    private List<AssetLoadCallback<T>>? m_cb;

    /// <summary>The handle this request fills.</summary>
    public LoadedAsset? Asset;

    /// <summary>The waiting callbacks: add appends, remove takes out the last equal entry; none is ignored.</summary>
    public event AssetLoadCallback<T>? CB
    {
        add
        {
            if (value is not null)
                (m_cb ??= new List<AssetLoadCallback<T>>()).Add(value);
        }
        remove
        {
            if (value is null || m_cb is null)
                return;
            int i = m_cb.FindLastIndex(c => c.Equals(value));
            if (i >= 0)
                m_cb.RemoveAt(i);
            if (m_cb.Count == 0)
                m_cb = null;
        }
    }

    /// <summary>Callbacks waiting now.</summary>
    public int CallbackCount => m_cb?.Count ?? 0;

    /// <summary>Sets the names and type, links <paramref name="asset"/> both ways and makes <paramref name="cb"/> the whole chain.</summary>
    public void SetUp(string assetBundleName, string? assetName, AssetLoadCallback<T>? cb, LoadedAsset? asset)
    {
        SetUp(assetBundleName, assetName, typeof(T));
        Asset = asset;
        if (asset is not null)
            asset.LoadRequest = this;
        m_cb = null;
        CB += cb;
    }

    /// <summary>Appends an object callback to the chain; the callback itself is the token.</summary>
    public override object AddObjectCallback(AssetLoadCallback<EngineObject> callback)
    {
        CB += callback;
        return callback;
    }

    /// <exception cref="InvalidCastException">The token is not an object callback.</exception>
    public override void RemoveObjectCallback(object token) => CB -= (AssetLoadCallback<EngineObject>)token;

    /// <summary>
    /// Takes the operation's asset (or, when it gave none, the asset loaded at once from the loaded bundle), gives the
    /// bundle's own reference back, fills the handle and delivers the callbacks.
    /// </summary>
    public override void OnLoadSuccessful()
    {
        _isDone = true;
        T? obj = mLoadOperation?.GetAsset<T>();
        if (!EngineObject.IsAlive(obj))
        {
            obj = null;
            LoadedAssetBundle? bundle = AssetBundleManager.GetLoadedAssetBundle(AssetBundlePath, out _);
            if (bundle is not null && EngineObject.IsAlive(bundle.m_AssetBundle) && !bundle.m_AssetBundle.IsUnloaded && AssetName is not null)
                obj = bundle.m_AssetBundle.LoadAsset(AssetName, typeof(T)) as T;
            if (obj is null)
                Diagnostic.Level_Warn("Asset load successful {0} ,but asset null...", AssetBundlePath);
        }
        UnloadAssetbundle();
        if (Asset is not null)
        {
            Asset.Asset = obj;
            DoDoneAction();
            mLoadedOperation = mLoadOperation;
            mLoadOperation = null;
        }
    }

    /// <summary>Empties the handle's object, delivers the callbacks with none and warns " asset load failed {0} ".</summary>
    public override void OnLoadFailed()
    {
        _isDone = true;
        if (Asset is null)
            return;
        Asset.Asset = null;
        DoDoneAction();
        Diagnostic.Level_Warn(" asset load failed {0} ", AssetBundlePath);
        mLoadOperation = null;
    }

    /// <summary>Calls each waiting callback once with the handle's object; callbacks added meanwhile wait for the next delivery.</summary>
    public override void DoDoneAction()
    {
        List<AssetLoadCallback<T>>? chain = m_cb;
        if (chain is null)
            return;
        m_cb = null;
        T? obj = Asset?.GetAsset<T>();
        if (!EngineObject.IsAlive(obj))
            obj = null;
        foreach (AssetLoadCallback<T> callback in chain)
        {
            if (callback.Target is EngineObject receiver && receiver.IsDestroyed)
                continue;
            try
            {
                callback(obj, AssetBundlePath);
            }
            catch (Exception e)
            {
                Diagnostic.Error("asset load callback exception:" + e.Message + " stack:" + e.StackTrace, true);
            }
        }
    }

    /// <summary>Drops the waiting callbacks and gives back the dependencies' references of the last successful load.</summary>
    public override void Dispose()
    {
        m_cb = null;
        _isDone = false;
        if (mLoadedOperation is not null)
        {
            mLoadedOperation = null;
            AssetBundleManager.UnloadAssetbundleDependencies(AssetBundlePath);
        }
    }

    /// <summary>Gives the bundle's own reference back; its dependencies keep theirs until disposal.</summary>
    public void UnloadAssetbundle() => AssetBundleManager.UnloadAssetBundleSelfOnly(AssetBundlePath);
}
