using Engine;
using Engine.Content;

namespace QxFrame.Tests;

/// <summary>
/// An asset service that answers audio loads at once, during the load call (as an asset service may for an asset it has
/// loaded already), or never (a load whose answer is lost).
/// </summary>
internal sealed class FakeAudioAssetService : IAssetService
{
    private readonly Dictionary<string, LoadedAsset> _handles = new();

    /// <summary>Clips by asset name; a name missing here fails at once.</summary>
    public readonly Dictionary<string, AudioClip> Clips = new();

    public bool AnswerAtOnce = true;

    public LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable) where T : EngineObject
    {
        string key = bundlePath + "|" + assetName;
        if (!_handles.TryGetValue(key, out LoadedAsset? handle))
            _handles[key] = handle = new LoadedAsset(bundlePath, assetName, cacheable);
        if (AnswerAtOnce)
            cb?.Invoke(Clips.TryGetValue(assetName ?? "", out AudioClip? clip) ? clip as T : null, bundlePath ?? "");
        return handle;
    }

    public LoadedAsset? GetLoadedAsset(string? bundlePath, string? assetName) => _handles.GetValueOrDefault(bundlePath + "|" + assetName);

    public AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb) => throw new NotSupportedException();
    public void UnloadAssetBundle(string bundlePath) => throw new NotSupportedException();
    public LoadedAsset? LoadAssetBackground<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb) where T : EngineObject => throw new NotSupportedException();
    public LoadedAsset? LoadAssetSync<T>(string? bundlePath, string? assetName, bool cacheable) where T : EngineObject => throw new NotSupportedException();
    public void UnLoadBundleAllAsset(string bundlePath) => throw new NotSupportedException();
    public void loadLevel(string bundlePath, string levelName) => throw new NotSupportedException();
    public bool Loading => false;
    public bool LoadConcurrency { set { } }
    public bool AssetUnloading => false;
    public void UnloadUnusedLoadedAsset() => throw new NotSupportedException();
    public void UnloadUnusedAssetOrBundle() => throw new NotSupportedException();
    public void RequestUnloadEngineUnusedAsset() => throw new NotSupportedException();
    public void ClearCacheAssets() => throw new NotSupportedException();
    public LoadedAsset AddOtherLoadedAsset<T>(T assetObj, string bundlePath, string assetName) where T : EngineObject => throw new NotSupportedException();
}
