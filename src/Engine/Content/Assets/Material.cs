using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A shader with values for its named properties: floats, vectors, colours and textures, and a render queue.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>Names the engine's shaders use for the main texture and tint.</summary>
    public const string MainTextureProperty = "_MainTex", ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of another material: same shader, queue and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The render queue set on the material, or -1 for the shader's.</summary>
    public int RawRenderQueue { get; private set; } = -1;

    /// <summary>The queue in force: the material's own, or the shader's when set to -1.</summary>
    public int RenderQueue
    {
        get => RawRenderQueue >= 0 ? RawRenderQueue : _shader.RenderQueue;
        set => RawRenderQueue = value < 0 ? -1 : value;
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float of that name, 0 when unset.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => _floats[name] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The vector of that name (a colour set under it counts), zero when unset.</summary>
    public Vector4 GetVector(string name) =>
        _vectors.TryGetValue(name, out Vector4 v) ? v
        : _colors.TryGetValue(name, out Color c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour of that name (a vector set under it counts), white when unset.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out Color c) ? c
        : _vectors.TryGetValue(name, out Vector4 v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>Takes every property value and the queue of <paramref name="source"/> (its shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        RawRenderQueue = source.RawRenderQueue;
    }

    protected internal override EngineObject CreateCopy(Transform? parent, bool worldPositionStays) =>
        new Material(this) { Name = Name + "(Clone)" };
}
