using System.Collections;
using Engine;
using Engine.Content;
using QxFrame;

namespace QxLua;

/// <summary>
/// Loads groups of assets and bundles for scripts and holds what it loaded in its release list until
/// <see cref="ClearReleaseList"/>, <see cref="ReleaseAsset"/> or its destruction. <see cref="WaitForComplete"/> waits for
/// everything asked for since the last clear.
/// </summary>
public class AssetsLoader : QxBehaviour
{
    // Handles (LoadedAsset) and bundle loads (BundleLoad) asked for and not yet forgotten.
    private readonly List<object> _tracked = new();

    private sealed class BundleLoad
    {
        public AssetBundleLoadRequest? Request;

        // Requests go back to their pool once done, so the callback's own mark is what counts.
        public bool Finished;

        public bool IsDone => Finished || Request is { Done: true };

        public override string ToString() => "bundle " + Request?.AssetBundlePath;
    }

    /// <summary>
    /// Loads the asset <paramref name="assetPath"/> ("bundle path|asset name") as a <paramref name="type"/> (a scene
    /// object, mesh, shader, sprite, 2D texture, text asset, or any engine object) into this loader's release list;
    /// <paramref name="cb"/> gets it (or none) in a later frame. Returns the tracked handle (none without an asset service).
    /// </summary>
    /// <exception cref="NotSupportedException">Another type.</exception>
    public LoadedAsset? LoadAsset(Type type, string assetPath, AssetLoadCallback<EngineObject>? cb)
    {
        ArgumentNullException.ThrowIfNull(type);
        string[] parts = ResourceUtil.SplitPathAndName(assetPath ?? "");
        string bundlePath = parts[0];
        string? assetName = parts.Length > 1 ? parts[1] : null;
        LoadedAsset? handle =
            type == typeof(SceneObject) ? Load<SceneObject>(bundlePath, assetName, cb)
            : type == typeof(Mesh) ? Load<Mesh>(bundlePath, assetName, cb)
            : type == typeof(Shader) ? Load<Shader>(bundlePath, assetName, cb)
            : type == typeof(Sprite) ? Load<Sprite>(bundlePath, assetName, cb)
            : type == typeof(Texture2D) ? Load<Texture2D>(bundlePath, assetName, cb)
            : type == typeof(TextAsset) ? Load<TextAsset>(bundlePath, assetName, cb)
            : type == typeof(EngineObject) ? Load<EngineObject>(bundlePath, assetName, cb)
            : throw new NotSupportedException("AssetsLoader.LoadAsset: " + type.FullName + " not supported");
        if (handle is not null)
            _tracked.Add(handle);
        return handle;
    }

    private LoadedAsset? Load<T>(string bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb) where T : EngineObject
    {
        AssetLoadCallback<T>? typed = cb is null ? null : (asset, path) => cb(asset, path);
        return ResourceUtil.LoadAssetToReleaseList(bundlePath, assetName, typed, this);
    }

    /// <summary>Loads a bundle with its dependencies through the asset service and tracks the load.</summary>
    public AssetBundleLoadRequest? LoadBundle(string bundlePath, AssetBundleLoadCallback? cb)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        if (Services.GetService<IAssetService>() is not { } service)
        {
            Diagnostic.Error("AssetsLoader.LoadBundle: no asset service is registered", true);
            return null;
        }
        var load = new BundleLoad();
        _tracked.Add(load);
        load.Request = service.LoadAssetBundle(bundlePath, path =>
        {
            load.Finished = true;
            cb?.Invoke(path);
        });
        return load.Request;
    }

    /// <summary>
    /// A routine (start it on a component) that waits, frame by frame, until every tracked handle is loaded or its
    /// load has ended, and every tracked bundle load has ended; then calls <paramref name="callback"/>.
    /// </summary>
    public IEnumerator WaitForComplete(Action? callback)
    {
        while (!AllComplete())
            yield return null;
        callback?.Invoke();
    }

    private bool AllComplete()
    {
        foreach (object item in _tracked)
        {
            bool done = item switch
            {
                // A handle with no load in flight will not load any more.
                LoadedAsset handle => handle.IsLoaded || handle.LoadRequest is null or { Done: true },
                BundleLoad bundle => bundle.IsDone,
                _ => throw new NotSupportedException("not supported asset:" + item),
            };
            if (!done)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Takes <paramref name="asset"/> out of the release list and the tracked items and releases it once. An asset this
    /// loader does not hold is left alone (releasing it would take a reference that belongs to someone else).
    /// </summary>
    public void ReleaseAsset(LoadedAsset? asset)
    {
        if (asset is null || AutoReleaseList?.Contains(asset) != true)
            return;
        this.removeFromReleaseList(asset);
        _tracked.Remove(asset);
        asset.Release();
    }

    /// <summary>Releases everything in the release list and forgets every tracked item.</summary>
    public void ClearReleaseList()
    {
        this.DisposeReleaseList();
        _tracked.Clear();
    }

    protected override void OnDestroy()
    {
        _tracked.Clear();
        base.OnDestroy();
    }
}
