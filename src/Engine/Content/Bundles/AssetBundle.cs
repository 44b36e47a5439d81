namespace Engine.Content;

/// <summary>
/// An opened bundle file. Assets load from it by name and type, synchronously or in the background; the objects it gives
/// out are held weakly, so the bundle never keeps them alive.
/// </summary>
/// <remarks>
/// Opening checks the whole file: the CRC when one is given, the archive, the index and every entry. A bundle that fails
/// any check is not opened: the error goes to the engine log and no bundle comes back. Loading a file that is open already
/// (under any name of it) with the same contents gives the open bundle again, with a warning; a file whose contents
/// changed opens as a new bundle. References between bundles resolve to the newest loaded bundle of a name. Main thread
/// only, except where noted.
/// </remarks>
public sealed class AssetBundle : EngineObject
{
    private AssetBundle(BundleCatalog catalog)
    {
        Catalog = catalog;
        Name = catalog.BundleName;
    }

    internal BundleCatalog Catalog { get; }

    /// <summary>
    /// The most bytes one entry of a bundle may inflate to (256 MiB at start); a bundle with a larger entry, or one that
    /// claims to be larger, is refused as damaged. Set it before loading; any thread may read it.
    /// </summary>
    public static long MaxEntrySize { get; set; } = 256L << 20;

    /// <summary>
    /// How many times its stored size an entry of more than 1 MiB may inflate to (200 at start; 0 for no limit); a bundle
    /// with an entry beyond it is refused as damaged before the entry is inflated.
    /// </summary>
    public static int MaxCompressionRatio { get; set; } = 200;

    /// <summary>The names of the bundles this one refers to, as its index lists them.</summary>
    public string[] Dependencies => (string[])Catalog.Dependencies.Clone();

    /// <summary>True once <see cref="Unload"/> has run.</summary>
    public bool IsUnloaded => Catalog.ClosedReason is not null;

    /// <summary>True for bundles that hold scenes.</summary>
    public bool IsStreamedSceneAssetBundle => Catalog.AllRecords.Any(r => r.Kind == AssetKind.Scene);

    #region Opening

    /// <summary>Opens a bundle file at once; null (with an error on the engine log) when it is missing, unreadable or fails the CRC check.</summary>
    /// <param name="path">The bundle file.</param>
    /// <param name="crc">The CRC-32 the whole file must have; 0 for no check.</param>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return Register(OpenFile(path, crc));
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens a bundle file in the background; the request is done at the end of a later frame (or of this one).</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        return OpenAsync(() => OpenFile(path, crc));
    }

    /// <summary>Opens bundle bytes at once (downloaded ones, say); null with an error when they are no valid bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(binary);
        try
        {
            return Register(OpenBytes(binary, crc, "bundle data in memory"));
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(binary);
        return OpenAsync(() => OpenBytes(binary, crc, "bundle data in memory"));
    }

    /// <summary>Every bundle open in this world, oldest first.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => ContentSystem.Current.Bundles.ToArray();

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle b in ContentSystem.Current.Bundles.ToArray())
            b.Unload(unloadAllObjects);
    }

    private static AssetBundleCreateRequest OpenAsync(Func<BundleCatalog> open)
    {
        MainThread.Assert();
        var request = new AssetBundleCreateRequest();
        ContentSystem system = ContentSystem.Current;
        Task<BundleCatalog> task = Task.Run(open);
        system.AtEndOfFrame(() =>
        {
            if (!task.IsCompleted)
                return false;
            AssetBundle? bundle = null;
            if (task.IsCompletedSuccessfully)
                bundle = Register(task.CompletedResult());
            else
                Log.Error(task.Exception?.InnerException is ContentException ce ? ce.Message : "Opening a bundle failed: " + task.Exception?.InnerException);
            request.Finish(bundle);
            return true;
        });
        return request;
    }

    // Worker-safe: touches no engine object.
    internal static BundleCatalog OpenFile(string path, uint crc)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ContentException("Unable to open the bundle file '" + path + "': " + e.Message, e);
        }
        BundleCatalog catalog = OpenBytes(bytes, crc, "bundle file '" + path + "'");
        catalog.File = (Platform.Posix.CanonicalPath(path), BundleFormat.Crc(bytes));
        return catalog;
    }

    internal static BundleCatalog OpenBytes(byte[] bytes, uint crc, string source)
    {
        var (index, archive) = BundleFormat.Open(bytes, crc, source);
        return new BundleCatalog(index, archive, source);
    }

    internal static AssetBundle Register(BundleCatalog catalog)
    {
        // The same file with the same contents, under whatever name, is one bundle: a second copy would double its assets.
        if (catalog.File is { } file && ContentSystem.Current.Bundles.Find(b => b.Catalog.File == file) is { } open)
        {
            catalog.Close();
            Log.Warning("The " + catalog.Source + " is open already as the bundle '" + open.Name + "'; that bundle is given again.");
            return open;
        }
        var bundle = new AssetBundle(catalog);
        ContentSystem.Current.Bundles.Add(bundle);
        return bundle;
    }

    #endregion

    #region Queries

    public bool Contains(string name) => Catalog.Named(name).Any(r => r.Kind != AssetKind.Scene);

    /// <summary>The names of the bundle's assets (scenes excepted), in index order.</summary>
    public string[] GetAllAssetNames() => Catalog.AllRecords.Where(r => r.Kind != AssetKind.Scene).Select(r => r.Name).ToArray();

    /// <summary>The names of the scenes the bundle holds.</summary>
    public string[] GetAllScenePaths() => Catalog.AllRecords.Where(r => r.Kind == AssetKind.Scene).Select(r => r.Name).ToArray();

    #endregion

    #region Loading assets

    /// <summary>The asset of that name and type (its main object, an image's sprite, a template's root); null when missing or of another type.</summary>
    public EngineObject? LoadAsset(string name, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUnloaded)
        {
            Log.Error("The bundle '" + Name + "' has been unloaded; '" + name + "' cannot be loaded from it.");
            return null;
        }
        return Catalog.LoadLogged(name, type ?? typeof(EngineObject), quietWhenMissing: true);
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads in the background; the request's asset is null when missing, of another type or unreadable.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Type t = type ?? typeof(EngineObject);
        var found = IsUnloaded ? null : Catalog.Locate(name, t);
        return LoadAsync(found is null ? [] : [found.Value.Record], objects => Pick(objects[0], found!.Value.Sub ?? found.Value.Record.Name, t));
    }

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>The asset and its sub-assets (an image: its texture, then its sprites), those that fit <paramref name="type"/>; empty when missing.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Type t = type ?? typeof(EngineObject);
        AssetCatalog.Record? r = IsUnloaded ? null : Catalog.Named(name).FirstOrDefault(x => x.Kind != AssetKind.Scene);
        if (r is null)
            return [];
        try
        {
            return Catalog.WithSubAssets(r, t);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return [];
        }
    }

    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject => LoadAssetWithSubAssets(name, typeof(T)).OfType<T>().ToArray();

    public AssetBundleRequest LoadAssetWithSubAssetsAsync(string name, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Type t = type ?? typeof(EngineObject);
        AssetCatalog.Record? r = IsUnloaded ? null : Catalog.Named(name).FirstOrDefault(x => x.Kind != AssetKind.Scene);
        return LoadAsync(r is null ? [] : [r], objects => objects.Length == 0 ? [] : objects[0].All.Where(t.IsInstanceOfType).ToArray());
    }

    /// <summary>Every asset and sub-asset of the bundle that fits <paramref name="type"/>, in index order; unreadable ones are left out with an error.</summary>
    public EngineObject[] LoadAllAssets(Type? type = null)
    {
        Type t = type ?? typeof(EngineObject);
        if (IsUnloaded)
            return [];
        var result = new List<EngineObject>();
        foreach (AssetCatalog.Record r in Catalog.AllRecords)
        {
            if (!AssetKinds.Fits(r.Kind, t, r.DataType))
                continue;
            try
            {
                result.AddRange(Catalog.WithSubAssets(r, t));
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
        }
        return result.ToArray();
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).OfType<T>().ToArray();

    public AssetBundleRequest LoadAllAssetsAsync(Type? type = null)
    {
        Type t = type ?? typeof(EngineObject);
        AssetCatalog.Record[] records = IsUnloaded ? [] : Catalog.AllRecords.Where(r => AssetKinds.Fits(r.Kind, t, r.DataType)).ToArray();
        return LoadAsync(records, objects => objects.SelectMany(o => o.All).Where(t.IsInstanceOfType).ToArray());
    }

    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : EngineObject => LoadAllAssetsAsync(typeof(T));

    private sealed record Made(AssetCatalog.Record Record, EngineObject Main, Sprite[] Sprites)
    {
        public IEnumerable<EngineObject> All => new[] { Main }.Concat(Sprites);
    }

    private static EngineObject[] Pick(Made made, string name, Type type)
    {
        if (made.Record.Name != name && made.Sprites.FirstOrDefault(x => x.Name == name && type.IsInstanceOfType(x)) is { } named)
            return [named];
        if (type.IsInstanceOfType(made.Main))
            return [made.Main];
        if (made.Record.Kind == AssetKind.Image)
        {
            Sprite? s = made.Sprites.FirstOrDefault(x => x.Name == name && type.IsInstanceOfType(x)) ?? made.Sprites.FirstOrDefault(type.IsInstanceOfType);
            return s is null ? [] : [s];
        }
        if (made.Main is SceneObject so && typeof(Component).IsAssignableFrom(type) && so.GetComponent(type) is { } c)
            return [c];
        return [];
    }

    /// <summary>Decodes the records' files on a worker, then makes the objects at the end of a frame.</summary>
    private AssetBundleRequest LoadAsync(AssetCatalog.Record[] records, Func<Made[], EngineObject[]> result)
    {
        MainThread.Assert();
        var request = new AssetBundleRequest();
        BundleCatalog catalog = Catalog;
        // What is loaded already is handed out again without decoding its file anew.
        bool[] loaded = records.Select(AssetCatalog.IsLoaded).ToArray();
        Task<object?[]> task = Task.Run(() => records.Select(object? (r, i) =>
        {
            if (loaded[i])
                return null;
            try
            {
                return catalog.Prepare(r);
            }
            catch (ContentException e)
            {
                return (object)e;
            }
        }).ToArray());
        ContentSystem.Current.AtEndOfFrame(() =>
        {
            if (!task.IsCompleted)
                return false;
            var made = new List<Made>();
            object?[] prepared = task.IsCompletedSuccessfully ? task.CompletedResult() : new object?[records.Length];
            for (int i = 0; i < records.Length; i++)
            {
                try
                {
                    if (prepared[i] is ContentException ce)
                        throw ce;
                    if (catalog.ClosedReason is { } reason)
                        throw new ContentException(catalog.Where(records[i]) + " cannot be loaded: " + reason + ".");
                    var (main, sprites) = catalog.GetOrCreate(records[i], prepared[i]);
                    made.Add(new Made(records[i], main, sprites));
                }
                catch (ContentException e)
                {
                    Log.Error(e.Message);
                }
            }
            EngineObject[] assets = [];
            try
            {
                if (made.Count > 0 && (made.Count == records.Length || records.Length > 1))
                    assets = result(made.ToArray());
            }
            finally
            {
                request.Finish(assets);
            }
            return true;
        });
        return request;
    }

    #endregion

    /// <summary>
    /// Closes the bundle: nothing more loads from it. With <paramref name="unloadAllLoadedObjects"/> the objects it gave
    /// out that are still alive are destroyed too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        EngineObject[] live = unloadAllLoadedObjects ? Catalog.LiveObjects().ToArray() : [];
        Catalog.Close();
        ContentSystem.Current.Bundles.Remove(this);
        foreach (EngineObject o in live)
            DestroyImmediate(o);
    }
}
