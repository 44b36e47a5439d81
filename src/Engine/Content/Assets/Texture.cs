namespace Engine.Content;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

/// <summary>How a texture is sampled outside 0–1.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

/// <summary>
/// Base of textures: a size in pixels, sampling settings and the device copy a renderer made of it.
/// </summary>
/// <remarks>
/// Headless, textures live in main memory only. A renderer with a window uploads a texture the first time it draws it
/// and stores its handle in <see cref="NativeHandle"/>; when <see cref="UpdateCount"/> has moved since the upload it
/// uploads again. The handle is released on the main thread when the texture is destroyed, or after the garbage
/// collector has taken the texture (see <see cref="NativeResources"/>).
/// </remarks>
public abstract class Texture : EngineObject
{
    private INativeResource? _native;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows whenever the pixels or size change; renderers compare it with what they uploaded.</summary>
    public int UpdateCount { get; protected set; }

    /// <summary>The device copy (set by the renderer, main thread only); setting a new one releases the old one.</summary>
    public INativeResource? NativeHandle
    {
        get => _native;
        set
        {
            MainThread.Assert();
            if (ReferenceEquals(_native, value))
                return;
            NativeResources.Release(_native);
            _native = value;
            if (value is null)
                GC.SuppressFinalize(this);
            else
                GC.ReRegisterForFinalize(this);
        }
    }

    protected Texture() => GC.SuppressFinalize(this);

    ~Texture()
    {
        // The finalizer thread must not touch the device: the main thread releases it.
        if (_native is { } n)
            NativeResources.Release(n);
    }

    protected override void OnDestroyed() => NativeHandle = null;
}
