/*
 * Runs a frame on the GPU: BeginFrame, then any number of views with mesh and quad draws between
 * BeginView and EndView, then DrawGui and EndFrame. Meshes are drawn at once, while quads gather
 * in an array until FlushQuads sends them, which happens before whatever would change their order,
 * target or state. ApplyState and Bind remember what GL was last told and skip repeats, so code
 * that changes GL state by another route must reset _appliedState or the _bound fields. Views
 * nest: a stack keeps the outer ones until the inner view ends.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Content;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using PixelFormat = Raylib_cs.PixelFormat;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;
using RColor = Raylib_cs.Color;

namespace Engine.Rendering;

/// <summary>
/// Draws into the raylib window with the GPU: its own shaders, vertex arrays and framebuffers through rlgl, and raylib's
/// 2D drawing for the immediate-mode GUI.
/// </summary>
/// <remarks>
/// <para>Space: views hand over the scene (left-handed, +Y up, +Z forward) with a view matrix that mirrors Z into OpenGL's
/// right-handed eye space, so vertices go to the GPU as they are. Front faces wind clockwise as seen on screen (OpenGL's
/// are counter-clockwise), so culling drops OpenGL's front faces to drop ours at the back. Window and render-texture pixels both count from the lower left, as OpenGL does; texture
/// rows are uploaded bottom row first, so texture coordinate (0, 0) is a texture's lower left and render textures need no
/// flip when read back. Only raylib's own 2D drawing (the GUI pass) runs top-down.</para>
/// <para>Device objects made for textures, meshes and shaders belong to this renderer and are freed with it (before the
/// window closes); a texture handle left from an earlier window is replaced on first use.</para>
/// </remarks>
public partial class RaylibRenderer : IRenderer, IRenderTargetFactory
{
    /// <summary>
    /// Gives 32768 corners, so the highest index is 32767 and fits the 16-bit indices that rlgl's
    /// element draw reads.
    /// </summary>
    private const int MaxQuads = 8192;
    private readonly FrameStatsCounter _stats = new();
    private readonly HashSet<GpuTexture> _textures = new();
    /// <summary>
    /// The keys are held weakly, so caching a mesh or shader here does not keep it alive.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    private readonly List<GpuMesh> _meshList = new();
    private readonly ConditionalWeakTable<Shader, GpuShader> _shaders = new();
    private readonly List<GpuShader> _shaderList = new();
    private readonly QuadVertex[] _quads = new QuadVertex[MaxQuads * 4];
    private string? _screenshotPath;
    private bool _disposed;
    private uint _quadVao, _quadVbo, _quadEbo;
    private GpuProgram? _errorProgram;
    private int _frames;

    // The view being drawn.
    private RenderView? _view;
    /// <summary>
    /// Views interrupted by BeginView, innermost on top; EndView takes them back.
    /// </summary>
    private readonly Stack<RenderView> _outerViews = new();
    private Matrix4x4 _viewProjection;
    /// <summary>
    /// Kept unrounded, because ApplyState intersects clip rectangles with it before rounding to
    /// pixels.
    /// </summary>
    private Rect _viewRect;

    // The pending quad batch.
    private int _quadCount;
    /// <summary>
    /// These describe the quads waiting in _quads and mean something only while _quadCount is above
    /// zero.
    /// </summary>
    private Material? _batchMaterial;
    private Texture? _batchTexture;
    private int _batchPass;
    private DrawState _batchState;

    // What is bound, so that repeated draws skip work.
    private GpuProgram? _boundProgram;
    private Material? _boundMaterial;
    private Texture? _boundMain;
    /// <summary>
    /// Null means that the GL state is unknown, which makes the next ApplyState set everything.
    /// </summary>
    private (ShaderRenderState Shader, DrawState Draw, Rect Scissor)? _appliedState;
    /// <summary>
    /// Scratch for Bind, reused so that binding a material allocates no dictionary.
    /// </summary>
    private readonly Dictionary<int, UniformKind> _uniformSet = new();

    public RaylibRenderer()
    {
        // Needs the window's GL context to be current, so the window must be open before a
        // renderer is made.
        Gl.Load();
        (_quadVao, _quadVbo, _quadEbo) = RaylibResources.MakeQuadStream(MaxQuads);
    }

    public virtual bool HasGpu => true;

    public FrameStats LastFrameStats => _stats.Last;

    public FrameStats CurrentStats => _stats.Current;

    #region Frame

    public virtual void BeginFrame(Color clearColor)
    {
        _stats.Begin();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clearColor));
        // Raylib's clear covers colour and depth only, so the stencil buffer is cleared
        // separately.
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
    }

    public virtual void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        // Sends out waiting quads and gives raylib the window, viewport and blending that its 2D
        // calls rely on.
        RestoreRaylibState();
        foreach (GuiCommand c in commands)
        {
            Color tint = c.Tint;
            Rect r = c.Position;
            if (c.Style.Background.A > 0)
                Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, ToRaylib(c.Style.Background * tint));
            if (c.Text.Length == 0)
                continue;
            // A font size of zero or less is drawn as 1.
            int size = Math.Max(1, c.Style.FontSize);
            int w = Raylib.MeasureText(c.Text, size);
            // Alignment values count row by row, three to a row: 5 gives column 2 and row 1, which
            // is right and middle.
            int col = (int)c.Style.Alignment % 3, row = (int)c.Style.Alignment / 3;
            // With X = 10, Width = 100 and text 40 wide, the text starts at 12, 40 or 68 for left,
            // centre and right.
            float x = col switch { 0 => r.X + 2, 1 => r.X + (r.Width - w) / 2f, _ => r.X + r.Width - w - 2 };
            float y = row switch { 0 => r.Y + 2, 1 => r.Y + (r.Height - size) / 2f, _ => r.Y + r.Height - size - 2 };
            Raylib.DrawText(c.Text, (int)x, (int)y, size, ToRaylib(c.Style.TextColor * tint));
        }
    }

    public virtual void EndFrame()
    {
        // Emptied first so that EndView does not resume an outer view and leave it open past the
        // frame.
        _outerViews.Clear();
        if (_view is not null)
            EndView();
        RestoreRaylibState();
        if (_screenshotPath is { } path)
        {
            // Cleared before saving, so one request is tried once even if saving fails.
            _screenshotPath = null;
            // Must come before EndDrawing, which swaps the buffers and leaves the back buffer's
            // content undefined. The GUI is in the picture because ReadPixels first draws raylib's
            // pending batch.
            SaveScreen(path);
        }
        Raylib.EndDrawing();
        long bytes = 0;
        foreach (GpuTexture t in _textures)
            bytes += t.Bytes;
        _stats.TextureMemory = bytes;
        _stats.End();
        // The sweep walks all cached meshes and shaders, so it runs only on every 120th frame.
        if (++_frames % 120 == 0)
            FreeDeadResources();
    }

    public virtual bool RequestScreenshot(string path)
    {
        // Resolved now, so a later change of working directory does not move the file. A second
        // request in the same frame replaces the first.
        _screenshotPath = Path.GetFullPath(path);
        return true;
    }

    // Always a PNG, whatever the file's extension says; the window has no transparency worth keeping.
    private void SaveScreen(string path)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var shot = new Texture2D(w, h) { Name = "Screenshot" };
        // A null source reads the window.
        ReadPixels(null, new Rect(0, 0, w, h), shot, 0, 0);
        byte[] rgba = shot.GetRawTextureData();
        // Alpha is the fourth byte of each pixel: indices 3, 7, 11 and so on.
        for (int i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        shot.LoadRawTextureData(rgba);
        // A full disk or a forbidden folder costs only the screenshot: the error is logged and the
        // frame goes on.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, shot.EncodeToPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot could not be written to " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Hands both CPU-side batches to GL before asking GL to send or finish its work; otherwise
    /// they would still be waiting in memory.
    /// </summary>
    public virtual void Flush(bool wait)
    {
        FlushQuads();
        DrawRaylibBatch();
        if (wait)
            Gl.Finish();
        else
            Gl.Flush();
    }

    #endregion

    #region Views

    public virtual void BeginView(in RenderView view)
    {
        // A camera rendered on demand inside another's view: finish what is pending and come back to it at EndView.
        if (_view is { } outer)
        {
            // FlushQuads uses the current view matrix and target, so it must run before either is
            // replaced by the inner view's.
            FlushQuads();
            _outerViews.Push(outer);
        }
        // Raylib's buffered shapes belong to the target bound until now, so they are drawn before
        // it changes.
        DrawRaylibBatch();
        _view = view;
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        _viewProjection = view.View * view.Projection;
        BindTarget(view.Target, view.PixelRect);
        // Follows BindTarget because its scissor box confines the clear to this view's rectangle.
        // A view that clears nothing draws over what is there.
        if (view.Clear != CameraClearFlags.Nothing)
        {
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(true, true, true, true);
            Gl.StencilMask(0xFF);
            // Depth and stencil go in either case; colour is added unless the view clears depth
            // only.
            int bits = Gl.DepthBufferBit | Gl.StencilBufferBit;
            if (view.Clear != CameraClearFlags.Depth)
            {
                Color32 c = view.BackgroundColor;
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                bits |= Gl.ColorBufferBit;
            }
            Gl.Clear(bits);
            _appliedState = null;
        }
    }

    public virtual void EndView()
    {
        // Draws the last quads while the view's target is still bound.
        FlushQuads();
        _view = null;
        RestoreRaylibState();
        // The outer view resumes with its matrix and target but is not cleared again, so what it
        // drew before the interruption stays.
        if (_outerViews.Count > 0)
        {
            RenderView outer = _outerViews.Pop();
            _view = outer;
            _viewProjection = outer.View * outer.Projection;
            BindTarget(outer.Target, outer.PixelRect);
        }
    }

    // Binds a render texture (or the window) and limits drawing and clearing to the rectangle.
    private void BindTarget(RenderTexture? target, Rect rect)
    {
        // Target may create the texture and bind other framebuffers on the way. It runs as the
        // argument, before this bind, so the right one ends up bound.
        if (target is not null)
            Gl.BindFramebuffer(Target(target).Fbo);
        else
            Gl.BindFramebuffer(0);
        var (x, y, w, h) = Pixels(rect);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        _viewRect = rect;
        // Viewport and scissor were set directly, so the remembered state no longer matches.
        _appliedState = null;
    }

    // Raylib's batch draw ends by unbinding its shader program, so what we had bound must be bound again.
    private void DrawRaylibBatch()
    {
        Rlgl.DrawRenderBatchActive();
        _boundProgram = null;
        _boundMaterial = null;
        _boundMain = null;
    }

    /// <summary>
    /// Rounds the edges and not the size, so neighbouring rectangles meet without a gap or overlap.
    /// From 10.4 to 20.6 becomes x = 10 and width 11, and a neighbour starting at 20.6 begins at
    /// 21. An inverted rectangle gets size 0.
    /// </summary>
    private static (int X, int Y, int W, int H) Pixels(Rect r)
    {
        int x = (int)MathF.Round(r.XMin), y = (int)MathF.Round(r.YMin);
        return (x, y, Math.Max(0, (int)MathF.Round(r.XMax) - x), Math.Max(0, (int)MathF.Round(r.YMax) - y));
    }

    // Puts back what raylib's own drawing expects: the window, its full viewport, alpha blending and no depth test.
    private void RestoreRaylibState()
    {
        // Comes first because the waiting quads need the target that is about to be unbound.
        FlushQuads();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Gl.BindFramebuffer(0);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableScissorTest();
        Gl.Disable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Gl.DepthFunc(Gl.Compare(CompareFunction.LessEqual));
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // In rlgl 1 culls back faces, which is raylib's own setting.
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // All of the above bypassed the caches, so they are emptied and the next draw sets its
        // state in full.
        _boundProgram = null;
        _boundMaterial = null;
        _boundMain = null;
        _appliedState = null;
    }

    #endregion

    #region Drawing

    public virtual void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int pass, in DrawState state, object? source)
    {
        if (_view is null || mesh.VertexCount == 0)
            return;
        // Quads submitted earlier must reach the target before this mesh, or blending and overdraw
        // would change.
        FlushQuads();
        GpuMesh gpu = MeshOf(mesh);
        if (gpu.Count == 0)
            return;
        GpuShader shader = ShaderOf(material.Shader);
        // Local to world first, then view and projection, in row-vector order.
        Matrix4x4 mvp = localToWorld * _viewProjection;
        _stats.CountMaterial(material);
        Rlgl.EnableVertexArray(gpu.Vao);
        // A negative pass draws all passes. With three passes, pass 1 runs only 1, and pass 5 runs
        // none because the end is capped at 3.
        for (int p = pass < 0 ? 0 : pass, end = pass < 0 ? shader.Passes.Length : Math.Min(pass + 1, shader.Passes.Length); p < end; p++)
        {
            ApplyState(shader.State, state);
            GpuProgram program = shader.Passes[p];
            Bind(program, material, null, mvp, localToWorld);
            Rlgl.EnableVertexArray(gpu.Vao);
            if (gpu.Indexed)
                DrawElements(gpu.Count);
            else
                Rlgl.DrawVertexArray(0, gpu.Count);
            _stats.DrawCalls++;
            _stats.Batches++;
            _stats.Triangles += gpu.Count / 3;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// The null pointer means that indices are read from the start of the element buffer belonging
    /// to the bound vertex array.
    /// </summary>
    private static unsafe void DrawElements(int count) => Rlgl.DrawVertexArrayElements(0, count, null);

    public virtual void DrawQuads(ReadOnlySpan<QuadVertex> vertices, Material material, Texture? texture, int pass, in DrawState state, object? source)
    {
        // Only whole quads are drawn: fewer than four corners do nothing, and 10 corners make two
        // quads with the last two left out.
        if (_view is null || vertices.Length < 4)
            return;
        // Counts each submission, while FlushQuads counts batches, so the two figures show how
        // well quads were merged.
        _stats.DrawCalls++;
        _stats.CountMaterial(material);
        // Quads share a batch only when material, texture, pass and state all match. Anything else
        // sends the waiting ones first, which keeps submission order.
        if (_quadCount > 0 && (!ReferenceEquals(material, _batchMaterial) || !ReferenceEquals(texture, _batchTexture) || pass != _batchPass
                               || state != _batchState))
            FlushQuads();
        _batchMaterial = material;
        _batchTexture = texture;
        _batchPass = pass;
        _batchState = state;
        int quads = vertices.Length / 4;
        int done = 0;
        // Splits what does not fit. With 8000 quads waiting and 500 arriving, 192 fill the buffer,
        // it is flushed, and the other 308 start the next batch under the same material.
        while (done < quads)
        {
            int room = MaxQuads - _quadCount;
            if (room == 0)
            {
                FlushQuads();
                room = MaxQuads;
            }
            int n = Math.Min(room, quads - done);
            vertices.Slice(done * 4, n * 4).CopyTo(_quads.AsSpan(_quadCount * 4));
            _quadCount += n;
            done += n;
        }
    }

    private unsafe void FlushQuads()
    {
        if (_quadCount == 0 || _batchMaterial is not { } material)
        {
            _quadCount = 0;
            return;
        }
        // Reset before drawing, so a return below or a repeated flush cannot submit the same quads
        // twice.
        int count = _quadCount;
        _quadCount = 0;
        // A material destroyed after its quads were submitted drops them.
        if (material.IsDestroyed)
            return;
        GpuShader shader = ShaderOf(material.Shader);
        Rlgl.EnableVertexArray(_quadVao);
        // Uploads only the filled part of the array, starting at offset 0.
        fixed (QuadVertex* p = _quads)
            Rlgl.UpdateVertexBuffer(_quadVbo, p, count * 4 * RaylibResources.QuadStride, 0);
        int pass = _batchPass;
        for (int i = pass < 0 ? 0 : pass, end = pass < 0 ? shader.Passes.Length : Math.Min(pass + 1, shader.Passes.Length); i < end; i++)
        {
            ApplyState(shader.State, _batchState);
            // Quad corners are already in world space, so the model matrix is the identity.
            Bind(shader.Passes[i], material, _batchTexture, _viewProjection, Matrix4x4.Identity);
            Rlgl.EnableVertexArray(_quadVao);
            // Six indices make the two triangles of each quad.
            DrawElements(count * 6);
            _stats.Batches++;
            _stats.Triangles += count * 2;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Covers the destination with one quad run through the material's passes, then goes back to
    /// the view in progress. The windowRect counts only when the destination is null; a null
    /// material copies the source.
    /// </summary>
    public virtual unsafe void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Rect? windowRect = null)
    {
        FlushQuads();
        RenderView? view = _view;
        Rect rect = destination is not null ? new Rect(0, 0, destination.Width, destination.Height)
            : windowRect ?? new Rect(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        BindTarget(destination, rect);
        material ??= BuiltinMaterials.BlitCopy;
        GpuShader shader = ShaderOf(material.Shader);
        Color32 white = new(255, 255, 255, 255);
        // The flush above emptied the array, so its first four slots are free. With identity
        // matrices, corners from -1 to 1 fill the viewport exactly.
        _quads[0] = new QuadVertex(new Vector3(-1, -1, 0), new Vector2(0, 0), white);
        _quads[1] = new QuadVertex(new Vector3(-1, 1, 0), new Vector2(0, 1), white);
        _quads[2] = new QuadVertex(new Vector3(1, 1, 0), new Vector2(1, 1), white);
        _quads[3] = new QuadVertex(new Vector3(1, -1, 0), new Vector2(1, 0), white);
        Rlgl.EnableVertexArray(_quadVao);
        fixed (QuadVertex* p = _quads)
            Rlgl.UpdateVertexBuffer(_quadVbo, p, 4 * RaylibResources.QuadStride, 0);
        // Depth and culling are overridden so that the quad cannot be rejected, but the shader's
        // blending still applies.
        ShaderRenderState state = shader.State with { ZWrite = false, ZTest = CompareFunction.Always, Cull = CullMode.Off };
        _stats.CountMaterial(material);
        for (int i = pass < 0 ? 0 : pass, end = pass < 0 ? shader.Passes.Length : Math.Min(pass + 1, shader.Passes.Length); i < end; i++)
        {
            ApplyState(state, DrawState.Default);
            // The material may be shared with draws: bind it afresh with the source as its main texture.
            _boundMaterial = null;
            Bind(shader.Passes[i], material, source, Matrix4x4.Identity, Matrix4x4.Identity);
            Rlgl.EnableVertexArray(_quadVao);
            DrawElements(6);
            _stats.DrawCalls++;
            _stats.Batches++;
            _stats.Triangles += 2;
        }
        Rlgl.DisableVertexArray();
        // The material was bound with the source in place of its own texture, so its next use must
        // bind it anew.
        _boundMaterial = null;
        if (view is { } v)
            BindTarget(v.Target, v.PixelRect);
        else
            RestoreRaylibState();
    }

    public virtual unsafe void ReadPixels(RenderTexture? source, Rect area, Texture2D destination, int destX, int destY)
    {
        // Quads and raylib shapes still waiting would be missing from the pixels read, so both are
        // drawn first.
        FlushQuads();
        DrawRaylibBatch();
        int sw = source?.Width ?? Raylib.GetRenderWidth(), sh = source?.Height ?? Raylib.GetRenderHeight();
        if (!ReadArea.Clip(area, sw, sh, destination, destX, destY, out int x0, out int y0, out int w, out int h, out int dx, out int dy))
            return;
        Gl.BindFramebuffer(source is null ? 0 : Target(source).Fbo);
        var block = new byte[w * h * 4];
        // With an alignment of 1, GL adds no padding between rows, so the block is exactly w * h *
        // 4 bytes.
        Gl.PixelStore(Gl.PackAlignment, 1);
        fixed (byte* p = block)
            Gl.ReadPixels(x0, y0, w, h, p);
        // Rows come bottom first, as the texture keeps them.
        byte[] data = destination.GetRawTextureData();
        // Copies row by row to the offset in the destination: with a width of 100, dx 10, dy 5 and
        // row 2, the target byte is (7 × 100 + 10) × 4 = 2840.
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(block, row * w * 4, data, ((dy + row) * destination.Width + dx) * 4, w * 4);
        destination.LoadRawTextureData(data);
        // Puts back the framebuffer that was bound for drawing, since reading may have switched to
        // another.
        if (_view is { } v)
            BindTarget(v.Target, v.PixelRect);
        else
            Gl.BindFramebuffer(0);
    }

    #endregion

    #region State and uniforms

    private void ApplyState(in ShaderRenderState s, in DrawState d)
    {
        // The clip can only shrink the view's rectangle. If the two do not overlap, the result is
        // inverted, Pixels turns it into size 0, and nothing is drawn.
        Rect scissor = _viewRect;
        if (d.Clip is { } clip)
            scissor = Rect.MinMax(MathF.Max(clip.XMin, _viewRect.XMin), MathF.Max(clip.YMin, _viewRect.YMin),
                MathF.Min(clip.XMax, _viewRect.XMax), MathF.Min(clip.YMax, _viewRect.YMax));
        // The scissor is compared too, because the same draw state gives another box once the view
        // changes.
        if (_appliedState is { } a && a.Shader == s && a.Draw == d && a.Scissor == scissor)
            return;
        _appliedState = (s, d, scissor);
        var (x, y, w, h) = Pixels(scissor);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);

        if (s.Blend == BlendMode.Off)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            switch (s.Blend)
            {
                case BlendMode.Additive: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); break;
                case BlendMode.Premultiplied: Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply); break;
                case BlendMode.Multiply:
                    // The factors must be stored before the custom mode is switched on, since that
                    // call applies them. The result is source times destination: 0.5 over 0.8
                    // gives 0.4.
                    Rlgl.SetBlendFactors(Rlgl.DST_COLOR, Rlgl.ZERO, Rlgl.FUNC_ADD);
                    Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
                    break;
                default: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); break;
            }
        }
        // GL writes no depth while the depth test is off, so a shader that passes always but
        // writes depth keeps the test enabled.
        if (s.ZTest == CompareFunction.Always && !s.ZWrite)
        {
            Rlgl.DisableDepthTest();
        }
        else
        {
            Rlgl.EnableDepthTest();
            Gl.DepthFunc(Gl.Compare(s.ZTest));
        }
        if (s.ZWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        if (s.Cull == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            // Our front faces wind clockwise on screen, OpenGL's counter-clockwise: cull the opposite GL face.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(s.Cull == CullMode.Back ? 0 : 1);
        }
        StencilState st = d.Stencil;
        if (st.Enabled)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilFunc(Gl.Compare(st.Compare), st.Reference, (uint)st.ReadMask);
            Gl.StencilMask((uint)st.WriteMask);
            Gl.StencilOp(Gl.Op(st.Fail), Gl.Op(st.DepthFail), Gl.Op(st.Pass));
        }
        else
        {
            Gl.Disable(Gl.StencilTest);
        }
        ColorWriteMask m = d.ColorMask;
        Rlgl.ColorMask((m & ColorWriteMask.Red) != 0, (m & ColorWriteMask.Green) != 0, (m & ColorWriteMask.Blue) != 0, (m & ColorWriteMask.Alpha) != 0);
    }

    // Makes the program current and sets the matrices, then the material's properties unless they are bound already.
    private unsafe void Bind(GpuProgram p, Material material, Texture? mainOverride, in Matrix4x4 mvp, in Matrix4x4 model)
    {
        bool sameProgram = ReferenceEquals(p, _boundProgram);
        if (!sameProgram)
            Rlgl.EnableShader(p.Id);
        // Matrices change from draw to draw even with the same material, so they are set before
        // the early return. A negative location means that the program lacks the uniform.
        if (p.Mvp >= 0)
            Gl.UniformMatrix(p.Mvp, mvp);
        if (p.Model >= 0)
            Gl.UniformMatrix(p.Model, model);
        // The caller's texture wins over the material's own, and white stands in when there is
        // neither or when the chosen one is destroyed.
        Texture main = mainOverride ?? material.MainTexture ?? BuiltinTextures.White;
        if (!EngineObject.IsAlive(main))
            main = BuiltinTextures.White;
        if (sameProgram && ReferenceEquals(material, _boundMaterial) && ReferenceEquals(main, _boundMain))
            return;
        _boundProgram = p;
        _boundMaterial = material;
        _boundMain = main;

        // Gathers each location written by this bind together with its kind, for the comparison
        // with the program's previous set below.
        Dictionary<int, UniformKind> set = _uniformSet;
        set.Clear();
        int unit = 0;
        // The main texture takes unit 0; the others count up from 1.
        BindTexture(p, unit++, Material.MainTextureProperty, p.MainTex, p.MainTexel, main, set);
        if (p.Time >= 0)
        {
            float t = Time.Elapsed;
            // At 40 seconds the vector is (2, 40, 80, 120).
            Vector4 v = new(t / 20f, t, t * 2f, t * 3f);
            Rlgl.SetUniform(p.Time, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        foreach (var (name, value) in material.Floats)
        {
            // Properties that the shader does not declare are skipped.
            int loc = p.Location(name);
            if (loc < 0)
                continue;
            float f = value;
            Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
            set[loc] = UniformKind.Float;
        }
        foreach (var (name, c) in material.Colors)
            SetVector(p, name, new Vector4(c.R, c.G, c.B, c.A), set);
        foreach (var (name, v) in material.Vectors)
            SetVector(p, name, v, set);
        foreach (var (name, tex) in material.Textures)
        {
            // The main texture is bound already. Units 0 to 7 are used, so at most seven further
            // textures fit and the rest are left out.
            if (name == Material.MainTextureProperty || unit >= 8)
                continue;
            int loc = p.Location(name);
            if (loc < 0)
                continue;
            BindTexture(p, unit++, name, loc, p.Location(name + "_TexelSize"), tex is { IsDestroyed: false } ? tex : BuiltinTextures.White, set);
        }
        // A material without a colour of its own draws as white, since zero would turn the result
        // black.
        if (p.Color >= 0 && !set.ContainsKey(p.Color))
        {
            Vector4 white = Vector4.One;
            Rlgl.SetUniform(p.Color, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        // What the previous material set and this one does not goes back to zero.
        foreach (var (loc, kind) in p.Set)
        {
            // Uniform values stay in the program between binds, so a leftover from another
            // material would show up here. The colour is left out because its default is white,
            // set just above.
            if (set.ContainsKey(loc) || loc == p.Color)
                continue;
            Vector4 zero = default;
            int z = 0;
            switch (kind)
            {
                // A float uniform reads only the first four bytes of the zero vector.
                case UniformKind.Float: Rlgl.SetUniform(loc, &zero, (int)ShaderUniformDataType.Float, 1); break;
                case UniformKind.Vector: Rlgl.SetUniform(loc, &zero, (int)ShaderUniformDataType.Vec4, 1); break;
                // Samplers fall back to unit 0, which holds the main texture.
                default: Rlgl.SetUniform(loc, &z, (int)ShaderUniformDataType.Int, 1); break;
            }
        }
        // Copied entry by entry because the scratch dictionary is reused by the next bind,
        // possibly for another program.
        p.Set.Clear();
        foreach (var kv in set)
            p.Set[kv.Key] = kv.Value;
        // Leaves unit 0 active, where raylib's own drawing and later texture uploads bind.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Colours and vectors share this path. Vectors are set after colours, so a vector wins if both
    /// use the same name.
    /// </summary>
    private static unsafe void SetVector(GpuProgram p, string name, Vector4 v, Dictionary<int, UniformKind> set)
    {
        int loc = p.Location(name);
        if (loc < 0)
            return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        set[loc] = UniformKind.Vector;
    }

    private unsafe void BindTexture(GpuProgram p, int unit, string name, int samplerLoc, int texelLoc, Texture texture, Dictionary<int, UniformKind> set)
    {
        // Uploads bind and unbind on the active unit: make it this texture's unit first.
        Rlgl.ActiveTextureSlot(unit);
        uint id = TextureId(texture);
        // TextureId may have uploaded and left the unit empty, so the texture is bound only after
        // it returns.
        Rlgl.EnableTexture(id);
        if (samplerLoc >= 0)
        {
            Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
            set[samplerLoc] = UniformKind.Sampler;
        }
        if (texelLoc >= 0)
        {
            // Size of one texel, then size in texels: 256 × 128 gives (1/256, 1/128, 256, 128).
            Vector4 ts = new(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height);
            Rlgl.SetUniform(texelLoc, &ts, (int)ShaderUniformDataType.Vec4, 1);
            set[texelLoc] = UniformKind.Vector;
        }
    }

    #endregion

    public static RColor ToRaylib(Color c)
    {
        // Goes through Color32 to get the byte channels that raylib's colour takes.
        Color32 b = c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Must run while the window and its GL context still exist. The flag is set after FreeAll
    /// because Free ignores calls once it is true; a second Dispose does nothing.
    /// </summary>
    public virtual void Dispose()
    {
        if (_disposed)
            return;
        FreeAll();
        _disposed = true;
    }
}
