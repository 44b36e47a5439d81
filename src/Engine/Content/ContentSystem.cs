namespace Engine.Content;

/// <summary>
/// The world's content state: loaded bundles, the scene that holds templates, the built-in resources, and work that
/// finishes at the end of a frame (asynchronous loads, unloads, device releases).
/// </summary>
internal sealed class ContentSystem : IFrameSystem
{
    private List<Func<bool>> _work = new();

    public static ContentSystem Current => EngineWorld.Current.GetService(() => new ContentSystem());

    /// <summary>After other systems: work finishing here is seen by routines in the next frame.</summary>
    public int Order => 1000;

    /// <summary>Loaded bundles in load order (unloaded ones leave the list).</summary>
    public readonly List<AssetBundle> Bundles = new();

    /// <summary>The scene of loaded templates: outside every open scene, holding none of them strongly.</summary>
    public Scene Templates { get; } = new("", "", holdsTemplates: true);

    private ResourceCatalog? _resources;

    public ResourceCatalog ResourcesFor(string root)
    {
        if (_resources is null || _resources.Root != root)
            _resources = new ResourceCatalog(root);
        return _resources;
    }

    /// <summary>Runs <paramref name="step"/> at the end of this frame and of every later one until it returns true.</summary>
    public void AtEndOfFrame(Func<bool> step) => _work.Add(step);

    /// <summary>The newest loaded bundle of that name (exact, else ignoring case), or null.</summary>
    public AssetBundle? FindBundle(string name)
    {
        for (int i = Bundles.Count - 1; i >= 0; i--)
            if (Bundles[i].Name == name)
                return Bundles[i];
        for (int i = Bundles.Count - 1; i >= 0; i--)
            if (string.Equals(Bundles[i].Name, name, StringComparison.OrdinalIgnoreCase))
                return Bundles[i];
        return null;
    }

    public void EndOfFrame()
    {
        NativeResources.DrainPending();
        if (_work.Count == 0)
            return;
        List<Func<bool>> batch = _work;
        _work = new List<Func<bool>>();
        var keep = new List<Func<bool>>();
        foreach (Func<bool> step in batch)
        {
            bool done;
            try
            {
                done = step();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                done = true;
            }
            if (!done)
                keep.Add(step);
        }
        keep.AddRange(_work);
        _work = keep;
    }

    public void Shutdown()
    {
        _work.Clear();
        foreach (AssetBundle b in Bundles.ToArray())
            b.Catalog.Close();
        Bundles.Clear();
    }
}
