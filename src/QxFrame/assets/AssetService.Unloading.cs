using System.Collections;
using System.Text;
using Engine;

namespace QxFrame;

// Giving memory back (unused handles, empty containers' bundles, the asset cache, the engine's unused assets), the level
// load, and the dump of the container table.
public partial class AssetService
{
    /// <summary>Gives one reference of the bundle and of each of its dependencies back to the bundle manager.</summary>
    public virtual void UnloadAssetBundle(string bundlePath) => AssetBundleManager.UnloadAssetBundle(bundlePath);

    /// <summary>The same as <see cref="UnloadAssetBundle"/>.</summary>
    public void UnLoadAssetBundle(string bundlePath) => AssetBundleManager.UnloadAssetBundle(bundlePath);

    /// <summary>Disposes every handle of the bundle path; the container stays and serves later loads, the bundle stays loaded.</summary>
    public virtual void UnLoadBundleAllAsset(string bundlePath)
    {
        if (bundlePath is not null && bundleContainers.TryGetValue(bundlePath, out LoadedAssetContainer? container))
            container.Dispose();
    }

    /// <summary>Removes and disposes, in every container, each handle whose reference count is 0.</summary>
    public virtual void UnloadUnusedLoadedAsset()
    {
        foreach (LoadedAssetContainer container in bundleContainers.Values.ToArray())
            container.UnloadUnusedAsset(0);
    }

    /// <summary>
    /// <see cref="UnloadUnusedLoadedAsset"/>, then strips the handles that were disposed while still counted; a container
    /// left empty is disposed, its bundle's references given back (<see cref="UnloadAssetBundle"/>) and the container
    /// removed from the table.
    /// </summary>
    public virtual void UnloadUnusedAssetOrBundle()
    {
        UnloadUnusedLoadedAsset();
        var emptied = new List<string>();
        foreach ((string path, LoadedAssetContainer container) in bundleContainers.ToArray())
        {
            if (container is null)
                continue;
            List<LoadedAsset> handles = container.GetAllAsset();
            for (int i = handles.Count - 1; i >= 0; i--)
            {
                LoadedAsset a = handles[i];
                if (!a.IsDisposed)
                    continue;
                a.assetWeakRef = null;
                a.Asset = null;
                a.LoadRequest = null;
                handles.RemoveAt(i);
            }
            if (container.Count != 0)
                continue;
            container.Dispose();
            UnloadAssetBundle(path);
            emptied.Add(path);
        }
        foreach (string path in emptied)
            bundleContainers.Remove(path);
    }

    /// <summary>Empties the asset cache (<see cref="AssetCache.ClearCache"/>).</summary>
    public virtual void ClearCacheAssets() => LoadedAssetContainer.ClearAssetCache();

    /// <summary>For each container: disposes it and gives its bundle's references back; then empties the table.</summary>
    public void UnloadAll()
    {
        foreach ((string path, LoadedAssetContainer container) in bundleContainers.ToArray())
        {
            container.Dispose();
            UnloadAssetBundle(path);
        }
        bundleContainers.Clear();
    }

    /// <summary>Empties the background list, the foreground queue and the delivery lists; the slots and routines are left.</summary>
    public void UnloadAssetService()
    {
        foreach (AssetLoadRequest r in backgroundRequests)
        {
            r.BackgroundNode = null;
            r.Place = RequestPlace.None;
        }
        backgroundRequests.Clear();
        foreach (AssetLoadRequest r in foregroundQueue)
            r.Place = RequestPlace.None;
        foregroundQueue.Clear();
        foreach (LoadedAsset a in pendingDelivery)
            a.PendingDelivery = false;
        pendingDelivery.Clear();
        deliveryWork.Clear();
    }

    /// <summary>Unloads every loaded bundle (its loaded objects stay) and forgets them, then forgets every recorded load error.</summary>
    public void UnloadAssetBundleManager()
    {
        AssetBundleManager.UnloadAllAssetBundle();
        AssetBundleManager.UnloadAssetBundleMananger();
    }

    #region Engine unload

    /// <summary>
    /// Starts an unload of unused engine assets: no new load starts, the slots drain (one pass per frame), then the
    /// engine's unload runs, and <see cref="AssetUnloading"/> reads true until it has ended. Refused, with a warning,
    /// before the service has started, during a level load and while an unload runs.
    /// </summary>
    public virtual void RequestUnloadEngineUnusedAsset()
    {
        if (updateStep is null || updateStep != (UpdateFunctor)UpdateNormal)
        {
            Diagnostic.Warn(" current loading state can not unload asset.... ", true);
            return;
        }
        updateStep = UpdateUnloading;
        unloadRoutine = Coroutine.StartCoroutine(PrapareUnload(), null);
        AssetUnloading = true;
    }

    private void UpdateUnloading()
    {
        if (unloadRoutine is { IsFinished: false })
        {
            unloadRoutine.Run();
            return;
        }
        unloadOperation ??= Engine.Content.Resources.UnloadUnusedAssets();
        if (!unloadOperation.IsDone)
            return;
        unloadOperation = null;
        unloadRoutine = null;
        updateStep = UpdateNormal;
        AssetUnloading = false;
    }

    /// <summary>A routine: completes the loads in the slots as they end, starting none, until no slot holds a running load.</summary>
    public IEnumerator PrapareUnload()
    {
        while (true)
        {
            bool running = false;
            for (int i = 0; i < SlotCount; i++)
            {
                AssetLoadRequest? request = loadSlots[i];
                if (request?.mLoadOperation is not { } operation)
                    continue;
                if (operation.IsDone())
                {
                    FreeSlot(i);
                    request.OnLoadSuccessful();
                }
                else if (TimedOut(request))
                {
                    FreeSlot(i);
                    request.OnLoadFailed();
                }
                else
                    running = true;
            }
            if (!running)
                yield break;
            yield return null;
        }
    }

    #endregion

    #region Level load

    /// <summary>
    /// Loads the level from its bundle once no load is in flight and no engine unload runs (taking over an unload that
    /// was requested). A second call while one runs is refused with the error " current in level loading... ".
    /// </summary>
    public virtual void loadLevel(string bundlePath, string levelName)
    {
        if (levelRoutine is not null)
        {
            Diagnostic.Error(" current in level loading... ", true);
            return;
        }
        levelRoutine = EngineCoroutine.StartCoroutine(this, LoadLevel(bundlePath, levelName, false, false), null);
        updateStep = UpdateLevelLoading;
    }

    private void UpdateLevelLoading()
    {
        if (levelRoutine is { } routine && (routine.IsFinished || routine.Coroutine is null))
        {
            levelRoutine = null;
            updateStep = UpdateNormal;
        }
    }

    /// <summary>
    /// The first part of the level routine: waits for an engine unload that has started, drops the unload state, then
    /// drains the slots (<see cref="PrapareUnload"/>).
    /// </summary>
    public override IEnumerator PrapareLevelload()
    {
        if (unloadRoutine is { IsFinished: false })
            Diagnostic.Warn("AssetService: an unload of unused engine assets is still in progress; the level load takes over", true);
        while (unloadOperation is { IsDone: false })
            yield return null;
        unloadRoutine = null;
        unloadOperation = null;
        AssetUnloading = false;
        yield return PrapareUnload();
    }

    #endregion

    /// <summary>
    /// The container table as text: "AssetService:" and the number of containers, then per container "[k]Bundle:" and its
    /// short path, and one line " i)name" per handle.
    /// </summary>
    public static string ToStructString()
    {
        var sb = new StringBuilder("AssetService:").Append(bundleContainers.Count).Append("\n\n");
        int k = 0;
        foreach (LoadedAssetContainer? container in bundleContainers.Values)
        {
            if (container is null)
                continue;
            sb.Append('[').Append(k++).Append("]Bundle:").Append(container.GetShortBundlePath(40)).Append('\n');
            List<LoadedAsset> handles = container.GetAllAsset();
            for (int i = 0; i < container.Count; i++)
                if (handles[i] is { } h)
                    sb.Append(' ').Append(i).Append(')').Append(h.AssetName).Append('\n');
            sb.Append('\n');
        }
        return sb.Append('\n').ToString();
    }
}
