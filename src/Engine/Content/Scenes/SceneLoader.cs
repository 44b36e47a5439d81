/*
 * Finds a scene's record by name among the loaded bundles, parses its file and builds its objects
 * into a new scene. Load does this in one call, while LoadAsync parses on a worker thread and
 * leaves the building to an end-of-frame callback. Both meet in Open, which creates the scene,
 * closes the old ones if asked to and announces the new one. An unknown name is logged and gives
 * null.
 */
namespace Engine.Content;

/// <summary>Opens scenes stored in loaded bundles.</summary>
internal static class SceneLoader
{
    private sealed class SceneOperation : AsyncOperation
    {
        public void SetProgress(float p) => Progress = p;
        public void Finish() => Complete();
    }

    /// <summary>
    /// Searches every bundle for an exact match before ignoring case, so "town" in an early bundle
    /// beats "Town" in a later one when "town" is asked for. Within a pass the bundle last in the
    /// list wins. The name may also carry its bundle, as in "scene/town/town".
    /// </summary>
    private static (BundleCatalog Catalog, AssetCatalog.Record Record)? Find(string sceneName)
    {
        List<AssetBundle> bundles = ContentSystem.Current.Bundles;
        for (int pass = 0; pass < 2; pass++)
        {
            StringComparison cmp = pass == 0 ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            for (int i = bundles.Count - 1; i >= 0; i--)
            {
                foreach (AssetCatalog.Record r in bundles[i].Catalog.AllRecords)
                {
                    if (r.Kind == AssetKind.Scene && (string.Equals(r.Name, sceneName, cmp)
                                                      || string.Equals(bundles[i].Name + "/" + r.Name, sceneName, cmp)))
                        return (bundles[i].Catalog, r);
                }
            }
        }
        return null;
    }

    private static void ReportMissing(string sceneName) =>
        Log.Error("Scene '" + sceneName + "' couldn't be loaded because no loaded bundle holds it (scenes live in the bundles \"scene/\" + name).");

    public static Scene? Load(string sceneName, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        MainThread.Assert();
        if (Find(sceneName) is not { } found)
        {
            ReportMissing(sceneName);
            return null;
        }
        try
        {
            return Open(found.Catalog, found.Record, (ObjectTreeFile)found.Catalog.Prepare(found.Record), mode);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static AsyncOperation? LoadAsync(string sceneName, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        MainThread.Assert();
        if (Find(sceneName) is not { } found)
        {
            ReportMissing(sceneName);
            return null;
        }
        var op = new SceneOperation();
        Task<object> task = Task.Run(object () =>
        {
            try
            {
                return found.Catalog.Prepare(found.Record);
            }
            catch (ContentException e)
            {
                // Handed back as the result, so that the end-of-frame callback can log it and
                // still finish the operation.
                return e;
            }
        });
        ContentSystem.Current.AtEndOfFrame(() =>
        {
            if (!task.IsCompleted)
                return false;
            // Parsing is over but building is not: the operation waits at 0.9, asked again at
            // later frame ends, until activation is allowed.
            op.SetProgress(0.9f);
            if (!op.AllowSceneActivation)
                return false;
            try
            {
                if (task.CompletedResult() is ContentException ce)
                    throw ce;
                Open(found.Catalog, found.Record, (ObjectTreeFile)task.CompletedResult(), mode);
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
            // Also reached after a logged failure, so a finished operation does not prove that the
            // scene opened.
            op.Finish();
            return true;
        });
        return op;
    }

    /// <summary>Builds the scene; the old scenes close only once the new objects stand, so a failed build changes nothing.</summary>
    private static Scene Open(BundleCatalog catalog, AssetCatalog.Record record, ObjectTreeFile file, LoadSceneMode mode)
    {
        // With LoadAsync, frames can pass between finding the record and this point, and the
        // bundle may have closed meanwhile.
        if (catalog.ClosedReason is { } reason)
            throw new ContentException(catalog.Where(record) + " cannot be loaded: " + reason + ".");
        SceneRegistry scenes = EngineWorld.Current.Scenes;
        Scene scene = scenes.Create(record.Name, catalog.BundleName);
        ObjectTreeBuilder built;
        try
        {
            built = ObjectTreeBuilder.Build(file, scene, catalog);
        }
        catch
        {
            scenes.Open.Remove(scene); // never loaded, so no unloaded notice either
            scene.IsLoaded = false;
            throw;
        }
        if (mode == LoadSceneMode.Single)
        {
            scenes.SetActive(scene);
            // Walks a copy, because a list that changes during its own foreach throws.
            foreach (Scene old in scenes.Open.ToArray())
                if (old != scene)
                    scenes.Close(old);
        }
        // The new objects' hooks resume only after the old scenes are closed, and before the
        // loaded notice goes out.
        SceneObject.ResumeHooks(built.Created);
        scenes.RaiseLoaded(scene, mode);
        return scene;
    }
}
