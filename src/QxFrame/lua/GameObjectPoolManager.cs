using Engine;
using QxFrame;
using QxFrame.Utility;

namespace LuaFramework;

/// <summary>
/// One pool of inactive copies per object template (a component of a template object), so scripts and lists take a
/// ready copy instead of instantiating and give it back instead of destroying it. At most <see cref="TemplateCacheCount"/>
/// templates keep a pool: touching one more clears the pool of the template used longest ago.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class GameObjectPoolManager : QxBehaviour, LRUCache<Component>.ICacheHandler
{
    /// <summary>The most templates that keep a pool (from the scene's content).</summary>
    public int TemplateCacheCount = 16;

    /// <summary>When set, pooled copies also receive the messages "OnPooledAlloc", "OnPooledGet" and "OnPooledRelease".</summary>
    public bool sendPoolMessages;

    private readonly Dictionary<Component, EngineObjectPool<PooledObject>> pools = new();
    private LRUCache<Component>? templateCache;

    int LRUCache<Component>.ICacheHandler.MaxCount => TemplateCacheCount;

    void LRUCache<Component>.ICacheHandler.ReleaseItem(Component value) => ClearPoolOnly(value);

    /// <summary>Templates with a pool now.</summary>
    public int PoolCount => pools.Count;

    protected override void Start()
    {
        base.Start();
        DevLog("Start " + this + " id:" + SceneObject.InstanceId + " TemplateCacheCount:" + TemplateCacheCount);
    }

    /// <summary>A copy of <paramref name="spawner"/>'s object from its pool (made if needed); its component of the template's type.</summary>
    public Component GetObject(Component spawner, IRefDisposable? res) => CheckPool(spawner, res).Get().instance!;

    /// <summary>Makes the pool of <paramref name="spawner"/> if needed and fills it with <paramref name="count"/> copies ahead of use.</summary>
    public void AllocPool(Component spawner, IRefDisposable? res, int count) => CheckPool(spawner, res).Alloc(count);

    /// <summary>Gives the copy <paramref name="go"/> back; a copy whose pool is gone is destroyed.</summary>
    /// <exception cref="InvalidOperationException">Not a copy of this manager ("game object is not a PooledObject").</exception>
    public void ReleaseObject(Component go)
    {
        ArgumentNullException.ThrowIfNull(go);
        PooledObject? pooled = go.SceneObject.GetComponent<PooledObject>();
        if (pooled is null || pooled.manager != this)
            throw new InvalidOperationException("game object is not a PooledObject");
        if (pooled.pool is null || pooled.pool.IsDisposed)
            Destroy(pooled.SceneObject);
        else
            pooled.pool.Release(pooled);
    }

    /// <summary>Drops <paramref name="spawner"/> from the cache and destroys its pool.</summary>
    public void ClearPool(Component spawner)
    {
        DevLog("ClearPool " + spawner + " id:" + spawner.SceneObject.InstanceId);
        templateCache?.Remove(spawner);
        ClearPoolOnly(spawner);
    }

    private void ClearPoolOnly(Component spawner)
    {
        if (!pools.Remove(spawner, out EngineObjectPool<PooledObject>? pool))
            return;
        DevLog("ClearPool.Dispose " + spawner + " id:" + spawner.SceneObject.InstanceId);
        pool.Dispose();
    }

    /// <summary>Disposes every pool and empties the map and the cache.</summary>
    public void ClearAll()
    {
        foreach (EngineObjectPool<PooledObject> pool in pools.Values.ToArray())
            pool.Dispose();
        pools.Clear();
        templateCache?.Clear();
    }

    protected override void OnDestroy()
    {
        ClearAll();
        base.OnDestroy();
    }

    /// <summary>
    /// Gives every pooled copy inside <paramref name="go"/> back to its manager, then destroys <paramref name="go"/>
    /// (at once with <paramref name="immediate"/>) unless it is a pooled copy itself.
    /// </summary>
    public static void DestroyPooledParent(SceneObject? go, bool immediate)
    {
        if (!IsAlive(go))
        {
            Diagnostic.Log("GameObjectPoolManager go is null", true);
            return;
        }
        bool self = false;
        foreach (PooledObject pooled in go.GetComponentsInChildren<PooledObject>(includeInactive: true))
        {
            if (pooled.SceneObject == go)
                self = true;
            if (!pooled.inPool && pooled.manager is { } manager && IsAlive(manager))
                manager.ReleaseObject(pooled);
        }
        if (self)
            return;
        if (immediate)
            DestroyImmediate(go);
        else
            Destroy(go);
    }

    private EngineObjectPool<PooledObject> CheckPool(Component spawner, IRefDisposable? res)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        if (!pools.TryGetValue(spawner, out EngineObjectPool<PooledObject>? pool))
        {
            DevLog("Create Pool " + spawner + " id:" + spawner.SceneObject.InstanceId);
            EngineObjectPool<PooledObject>? created = null;
            created = new EngineObjectPool<PooledObject>(res, () => DoAlloc(spawner, created!), OnObjectGet, OnObjectRelease, OnObjectDestroy);
            pool = created;
            pools[spawner] = pool;
        }
        (templateCache ??= new LRUCache<Component>(this)).Touch(spawner);
        return pool;
    }

    private PooledObject DoAlloc(Component spawner, EngineObjectPool<PooledObject> pool)
    {
        SceneObject copy = Instantiate(spawner.SceneObject);
        copy.SetActive(false);
        copy.Transform.SetParent(Transform, false);
        PooledObject pooled = copy.AddComponent<PooledObject>()!;
        pooled.manager = this;
        pooled.pool = pool;
        pooled.instance = copy.GetComponent(spawner.GetType());
        pooled.inPool = true;
        foreach (IPoolable p in copy.GetComponents<IPoolable>())
            p.OnPooledAlloc(spawner);
        if (sendPoolMessages)
            copy.SendMessage("OnPooledAlloc", spawner);
        return pooled;
    }

    private void OnObjectGet(PooledObject pooled)
    {
        pooled.inPool = false;
        pooled.SceneObject.SetActive(true);
        foreach (IPoolable p in pooled.SceneObject.GetComponents<IPoolable>())
            p.OnPooledGet();
        if (sendPoolMessages)
            pooled.SceneObject.SendMessage("OnPooledGet");
    }

    private void OnObjectRelease(PooledObject pooled)
    {
        foreach (IPoolable p in pooled.SceneObject.GetComponents<IPoolable>())
            p.OnPooledRelease();
        if (sendPoolMessages)
            pooled.SceneObject.SendMessage("OnPooledRelease");
        pooled.SceneObject.SetActive(false);
        pooled.Transform.SetParent(Transform, false);
        pooled.inPool = true;
    }

    private void OnObjectDestroy(PooledObject pooled)
    {
        System.Diagnostics.Debug.Assert(pooled.manager == this);
        pooled.manager = null;
        pooled.inPool = false;
        Destroy(pooled.SceneObject);
    }

    private static void DevLog(string text)
    {
        if (Build.mode is BuildMode.Dev or BuildMode.Test)
            Diagnostic.Log("GameObjectPoolManager:" + text, true);
    }
}

/// <summary>The marker on every pooled copy.</summary>
public class PooledObject : QxBehaviour
{
    public GameObjectPoolManager? manager;
    public EngineObjectPool<PooledObject>? pool;

    /// <summary>The copied template component: the handle scripts use.</summary>
    public Component? instance;

    /// <summary>True while the copy rests in its pool.</summary>
    public bool inPool;

    protected override void OnDestroy()
    {
        if (inPool && pool is { IsDisposed: false })
            Engine.Log.Warning("PooledObject被异常销毁:" + SceneObject.Name);
        base.OnDestroy();
    }
}

/// <summary>A pool of engine objects over the common pool, holding a reference on the template's loaded asset while it lives.</summary>
public class EngineObjectPool<T> : CommonPool<T> where T : class
{
    private readonly Func<T> _alloc;
    private readonly Action<T> _destroy;

    /// <summary>The template's loaded asset, retained by the pool; none without one.</summary>
    public readonly IRefDisposable? res;

    public EngineObjectPool(IRefDisposable? res, Func<T> alloc, Action<T>? onGet, Action<T>? onRelease, Action<T> onDestroy)
        : base(onGet, onRelease)
    {
        this.res = res;
        res?.Retain();
        _alloc = alloc;
        _destroy = onDestroy;
    }

    protected override T AllocObject() => _alloc();

    /// <summary>Destroys every resting object, then clears the common pool.</summary>
    public override void Clear()
    {
        foreach (T element in Resting.ToArray())
            _destroy(element);
        base.Clear();
    }

    /// <summary>Destroys the resting objects, disposes the common pool and releases the template's asset.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        Clear();
        base.Dispose();
        res?.Release();
    }
}
