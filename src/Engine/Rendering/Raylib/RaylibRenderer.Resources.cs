/*
 * Makes, refreshes and frees the GPU copies of textures, render targets, meshes and shaders.
 * Drawing code asks TextureId, Target, MeshOf or ShaderOf at the moment of use, and a copy is
 * built on the first request. Textures and meshes are uploaded again when their update count
 * differs from the one stored at the last upload. A texture's copy hangs on its NativeHandle and
 * is also held in a set, while meshes and shaders are found through weak tables, with lists beside
 * them that keep the GPU side reachable after the engine object is gone. FreeDeadResources sweeps
 * those lists now and then, and FreeAll empties everything on disposal.
 */
using Engine.Content;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using PixelFormat = Raylib_cs.PixelFormat;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;

namespace Engine.Rendering;

public partial class RaylibRenderer
{
    #region Textures and render targets

    /// <summary>
    /// Called for Target's side effect, so that the GPU copy exists before anything is drawn into
    /// or read from it.
    /// </summary>
    bool IRenderTargetFactory.EnsureTarget(RenderTexture target)
    {
        Target(target);
        return true;
    }

    // The GPU copy of a render texture, made on first use: a colour texture, a framebuffer and maybe a depth(-stencil) buffer.
    internal GpuTexture Target(RenderTexture rt)
    {
        // A handle of another renderer holds ids that mean nothing here, and Free leaves a handle
        // in place with its ids at zero. Both cases fall through and get a new copy.
        if (rt.NativeHandle is GpuTexture g && g.Owner == this && g.Fbo != 0)
            return g;
        g = new GpuTexture(this) { Width = rt.Width, Height = rt.Height, Bytes = rt.ByteSize };
        unsafe
        {
            // Null pixels reserve storage without filling it, which is why the target is cleared
            // below.
            g.Id = Rlgl.LoadTexture(null, rt.Width, rt.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        // rlgl's attach call ends with framebuffer 0 bound, so ours is bound again before the
        // depth buffer is attached to the current one.
        g.Fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(g.Fbo, g.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Gl.BindFramebuffer(g.Fbo);
        if (rt.Depth > 0)
        {
            // A depth of 16 gives a plain depth buffer, 24 gives depth with stencil, and 0 gives
            // neither.
            g.HasStencil = rt.Depth > 16;
            g.DepthBuffer = Gl.CreateDepthBuffer(rt.Width, rt.Height, g.HasStencil);
            Gl.AttachDepthBuffer(g.DepthBuffer, g.HasStencil);
        }
        if (!Rlgl.FramebufferComplete(g.Fbo))
            Log.Error("The render texture " + rt.Name + " (" + rt.Width + "×" + rt.Height + ") could not be made complete.");
        // New targets start transparent black rather than with whatever the driver left.
        Gl.BindFramebuffer(g.Fbo);
        // The scissor box and write masks left by earlier drawing would limit the clear, so they
        // are opened first.
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Gl.StencilMask(0xFF);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
        // The clear changed masks and scissor behind ApplyState's back, so its record no longer
        // holds.
        _appliedState = null;
        _textures.Add(g);
        // The handle is stored before the view is bound again, so a nested Target call for this
        // texture finds it finished. If the texture is the view's own target, its framebuffer
        // simply stays bound.
        rt.NativeHandle = g;
        // Put back the framebuffer of the view in progress.
        if (_view is { } v && v.Target != rt)
            BindTarget(v.Target, v.PixelRect);
        else if (_view is null)
            Gl.BindFramebuffer(0);
        return g;
    }

    // The GPU texture to sample: uploaded (again) when its pixels changed, with its filter and wrap applied.
    private unsafe uint TextureId(Texture texture)
    {
        GpuTexture g;
        switch (texture)
        {
            case RenderTexture rt:
                g = Target(rt);
                break;
            case Texture2D t2:
                if (t2.NativeHandle is GpuTexture h && h.Owner == this && h.Id != 0)
                {
                    g = h;
                    // A texture uploaded at count 3 and edited since stands at 4, so it is sent
                    // again and 4 is remembered.
                    if (g.Uploaded != t2.UpdateCount)
                    {
                        // With an unchanged size the pixels are overwritten in place, which keeps
                        // the id and its filter and wrap settings.
                        if (g.Width == t2.Width && g.Height == t2.Height)
                        {
                            fixed (byte* p = t2.PixelData)
                                Rlgl.UpdateTexture(g.Id, 0, 0, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, p);
                        }
                        else
                        {
                            Rlgl.UnloadTexture(g.Id);
                            fixed (byte* p = t2.PixelData)
                                g.Id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                            g.Width = t2.Width;
                            g.Height = t2.Height;
                            // The cast comes before the multiplication because 32768 × 32768 × 4
                            // does not fit an int.
                            g.Bytes = (long)t2.Width * t2.Height * 4;
                            // A new GL texture starts with GL's default parameters; null here
                            // makes the comparisons below set ours again.
                            g.Filter = null;
                            g.Wrap = null;
                        }
                        g.Uploaded = t2.UpdateCount;
                    }
                }
                else
                {
                    g = new GpuTexture(this) { Width = t2.Width, Height = t2.Height, Bytes = (long)t2.Width * t2.Height * 4 };
                    fixed (byte* p = t2.PixelData)
                        g.Id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    g.Uploaded = t2.UpdateCount;
                    _textures.Add(g);
                    t2.NativeHandle = g;
                }
                break;
            // Any other kind of texture is sampled as plain white.
            default:
                return TextureId(BuiltinTextures.White);
        }
        if (g.Filter != texture.FilterMode)
        {
            // Only one mip level is uploaded, so the filter used for shrinking needs no mipmap
            // variant.
            int f = texture.FilterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MIN_FILTER, f);
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MAG_FILTER, f);
            g.Filter = texture.FilterMode;
        }
        if (g.Wrap != texture.WrapMode)
        {
            int w = texture.WrapMode switch
            {
                TextureWrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT,
                TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
                _ => Rlgl.TEXTURE_WRAP_CLAMP,
            };
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_S, w);
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_T, w);
            g.Wrap = texture.WrapMode;
        }
        return g.Id;
    }

    /// <summary>Frees a texture's GPU copy; nothing once this renderer (and its window) is gone.</summary>
    internal void Free(GpuTexture g)
    {
        // Remove answers false for a copy already freed, so a second call does nothing.
        if (_disposed || !_textures.Remove(g))
            return;
        if (g.Fbo != 0)
        {
            // Unloading the framebuffer also deletes its depth buffer.
            if (_view is { } v && v.Target?.NativeHandle == g)
                Gl.BindFramebuffer(0);
            Rlgl.UnloadFramebuffer(g.Fbo);
        }
        if (g.Id != 0)
            Rlgl.UnloadTexture(g.Id);
        // Zero ids tell Target and TextureId that the handle is spent, so a later use builds a new
        // copy.
        g.Id = g.Fbo = g.DepthBuffer = 0;
    }

    #endregion

    #region Meshes and shaders

    /// <summary>
    /// The weak table finds the copy without keeping the mesh alive; the list lets
    /// FreeDeadResources reach the copy after the mesh is gone. A copy without a vertex array is
    /// uploaded whatever its count says.
    /// </summary>
    private GpuMesh MeshOf(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out GpuMesh? g))
        {
            g = new GpuMesh(mesh);
            _meshes.Add(mesh, g);
            _meshList.Add(g);
        }
        if (g.Uploaded != mesh.UpdateCount || g.Vao == 0)
            RaylibResources.Upload(g, mesh);
        return g;
    }

    /// <summary>
    /// Compiles every pass on first use and keeps the result for as long as the shader object
    /// lives. A pass that fails gets the shared error program, so pass indices stay aligned with
    /// the source.
    /// </summary>
    private GpuShader ShaderOf(Shader shader)
    {
        if (_shaders.TryGetValue(shader, out GpuShader? g))
            return g;
        ShaderProgram info = ShaderProgram.Of(shader);
        var passes = new GpuProgram[info.PassCount];
        for (int i = 0; i < passes.Length; i++)
        {
            (string vs, string fs) = info.PassSources(i);
            uint id = RaylibResources.Compile(vs, fs);
            if (id == 0)
            {
                Log.Error("Shader '" + shader.Name + "' pass " + i + " does not compile or link; it draws as an error.");
                passes[i] = ErrorProgram();
            }
            else
            {
                passes[i] = RaylibResources.MakeProgram(id);
            }
        }
        g = new GpuShader(shader, passes, info.State);
        _shaders.Add(shader, g);
        _shaderList.Add(g);
        return g;
    }

    /// <summary>
    /// Compiled on the first failure and then shared, so it must not be unloaded together with any
    /// one shader.
    /// </summary>
    private GpuProgram ErrorProgram()
    {
        if (_errorProgram is not null)
            return _errorProgram;
        (string vs, string fs) = ShaderProgram.Of(BuiltinShaders.Get(BuiltinShaders.InternalError)).PassSources(0);
        uint id = RaylibResources.Compile(vs, fs);
        return _errorProgram = RaylibResources.MakeProgram(id);
    }

    // Meshes and shaders the garbage collector took leave their vertex arrays and programs behind; free those now and then.
    private void FreeDeadResources()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _meshList.Count - 1; i >= 0; i--)
        {
            GpuMesh g = _meshList[i];
            if (g.Mesh.TryGetTarget(out Mesh? m) && !m.IsDestroyed)
                continue;
            RaylibResources.FreeMesh(g);
            _meshList.RemoveAt(i);
            // A destroyed mesh may still be referenced and used as a key, so its table entry is
            // removed by hand. The entry of a collected mesh disappears by itself.
            if (m is not null)
                _meshes.Remove(m);
        }
        for (int i = _shaderList.Count - 1; i >= 0; i--)
        {
            GpuShader g = _shaderList[i];
            if (g.Shader.TryGetTarget(out _))
                continue;
            foreach (GpuProgram p in g.Passes)
            {
                // The error program stands in for every pass that failed to compile; it lives as long as the renderer.
                if (p != _errorProgram && p.Id != 0)
                    Rlgl.UnloadShaderProgram(p.Id);
                // Forgetting a freed program makes the next Bind enable its own. For the error
                // program this costs only one extra bind.
                if (_boundProgram == p)
                    _boundProgram = null;
            }
            _shaderList.RemoveAt(i);
        }
    }

    /// <summary>Shaders with programs on the GPU.</summary>
    internal int ShaderCount => _shaderList.Count;

    /// <summary>
    /// Runs from Dispose before the disposed flag is set, because Free does nothing afterwards.
    /// </summary>
    private void FreeAll()
    {
        if (_view is not null)
            EndView();
        // Free removes from the set, so the loop walks a copy.
        foreach (GpuTexture t in _textures.ToArray())
            Free(t);
        foreach (GpuMesh m in _meshList)
            RaylibResources.FreeMesh(m);
        _meshList.Clear();
        // The error program can fill passes of several shaders. Collecting ids in a set unloads
        // each one once.
        var programs = new HashSet<uint>();
        foreach (GpuShader s in _shaderList)
            foreach (GpuProgram p in s.Passes)
                programs.Add(p.Id);
        if (_errorProgram is not null)
            programs.Add(_errorProgram.Id);
        foreach (uint id in programs)
            if (id != 0)
                Rlgl.UnloadShaderProgram(id);
        _shaderList.Clear();
        _shaders.Clear();
        Rlgl.UnloadVertexArray(_quadVao);
        Rlgl.UnloadVertexBuffer(_quadVbo);
        Rlgl.UnloadVertexBuffer(_quadEbo);
    }

    #endregion
}
