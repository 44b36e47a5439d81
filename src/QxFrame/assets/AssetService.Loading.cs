using System.Collections;
using Engine;
using Engine.Content;
using Engine.Lua;

namespace QxFrame;

// The loading road: handles, joining of pending loads, the queues, and bundle loads.
public partial class AssetService
{
    private static LoadedAssetContainer GetOrMakeContainer(string bundlePath)
    {
        if (!bundleContainers.TryGetValue(bundlePath, out LoadedAssetContainer? container))
            bundleContainers.Add(bundlePath, container = new LoadedAssetContainer(bundlePath));
        return container;
    }

    private static bool IsEmptyPath(string? bundlePath, string? assetName)
    {
        if (!string.IsNullOrEmpty(bundlePath) && !string.IsNullOrEmpty(assetName))
            return false;
        Diagnostic.Level_Error(" load asset bundle path {0} error {1}", bundlePath, assetName);
        return true;
    }

    private static void LogTypeError(string text) => Diagnostic.Error(text, true);

    // Adds cb to the chain of the request: directly when it loads this T, else through the converting wrapper.
    private static void Attach<T>(AssetLoadRequest request, AssetLoadCallback<T>? cb) where T : EngineObject
    {
        if (cb is null)
            return;
        if (request is TSAssetLoadRequestTyped<T> typed)
            typed.CB += cb;
        else
            request.AddCallback(cb);
    }

    // The handle of the asset, made when missing (false then). A loaded one gets cb listed for the next delivery (true).
    private bool CheckLoadedAsset<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb, bool cacheable, out LoadedAsset loadedAsset)
        where T : EngineObject
    {
        LoadedAssetContainer container = GetOrMakeContainer(bundlePath);
        LoadedAsset? found = container.GetLoaedAsset(assetName);
        if (found is null)
        {
            loadedAsset = container.NewLoaedAsset(bundlePath, assetName, cacheable, null);
            return false;
        }
        found.Reset();
        loadedAsset = found;
        if (!found.IsLoaded || cb is null)
            return found.IsLoaded;
        if (found.LoadRequest is null)
            new TSAssetLoadRequestTyped<T>().SetUp(bundlePath, assetName, null, found);
        Attach(found.LoadRequest!, cb);
        ListForDelivery(found);
        return true;
    }

    /// <summary>
    /// A foreground load of <paramref name="assetName"/> from <paramref name="bundlePath"/>: a loaded asset's callback
    /// is delivered in the next delivery run; a pending load of the same asset is joined (a background one moves to the
    /// foreground queue); otherwise the handle's request is queued. Returns the handle (not retained); none, after
    /// calling <paramref name="cb"/> at once with (none, "path empty"), for an empty path or name.
    /// </summary>
    public virtual LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable) where T : EngineObject
    {
        if (IsEmptyPath(bundlePath, assetName))
        {
            cb?.Invoke(null, "path empty");
            return null;
        }
        if (CheckLoadedAsset(bundlePath!, assetName!, cb, cacheable, out LoadedAsset handle))
            return handle;
        AssetLoadRequest? pending = handle.LoadRequest;
        if (pending is { Place: RequestPlace.Foreground or RequestPlace.Slot })
        {
            if (pending is not TSAssetLoadRequestTyped<T>)
                LogTypeError(" load asset type error.... path:" + bundlePath + " name:" + assetName);
            Attach(pending, cb);
            return handle;
        }
        if (pending is { Place: RequestPlace.Background })
        {
            if (pending is not TSAssetLoadRequestTyped<T>)
                LogTypeError(" load asset type error.... ");
            Attach(pending, cb);
            RemoveBackground(pending);
            EnqueueForeground(pending);
            return handle;
        }
        if (pending is not null)
        {
            Attach(pending, cb);
            if (pending is not TSAssetLoadRequestTyped<T>)
                LogTypeError(" load asset type error....  path:" + bundlePath + " name:" + assetName);
            EnqueueForeground(pending);
            return handle;
        }
        var request = new TSAssetLoadRequestTyped<T>();
        request.SetUp(bundlePath!, assetName, cb, handle);
        EnqueueForeground(request);
        return handle;
    }

    /// <summary>
    /// As <see cref="LoadAsset{T}"/> in the background: a new handle is not cacheable, a pending load of the asset only
    /// gets the callback, and a new load waits at the end of the background list.
    /// </summary>
    public virtual LoadedAsset? LoadAssetBackground<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb) where T : EngineObject
    {
        if (IsEmptyPath(bundlePath, assetName))
        {
            cb?.Invoke(null, "path empty");
            return null;
        }
        if (CheckLoadedAsset(bundlePath!, assetName!, cb, false, out LoadedAsset handle))
            return handle;
        AssetLoadRequest? pending = handle.LoadRequest;
        if (pending is not null && pending is not TSAssetLoadRequestTyped<T>)
            LogTypeError(" load asset type error....  path:" + bundlePath + " name:" + assetName);
        if (pending is { Place: not RequestPlace.None })
        {
            Attach(pending, cb);
            return handle;
        }
        if (pending is not null)
        {
            Attach(pending, cb);
            EnqueueBackground(pending);
            return handle;
        }
        var request = new TSAssetLoadRequestTyped<T>();
        request.SetUp(bundlePath!, assetName, cb, handle);
        EnqueueBackground(request);
        return handle;
    }

    /// <summary>
    /// Loads at once from a bundle that is loaded already (<see cref="AssetBundleManager.LoadAssetSync"/>): the handle is
    /// returned loaded, or not loaded when the bundle is not there. No callback; a pending load of the asset goes on.
    /// </summary>
    public virtual LoadedAsset? LoadAssetSync<T>(string? bundlePath, string? assetName, bool cacheable) where T : EngineObject
    {
        if (IsEmptyPath(bundlePath, assetName))
            return null;
        LoadedAssetContainer container = GetOrMakeContainer(bundlePath!);
        LoadedAsset handle = container.GetLoaedAsset(assetName) ?? container.NewLoaedAsset(bundlePath, assetName, cacheable, null);
        if (handle.IsLoaded)
            return handle;
        handle.Reset();
        // A pending load of this type stays the handle's request: it goes on and fills the same handle.
        if (handle.LoadRequest is not TSAssetLoadRequestTyped<T> { Place: not RequestPlace.None })
            new TSAssetLoadRequestTyped<T>().SetUp(bundlePath!, assetName, null, handle);
        handle.Asset = AssetBundleManager.LoadAssetSync(bundlePath!, assetName!, typeof(T));
        return handle;
    }

    /// <summary>
    /// Registers <paramref name="assetObj"/>, obtained elsewhere, as the asset's handle (not cacheable). A handle that is
    /// loaded already keeps its object, with the warning " bundlePath :{0}  exist loaed asset".
    /// </summary>
    public virtual LoadedAsset AddOtherLoadedAsset<T>(T assetObj, string bundlePath, string assetName) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        LoadedAssetContainer container = GetOrMakeContainer(bundlePath);
        LoadedAsset handle = container.GetLoaedAsset(assetName) ?? container.NewLoaedAsset(bundlePath, assetName, false, null);
        if (handle.IsLoaded)
        {
            Diagnostic.Level_Warn(" bundlePath :{0}  exist loaed asset", bundlePath);
            return handle;
        }
        new TSAssetLoadRequestTyped<T>().SetUp(bundlePath, assetName, null, handle);
        handle.Asset = assetObj;
        return handle;
    }

    /// <summary>
    /// Queues a load of the bundle and its dependencies, served by the slots like any foreground request (it waits while
    /// <see cref="LoadConcurrency"/> is false). Each call queues one more; <paramref name="cb"/> gets the bundle path, or "Error".
    /// </summary>
    public virtual AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        GetOrMakeContainer(bundlePath);
        AssetBundleLoadRequest request = AssetBundleLoadRequest.Get();
        request.SetUp(bundlePath, "", null);
        request.CB += cb;
        EnqueueForeground(request);
        return request;
    }

    /// <summary>The handle of the asset when its container holds one (touching it in the asset cache); loads nothing.</summary>
    public virtual LoadedAsset? GetLoadedAsset(string? bundlePath, string? assetName)
    {
        if (bundlePath is null || !bundleContainers.TryGetValue(bundlePath, out LoadedAssetContainer? container))
            return null;
        return container.GetLoaedAsset(assetName);
    }

    /// <summary>
    /// A foreground load for a run-time type: the engine's object base, a scene object, a 2D texture, a text asset, a
    /// sprite, a mesh, an audio clip or a sprite atlas; <paramref name="cb"/> gets the object as an engine object.
    /// </summary>
    /// <exception cref="NotSupportedException">Any other type.</exception>
    public LoadedAsset? LoadTypedAssetObject(string? bundlePath, string? assetName, Type type, AssetLoadCallback<EngineObject>? cb)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(EngineObject))
            return LoadAssetObject(bundlePath, assetName, cb);
        if (type == typeof(SceneObject))
            return LoadTypedAssetObjectInternal<SceneObject>(bundlePath, assetName, cb);
        if (type == typeof(Texture2D))
            return LoadTypedAssetObjectInternal<Texture2D>(bundlePath, assetName, cb);
        if (type == typeof(TextAsset))
            return LoadTypedAssetObjectInternal<TextAsset>(bundlePath, assetName, cb);
        if (type == typeof(Sprite))
            return LoadTypedAssetObjectInternal<Sprite>(bundlePath, assetName, cb);
        if (type == typeof(Mesh))
            return LoadTypedAssetObjectInternal<Mesh>(bundlePath, assetName, cb);
        if (type == typeof(AudioClip))
            return LoadTypedAssetObjectInternal<AudioClip>(bundlePath, assetName, cb);
        if (type == typeof(SpriteAtlas))
            return LoadTypedAssetObjectInternal<SpriteAtlas>(bundlePath, assetName, cb);
        throw new NotSupportedException();
    }

    private LoadedAsset? LoadTypedAssetObjectInternal<T>(string? bundlePath, string? assetName, AssetLoadCallback<EngineObject>? cb)
        where T : EngineObject
    {
        AssetLoadCallback<T>? wrapped = cb is null ? null : (asset, path) => cb(asset, path);
        return LoadAsset(bundlePath, assetName, wrapped, false);
    }

    /// <summary>
    /// Loads the assets a Lua table names (key → "bundle path|asset name"), one after the other, replacing each text by
    /// the loaded handle, then calls <paramref name="cb"/> with the table. An entry that fails to load is logged and keeps
    /// its text; the batch goes on. The handles are not retained: their lifetime is the table's business.
    /// </summary>
    public void LoadAssetObjects(LuaTable table, Action<LuaTable>? cb)
    {
        ArgumentNullException.ThrowIfNull(table);
        Engine.Log.Info("AssetService ready load objects ...");
        SystemManager host = SystemManager.getInstance() ?? throw new InvalidOperationException("AssetService.LoadAssetObjects needs the system manager to run on");
        EngineCoroutine.StartCoroutine(host, LoadAssetObjectsImpl(table, cb), null);
    }

    private IEnumerator LoadAssetObjectsImpl(LuaTable table, Action<LuaTable>? cb)
    {
        var entries = new List<KeyValuePair<string, string>>();
        foreach (KeyValuePair<object, object?> pair in table.Pairs())
            entries.Add(new KeyValuePair<string, string>((string)pair.Key, (string)pair.Value!));
        Engine.Log.Info("AssetService start load objects[" + entries.Count + "] ...");
        foreach ((string key, string value) in entries)
        {
            Engine.Log.Info("start load " + key + "...");
            string[] parts = value.Split('|');
            bool delivered = false;
            LoadedAsset? handle = LoadAssetObject(parts[0], parts.Length > 1 ? parts[1] : null, (_, _) => delivered = true);
            while (!delivered)
                yield return null;
            if (handle is not { IsLoaded: true })
            {
                Diagnostic.Error("AssetService LoadAssetObjects: " + key + " (" + value + ") did not load; skipped", true);
                continue;
            }
            table[key] = handle;
            Engine.Log.Info("load " + key + "：" + handle.GetAssetObject());
        }
        Engine.Log.Info("LoadAssetObjectsImpl over!");
        cb?.Invoke(table);
        table.Dispose();
    }
}
