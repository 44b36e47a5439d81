using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The handle of one asset: what a caller of the asset service gets back at once, holds (retains and releases) and asks
/// later whether the asset has arrived. It outlives the loaded object: disposing it lets the object go while the handle
/// stays findable in its container, so the same handle can be loaded again. Main thread only.
/// </summary>
/// <remarks>
/// <see cref="MemorySize"/> is taken when an object is set: the manifest's size of the asset when the asset database has
/// one, else the engine's measure of the object; the asset cache bounds its memory with it.
/// </remarks>
public sealed class LoadedAsset : QxObject
{
    private EngineObject? _asset;
    private int _memorySize;
    private QxAssetDesc? _assetDesc;

    /// <summary>The largest <see cref="MemorySize"/> any handle has had; a bound on every handle's size.</summary>
    internal static int LargestMemorySize { get; private set; }

    /// <summary>Listed for the asset service's next delivery run.</summary>
    internal bool PendingDelivery;

    public LoadedAsset() { }

    public LoadedAsset(string? bundlePath, string? name, bool cache)
    {
        BundlePath = bundlePath;
        AssetName = name;
        cacheable = cache;
    }

    /// <summary>True at construction, false after <see cref="Dispose"/>, true again after <see cref="Reset"/>.</summary>
    public bool isAlive { get; private set; } = true;

    /// <summary>Whether the asset cache may hold the handle.</summary>
    public bool cacheable;

    /// <summary>The application clock's seconds at the asset cache's last touch.</summary>
    public float visitTime;

    /// <summary>The loaded object, or none. Setting a live object takes its memory size when none is known yet.</summary>
    public EngineObject? Asset
    {
        get => _asset;
        set
        {
            _asset = value;
            if (_memorySize == 0 && EngineObject.IsAlive(value))
                SetMemorySize(AssetDesc is { MemorySize: > 0 } desc ? desc.MemorySize : Profiler.GetRuntimeMemorySize(value));
        }
    }

    /// <summary>The object's memory size in bytes; 0 until known.</summary>
    public int MemorySize => _memorySize;

    /// <summary>Made by <see cref="Dispose"/> when it lets go of a live object, so the asset cache can take the object back while the engine still holds it.</summary>
    public WeakReference? assetWeakRef;

    /// <summary>The asset's name in its bundle (for downloaded images, the URL).</summary>
    public string? AssetName;

    public string? BundlePath;

    /// <summary>The typed request that loads this handle.</summary>
    public AssetLoadRequest? LoadRequest;

    /// <summary>The asset database's description of the asset (kept once found); none when it has none.</summary>
    public QxAssetDesc? AssetDesc
    {
        get
        {
            // Looked up again while none: the database may be filled later than the handle is made.
            return _assetDesc ??= QxAssetDatabase.Instance.GetAssetDesc(BundlePath, AssetName, BundleLocation.Auto);
        }
    }

    /// <summary>Whether <see cref="Asset"/> is a live object (an object the engine destroyed counts as none).</summary>
    public bool IsLoaded => EngineObject.IsAlive(_asset);

    /// <summary><see cref="Asset"/> when it is a <typeparamref name="T"/> (by type, not by liveness), else none.</summary>
    public T? GetAsset<T>() where T : class => _asset as T;

    public EngineObject? GetAssetObject() => _asset;

    /// <summary>Takes <paramref name="cb"/> out of the waiting callbacks when the handle's request is of exactly this <typeparamref name="T"/>.</summary>
    public void CancelCallback<T>(AssetLoadCallback<T>? cb) where T : EngineObject
    {
        if (cb is not null && LoadRequest is TSAssetLoadRequestTyped<T> typed)
            typed.CB -= cb;
    }

    /// <summary>Makes a disposed handle alive again for a new load.</summary>
    public void Reset() => isAlive = true;

    /// <summary>
    /// Disposes the request (its waiting callbacks are dropped), lets go of the object (keeping a weak reference to it)
    /// and marks the handle not alive. The handle stays in its container with its names and request.
    /// </summary>
    public override void Dispose()
    {
        LoadRequest?.Dispose();
        if (EngineObject.IsAlive(_asset))
        {
            assetWeakRef = new WeakReference(_asset);
            _asset = null;
        }
        isAlive = false;
        base.Dispose();
    }

    public override string ToString() => AssetName is null ? base.ToString() : base.ToString() + " AssetName:" + AssetName;

    /// <summary>
    /// The owner text, the size in KiB when known ("(12K)"), "@" and a short name: the last two parts of a path, with
    /// "http..." before them for an http URL. Measures the object when no size is known.
    /// </summary>
    public string GetInfo()
    {
        string name = ShortName(AssetName ?? "");
        if (_memorySize == 0 && EngineObject.IsAlive(_asset))
            SetMemorySize(Profiler.GetRuntimeMemorySize(_asset));
        return _memorySize <= 0 ? RefName + "@" + name : RefName + "(" + (_memorySize + 1023) / 1024 + "K)@" + name;
    }

    private static string ShortName(string assetName)
    {
        int last = assetName.LastIndexOf('/');
        if (last <= 0)
            return assetName;
        int before = assetName.LastIndexOf('/', last - 1);
        string shortName = before > 0 ? assetName[(before + 1)..] : assetName[(last + 1)..];
        if (assetName.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            shortName = "http..." + shortName;
        return shortName;
    }

    private void SetMemorySize(int size)
    {
        _memorySize = size;
        if (size > LargestMemorySize)
            LargestMemorySize = size;
    }
}
