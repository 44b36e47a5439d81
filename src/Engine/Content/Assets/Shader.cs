namespace Engine.Content;

/// <summary>
/// A shader: a name, a default render queue and its GLSL sources for the renderer (empty sources mean the renderer's
/// own program for that name). Shaders are found by name once made or loaded.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The usual queues: opaque geometry, alpha-tested, transparent, overlay.</summary>
    public const int QueueGeometry = 2000, QueueAlphaTest = 2450, QueueTransparent = 3000, QueueOverlay = 4000;

    public Shader(string name, string vertexSource = "", string fragmentSource = "", int renderQueue = QueueGeometry)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        VertexSource = vertexSource ?? "";
        FragmentSource = fragmentSource ?? "";
        RenderQueue = renderQueue;
        Registry.Add(this);
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>Shaders can always be drawn with, headless or not.</summary>
    public bool IsSupported => true;

    /// <summary>The newest live shader of that name made or loaded in this run, else the engine's built-in one, or null.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Registry.Find(name) ?? Engine.Rendering.BuiltinShaders.Find(name);
    }

    /// <summary>
    /// The global shader level limit: the highest level of detail a shader may use. Kept per world and read back as set
    /// (<see cref="int.MaxValue"/>, no limit, at start); the renderer's shaders have one level and ignore it.
    /// </summary>
    public static int GlobalMaximumLod
    {
        get => Lod.Value;
        set => Lod.Value = value;
    }

    private static NameRegistry<Shader> Registry => EngineWorld.Current.GetService(() => new NameRegistry<Shader>());

    private static LodLimit Lod => EngineWorld.Current.GetService(() => new LodLimit());

    private sealed class LodLimit
    {
        public int Value = int.MaxValue;
    }
}

/// <summary>Objects by name, held weakly so that the registry keeps nothing alive.</summary>
internal sealed class NameRegistry<T> where T : EngineObject
{
    private readonly Dictionary<string, List<WeakReference<T>>> _byName = new(StringComparer.Ordinal);

    public void Add(T item)
    {
        if (!_byName.TryGetValue(item.Name, out List<WeakReference<T>>? list))
            _byName[item.Name] = list = new List<WeakReference<T>>(1);
        list.RemoveAll(w => !w.TryGetTarget(out T? t) || !EngineObject.IsAlive(t));
        list.Add(new WeakReference<T>(item));
    }

    public T? Find(string name)
    {
        if (!_byName.TryGetValue(name, out List<WeakReference<T>>? list))
            return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].TryGetTarget(out T? t) && EngineObject.IsAlive(t))
                return t;
        }
        return null;
    }
}
