using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace QxFrame;

/// <summary>What the two blur components share: their material, the iterated two-pass blur and the copy into a texture of their own.</summary>
internal static class BlurPasses
{
    /// <summary>The blur material of <paramref name="shader"/>, made once into <paramref name="material"/>; none without a shader.</summary>
    public static Material? Material(ref Material? material, Shader? shader)
    {
        if (material is not null && EngineObject.IsAlive(material))
            return material;
        if (shader is null || !EngineObject.IsAlive(shader))
        {
            Diagnostic.Log("blurShader == null", true);
            return null;
        }
        material = new Material(shader) { HideFlags = HideFlags.HideAndDontSave };
        return material;
    }

    /// <summary>
    /// Blurs <paramref name="t"/> with <paramref name="iterations"/> pairs of passes 1 and 2, each pair reaching one texel
    /// further, and replaces it with the result (the textures passed over go back to the pool). Without a material the
    /// texture stays as it is. The result filters bilinearly.
    /// </summary>
    public static void Run(ref RenderTexture t, Material? material, float blurSize, int iterations, int downsample)
    {
        float widthMod = 1f / (1 << Math.Clamp(downsample, 0, 30));
        if (material is null)
        {
            Diagnostic.Log("BlurBackground blur(cameraRenderTexture) blurMaterial is null ", true);
        }
        else
        {
            float w = widthMod * blurSize;
            material.SetVector("_Parameter", new Vector4(w, -w, 0, 0));
            for (int i = 0; i < iterations; i++)
            {
                material.SetVector("_Parameter", new Vector4(w + i, -w - i, 0, 0));
                Pass(ref t, material, 1);
                Pass(ref t, material, 2);
            }
        }
        t.FilterMode = FilterMode.Bilinear;
    }

    private static void Pass(ref RenderTexture t, Material material, int pass)
    {
        RenderTexture next;
        try
        {
            next = RenderTexture.GetTemporary(t.Width, t.Height, 0);
        }
        catch (Exception e)
        {
            Diagnostic.Error(e.Message, true);
            return;
        }
        Graphics.Blit(t, next, material, pass);
        RenderTexture.ReleaseTemporary(t);
        t = next;
    }

    /// <summary>
    /// <paramref name="texture"/> when it has the size of the screen shifted right by <paramref name="downsample"/>;
    /// otherwise (none yet, or the screen changed size) a new ARGB texture of that size without mip levels, the old one
    /// destroyed.
    /// </summary>
    public static Texture2D SizedToScreen(Texture2D? texture, int downsample)
    {
        int shift = Math.Clamp(downsample, 0, 30);
        int w = Math.Max(1, Screen.Width >> shift), h = Math.Max(1, Screen.Height >> shift);
        if (texture is not null && EngineObject.IsAlive(texture) && texture.Width == w && texture.Height == h)
            return texture;
        if (texture is not null && EngineObject.IsAlive(texture))
            EngineObject.Destroy(texture);
        return new Texture2D(w, h, TextureFormat.ARGB32, false) { Name = "BlurCapture" };
    }

    /// <summary>A temporary target of the texture's size with a depth buffer; none (reported) when the pool gives none.</summary>
    public static RenderTexture? TakeTarget(Texture2D like)
    {
        try
        {
            return RenderTexture.GetTemporary(like.Width, like.Height, 24, RenderTextureFormat.ARGB32);
        }
        catch (Exception e)
        {
            Diagnostic.Error("null m_renderTexture", true);
            Diagnostic.Error(e, true);
            return null;
        }
    }

    /// <summary>
    /// Renders <paramref name="camera"/> once over the whole of <paramref name="target"/> and gives the camera its
    /// viewport and target back.
    /// </summary>
    public static void RenderInto(Camera camera, RenderTexture target)
    {
        Rect rect = camera.Rect;
        RenderTexture? previous = camera.TargetTexture;
        camera.Rect = new Rect(0, 0, 1, 1);
        camera.TargetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = previous;
            camera.Rect = rect;
        }
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="into"/> at (0, 0) and applies it.</summary>
    public static void CopyInto(RenderTexture source, Texture2D into)
    {
        RenderTexture.Active = source;
        try
        {
            into.ReadPixels(new Rect(0, 0, into.Width, into.Height), 0, 0);
            into.Apply();
        }
        finally
        {
            RenderTexture.Active = null;
        }
    }
}
