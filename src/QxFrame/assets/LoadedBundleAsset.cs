using Engine;

namespace QxFrame;

/// <summary>All objects of one bundle, as a load-all request fills them.</summary>
public class LoadedBundleAsset : IDisposable
{
    private EngineObject[]? _assets;

    public LoadedBundleAsset(string? assetBundle) => AssetBundle = assetBundle;

    public string? AssetBundle { get; }

    public EngineObject[]? AssetArr
    {
        set => _assets = value;
    }

    /// <summary>Whether the objects are there.</summary>
    public bool IsLoaded => _assets is not null;

    /// <summary>The first object named <paramref name="assetName"/> whose run-time type is exactly <typeparamref name="T"/>; none otherwise.</summary>
    public T? GetAsset<T>(string assetName) where T : EngineObject
    {
        if (_assets is null)
            return null;
        foreach (EngineObject o in _assets)
            if (o is not null && o.GetType() == typeof(T) && o.Name == assetName)
                return (T)o;
        return null;
    }

    public void Dispose()
    {
        _assets = null;
        GC.SuppressFinalize(this);
    }
}
