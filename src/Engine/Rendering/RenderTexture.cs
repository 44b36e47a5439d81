using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// A texture that cameras and blits draw into, with an optional depth (and stencil) buffer. Pixels live on the device; the
/// headless back end keeps a copy in main memory that follows clears and blits (not meshes or quads).
/// </summary>
/// <remarks>
/// The device copy is made when the texture is first drawn into or read, and dropped by <see cref="Release"/> (the contents
/// are lost) or when the texture is destroyed. Like every texture, (0, 0) is the lower-left pixel. Main thread only.
/// </remarks>
public sealed class RenderTexture : Texture
{
    private readonly int _width, _height;

    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="depth">Bits of the depth buffer: 0 for none, up to 16 for a 16-bit buffer, more for 24 bits with 8 of stencil.</param>
    /// <param name="format">The colour format of the pixels.</param>
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26)
            throw new ArgumentException("A render texture is at least 1×1 and at most 2^26 pixels; got " + width + "×" + height + ".");
        _width = width;
        _height = height;
        Depth = Math.Max(0, depth);
        Format = format;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>True while the device copy exists.</summary>
    public bool IsCreated => NativeHandle is not null;

    /// <summary>Taken from the temporary pool (<see cref="GetTemporary"/>).</summary>
    public bool IsTemporary { get; internal set; }

    /// <summary>Bytes of colour and depth on the device.</summary>
    public long ByteSize => (long)_width * _height * (4 + (Depth == 0 ? 0 : Depth <= 16 ? 2 : 4));

    /// <summary>Makes the device copy now (it is otherwise made on first use); false when the back end could not.</summary>
    public bool Create() => Graphics.Renderer is { } r && RenderTargets.Ensure(r, this);

    /// <summary>Drops the device copy; the contents are lost and the texture can be used again.</summary>
    public void Release() => NativeHandle = null;

    /// <summary>The render target that reads and blits use by default (null: the window).</summary>
    public static RenderTexture? Active
    {
        get => RenderingSystem.Instance.ActiveTarget is { } t && IsAlive(t) ? t : null;
        set => RenderingSystem.Instance.ActiveTarget = value;
    }

    /// <summary>
    /// A render texture from the temporary pool: one released earlier with the same size, depth and format, or a new one.
    /// Give it back with <see cref="ReleaseTemporary"/>; textures left in the pool unused for a while are destroyed.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        RenderingSystem.Instance.Pool.Get(width, height, depthBuffer, format);

    /// <summary>Returns a temporary texture to the pool; null and textures already returned are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? temporary) => RenderingSystem.Instance.Pool.Release(temporary);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (EngineWorld.HasCurrent && EngineWorld.Current.TryGetService(out RenderingSystem? rs) && rs is not null)
        {
            rs.Pool.Forget(this);
            if (rs.ActiveTarget == this)
                rs.ActiveTarget = null;
        }
    }

    public override string ToString() => Name + " (RenderTexture " + _width + "×" + _height + ")";
}

/// <summary>Hooks for back ends that make render targets ahead of use.</summary>
internal static class RenderTargets
{
    public static bool Ensure(IRenderer renderer, RenderTexture rt) => renderer is IRenderTargetFactory f ? f.EnsureTarget(rt) : true;
}

/// <summary>A back end that can make a render texture's device copy on request.</summary>
internal interface IRenderTargetFactory
{
    bool EnsureTarget(RenderTexture target);
}
