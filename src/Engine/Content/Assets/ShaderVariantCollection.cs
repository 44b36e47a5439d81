namespace Engine.Content;

/// <summary>A list of shaders to prepare ahead of use. Programs are built when first drawn, so warming up does nothing.</summary>
public sealed class ShaderVariantCollection : EngineObject
{
    private readonly List<Shader> _shaders;

    public ShaderVariantCollection(IEnumerable<Shader>? shaders = null) => _shaders = shaders?.Where(s => s is not null).ToList() ?? new();

    public int ShaderCount => _shaders.Count;

    public int VariantCount => _shaders.Count;

    public IReadOnlyList<Shader> Shaders => _shaders;

    public bool IsWarmedUp { get; private set; }

    public void Add(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (!_shaders.Contains(shader))
            _shaders.Add(shader);
    }

    public void WarmUp() => IsWarmedUp = true;
}
