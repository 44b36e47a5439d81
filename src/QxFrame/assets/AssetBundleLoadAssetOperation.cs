using Engine;

namespace QxFrame;

/// <summary>An operation that ends with an asset, or with all assets of a bundle.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The loaded asset as a <typeparamref name="T"/>; none before the load ended, after it failed, or when it is another type.</summary>
    public abstract T? GetAsset<T>() where T : EngineObject;

    /// <summary>Every asset loaded; none here and for single-asset loads.</summary>
    public virtual EngineObject[]? GetAllAsset() => null;
}
