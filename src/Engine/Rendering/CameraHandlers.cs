namespace Engine.Rendering;

// Notices a camera gives the active, enabled behaviours on its own object while it renders, in component order.

/// <summary>Before the camera picks what it draws.</summary>
public interface ICameraPreCullHandler
{
    void OnPreCull();
}

/// <summary>After culling, before the camera draws.</summary>
public interface ICameraPreRenderHandler
{
    void OnPreRender();
}

/// <summary>After the camera has drawn (before its image effects).</summary>
public interface ICameraPostRenderHandler
{
    void OnPostRender();
}

/// <summary>
/// An image effect: the camera draws into <c>source</c> and the handler must draw the result into
/// <c>destination</c> (the next effect's input, or the camera's target; null is the window at the camera's
/// rectangle), usually with <see cref="Graphics.Blit(Engine.Content.Texture, RenderTexture?, Engine.Content.Material?, int)"/>.
/// Effects run in component order.
/// </summary>
public interface ICameraImageHandler
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>A renderer's object became visible to some camera (reported at the end of the frame's rendering).</summary>
public interface IBecameVisibleHandler
{
    void OnBecameVisible();
}

/// <summary>A renderer's object is no longer seen by any camera (reported at the end of the frame's rendering).</summary>
public interface IBecameInvisibleHandler
{
    void OnBecameInvisible();
}

/// <summary>A renderer of this object passed a camera's culling and is about to be drawn by it (once per camera).</summary>
public interface IWillRenderObjectHandler
{
    void OnWillRenderObject();
}

/// <summary>A camera has drawn its scene, a renderer of this object among it (once per camera).</summary>
public interface IRenderObjectHandler
{
    void OnRenderObject();
}
