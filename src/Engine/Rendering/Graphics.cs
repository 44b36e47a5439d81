using Engine.Content;

namespace Engine.Rendering;

/// <summary>Drawing outside cameras: blits through materials, render sources, the back end and its figures.</summary>
public static class Graphics
{
    /// <summary>The back end drawing this world: the player's, or a recording one when no player runs.</summary>
    public static IRenderer Renderer => RenderingSystem.Instance.Backend;

    /// <summary>The figures of the last finished frame.</summary>
    public static FrameStats Statistics => Renderer.LastFrameStats;

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (the window when null).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> through a material pass (−1: every pass;
    /// no material: a copy), with the source bound as the material's main texture. The destination becomes the active
    /// render target. Inside an image effect a null destination is the camera's rectangle of the window.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        RenderingSystem rs = RenderingSystem.Instance;
        if (!EngineObject.IsAlive(source))
        {
            Log.Error("Graphics.Blit: the source texture has been destroyed.");
            return;
        }
        if (material is not null && pass >= ShaderProgram.Of(material.Shader).PassCount)
        {
            Log.Error("Graphics.Blit: the shader '" + material.Shader.Name + "' has no pass " + pass + ".");
            return;
        }
        rs.ActiveTarget = destination;
        rs.Backend.Blit(source, destination, material, pass, destination is null ? rs.ImageWindowRect : null);
    }

    /// <summary>Blits into the active render target.</summary>
    public static void Blit(Texture source, Material material, int pass = -1) => Blit(source, RenderTexture.Active, material, pass);

    /// <summary>Adds a source of items that every camera render asks for more to draw (the UI toolkit's canvases).</summary>
    public static void AddRenderSource(ICameraRenderSource source) => RenderingSystem.Instance.AddSource(source);

    public static void RemoveRenderSource(ICameraRenderSource source) => RenderingSystem.TryInstance?.RemoveSource(source);
}

/// <summary>Reading rendered pixels back into textures.</summary>
public static class TextureReadback
{
    /// <summary>
    /// Reads the rectangle <paramref name="source"/> (pixels from the lower left) of the active render target (the window
    /// when none is active) into the texture at (<paramref name="destX"/>, <paramref name="destY"/>). Call
    /// <see cref="Texture2D.Apply"/> afterwards to draw the new pixels.
    /// </summary>
    public static void ReadPixels(this Texture2D texture, Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Graphics.Renderer.ReadPixels(RenderTexture.Active, source, texture, destX, destY);
    }
}

/// <summary>Pictures of the window.</summary>
public static class ScreenCapture
{
    /// <summary>Saves the window as a PNG file at the end of this frame; false (with an error) when there is no window.</summary>
    public static bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Graphics.Renderer.RequestScreenshot(path);
    }
}
