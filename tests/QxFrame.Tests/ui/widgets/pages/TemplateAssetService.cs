using Engine;

namespace QxFrame.Tests;

/// <summary>An asset service that serves scene-object templates by asset name, at once or when <see cref="Deliver"/> is called.</summary>
internal sealed class TemplateAssetService : IAssetService
{
    private readonly List<Action> _pending = new();

    public readonly Dictionary<string, SceneObject> Templates = new();

    public readonly List<LoadedAsset> Handles = new();

    public bool AnswerAtOnce = true;

    public LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable) where T : EngineObject
    {
        var handle = new LoadedAsset(bundlePath, assetName, cacheable);
        Handles.Add(handle);
        void Answer() => cb?.Invoke(Templates.GetValueOrDefault(assetName ?? "") as T, bundlePath ?? "");
        if (AnswerAtOnce)
            Answer();
        else
            _pending.Add(Answer);
        return handle;
    }

    /// <summary>Answers the loads held back.</summary>
    public void Deliver()
    {
        foreach (Action a in _pending.ToArray())
            a();
        _pending.Clear();
    }

    public LoadedAsset? GetLoadedAsset(string? bundlePath, string? assetName) => null;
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
