namespace Engine.Content;

/// <summary>
/// The built-in resources shipped with the client (by default the folder "Resources" beside the program), loaded by
/// path without extension, e.g. "Prefabs/StageObject". Files are the same content files the content tool builds
/// bundles from. Main thread only.
/// </summary>
public static class Resources
{
    private static string? s_root;

    /// <summary>The resources folder; null restores the default.</summary>
    public static string RootPath
    {
        get => s_root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => s_root = value;
    }

    internal static ResourceCatalog Catalog => ContentSystem.Current.ResourcesFor(Path.GetFullPath(RootPath));

    /// <summary>The resource at <paramref name="path"/> that fits <paramref name="type"/>; null when there is none or it cannot be read (with an error).</summary>
    public static EngineObject? Load(string path, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        MainThread.Assert();
        try
        {
            return Catalog.LoadPath(path, type ?? typeof(EngineObject), "Resources.Load(\"" + path + "\")");
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>Loads in the background; the request is done at the end of this frame or a later one.</summary>
    public static ResourceRequest LoadAsync(string path, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        MainThread.Assert();
        Type t = type ?? typeof(EngineObject);
        var request = new ResourceRequest();
        ResourceCatalog catalog = Catalog;
        AssetCatalog.Record? record = null;
        try
        {
            record = catalog.FindPath(path, t, "Resources.LoadAsync(\"" + path + "\")");
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        Task<object?> task = record is null || AssetCatalog.IsLoaded(record) ? Task.FromResult<object?>(null) : Task.Run(object? () =>
        {
            try
            {
                return catalog.Prepare(record);
            }
            catch (ContentException e)
            {
                return (object)e;
            }
        });
        ContentSystem.Current.AtEndOfFrame(() =>
        {
            if (!task.IsCompleted)
                return false;
            EngineObject? asset = null;
            try
            {
                if (task.CompletedResult() is ContentException ce)
                    throw ce;
                if (record is not null)
                {
                    catalog.GetOrCreate(record, task.CompletedResult());
                    asset = catalog.LoadOrThrow(record, t, null);
                }
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
            request.Finish(asset);
            return true;
        });
        return request;
    }

    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    /// <summary>
    /// Starts freeing assets that nothing references any more and returns at once. At the end of the frame the garbage
    /// collector runs with its finalizers, device copies of collected assets are released, and the operation is done:
    /// from then on weak references to such assets are dead, and loading them again makes new objects.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new UnloadOperation();
        ContentSystem system = ContentSystem.Current;
        system.AtEndOfFrame(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            NativeResources.DrainPending();
            Catalog.Prune();
            op.Finish();
            return true;
        });
        return op;
    }

    private sealed class UnloadOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
