/*
 * Turns each drawing request into a RenderCommand and keeps frame statistics beside it. BeginFrame
 * empties the record; BeginView then sets the current view, whose name goes into the commands for
 * draws, blits and read-backs made before the matching EndView. Render textures get a byte buffer
 * on first use, stored in their NativeHandle, and view clears, Blit and ReadPixels work on those
 * bytes, whereas mesh and quad draws are recorded without touching pixels. ReadArea trims
 * read-back rectangles to what both sides hold.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// The headless renderer: keeps a record of what it was asked to draw, where and with which material, for tests.
/// </summary>
/// <remarks>
/// It has no GPU, but render textures keep honest pixels for what does not need one: clears fill them with the view's
/// background colour and blits copy the source (scaled, nearest texel; the material's shader is not run). Reading the window
/// gives the colour it was last cleared to. Commands are kept from one <see cref="BeginFrame"/> to the next, so draws made
/// on demand after a frame stay until the next one starts.
/// </remarks>
public class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Commands exposes this very list, so a reference kept by a caller empties at the next
    /// BeginFrame or ClearCommands.
    /// </summary>
    private readonly List<RenderCommand> _commands = new();
    private readonly FrameStatsCounter _stats = new();
    private RenderView? _view;
    private readonly Stack<RenderView> _outerViews = new();
    /// <summary>
    /// Material, texture, pass and state of the preceding quad draw, for telling whether the next
    /// one joins its batch. Null forces a new batch; view changes, mesh draws and blits set it to
    /// that.
    /// </summary>
    private (Material M, Texture? T, int Pass, DrawState S)? _lastQuadKey;
    /// <summary>
    /// One colour stands for the whole window: BeginFrame sets it, and so does a view that clears
    /// the window, whatever its rectangle.
    /// </summary>
    private Color _windowColor;

    /// <summary>Frames begun and ended.</summary>
    public int FramesRendered { get; private set; }

    public Color LastClearColor { get; private set; }

    /// <summary>The GUI elements of the last frame, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> LastGui { get; private set; } = [];

    public bool InFrame { get; private set; }

    /// <summary>Everything asked since the current (or last) frame began, in order.</summary>
    public IReadOnlyList<RenderCommand> Commands => _commands;

    /// <summary>The mesh and quad draws among <see cref="Commands"/>.</summary>
    public IEnumerable<RenderCommand> Draws => _commands.Where(c => c.IsDraw);

    /// <summary>The draws made in views of the named camera.</summary>
    public IEnumerable<RenderCommand> DrawsOf(string view) => Draws.Where(c => c.View == view);

    public void ClearCommands() => _commands.Clear();

    public virtual bool HasGpu => false;

    public FrameStats LastFrameStats => _stats.Last;

    public FrameStats CurrentStats => _stats.Current;

    public virtual void BeginFrame(Color clearColor)
    {
        InFrame = true;
        _view = null;
        // Views left open by an earlier frame are dropped, so that EndView can't make them current
        // again.
        _outerViews.Clear();
        LastClearColor = clearColor;
        _windowColor = clearColor;
        _commands.Clear();
        _stats.Begin();
    }

    public virtual void BeginView(in RenderView view)
    {
        if (_view is { } outer)
            _outerViews.Push(outer);
        _view = view;
        _lastQuadKey = null;
        _commands.Add(new RenderCommand(RenderCommandKind.View, view.Name, view.Target, view.PixelRect, null, -1, null, null,
            view.View * view.Projection, [], DrawState.Default, view.Camera, view.Clear, view.BackgroundColor));
        if (view.Clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            if (view.Target is { } t)
                Fill(Surface(t), view.PixelRect, view.BackgroundColor);
            else
                _windowColor = view.BackgroundColor;
        }
    }

    public virtual void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int pass, in DrawState state, object? source)
    {
        _lastQuadKey = null;
        // A negative pass means all the shader's passes, each counted as a draw call and a batch:
        // a 36-index mesh with 2 passes adds 2 calls and 2 * 36 / 3 = 24 triangles.
        int passes = pass < 0 ? ShaderProgram.Of(material.Shader).PassCount : 1;
        _stats.DrawCalls += passes;
        _stats.Batches += passes;
        _stats.Triangles += passes * mesh.IndexCount / 3;
        _stats.CountMaterial(material);
        _commands.Add(new RenderCommand(RenderCommandKind.Mesh, _view?.Name ?? "", _view?.Target, _view?.PixelRect ?? default,
            material, pass, material.MainTexture, mesh, localToWorld, [], state, source));
    }

    public virtual void DrawQuads(ReadOnlySpan<QuadVertex> vertices, Material material, Texture? texture, int pass, in DrawState state, object? source)
    {
        var key = (material, texture ?? material.MainTexture, pass, state);
        _stats.DrawCalls++;
        // A draw starts a new batch unless material and texture are the same objects as last time
        // and pass and state are equal. Three matching calls in a row after a view begins give 3
        // draw calls and 1 batch.
        if (_lastQuadKey is not { } last || !ReferenceEquals(last.M, key.material) || !ReferenceEquals(last.T, key.Item2) || last.Pass != pass || last.S != state)
            _stats.Batches++;
        _lastQuadKey = key;
        _stats.Triangles += vertices.Length / 2;
        _stats.CountMaterial(material);
        // The span is valid just during the call, so the vertices are copied into the command.
        _commands.Add(new RenderCommand(RenderCommandKind.Quads, _view?.Name ?? "", _view?.Target, _view?.PixelRect ?? default,
            material, pass, key.Item2, null, Matrix4x4.Identity, vertices.ToArray(), state, source));
    }

    public virtual void EndView()
    {
        _view = _outerViews.Count > 0 ? _outerViews.Pop() : null;
        _lastQuadKey = null;
    }

    public virtual void Blit(Texture source, RenderTexture? destination, Material? material, int pass, Rect? windowRect = null)
    {
        _lastQuadKey = null;
        _stats.DrawCalls++;
        _stats.Batches++;
        if (material is not null)
            _stats.CountMaterial(material);
        _commands.Add(new RenderCommand(RenderCommandKind.Blit, _view?.Name ?? "", destination, windowRect ?? default, material, pass, source,
            null, Matrix4x4.Identity, [], DrawState.Default, null));
        if (destination is null)
            return;
        PixelSurface dst = Surface(destination);
        int sw = source.Width, sh = source.Height;
        ReadOnlySpan<byte> src = source switch
        {
            Texture2D t2 => t2.PixelData,
            RenderTexture rt => Surface(rt).Pixels,
            _ => default,
        };
        // A texture of another kind yields an empty span, and a source with too few bytes can't be
        // sampled; the destination then keeps its pixels.
        if (src.Length < sw * sh * 4)
            return;
        for (int y = 0; y < dst.Height; y++)
        {
            // Samples at pixel centres: shrinking 4 rows to 2 gives 0.5 * 4 / 2 = 1 and 1.5 * 4 /
            // 2 = 3. The minimum keeps rounding from stepping past the last row.
            int sy = Math.Min(sh - 1, (int)((y + 0.5f) * sh / dst.Height));
            for (int x = 0; x < dst.Width; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5f) * sw / dst.Width));
                src.Slice((sy * sw + sx) * 4, 4).CopyTo(dst.Pixels.AsSpan((y * dst.Width + x) * 4, 4));
            }
        }
    }

    public virtual void ReadPixels(RenderTexture? source, Rect area, Texture2D destination, int destX, int destY)
    {
        // Recorded before clipping, so a read that covers nothing still shows up, with the source
        // as Target and the destination as Texture.
        _commands.Add(new RenderCommand(RenderCommandKind.ReadPixels, _view?.Name ?? "", source, area, null, -1, destination, null,
            Matrix4x4.Identity, [], DrawState.Default, null));
        int sw = source?.Width ?? Screen.Width, sh = source?.Height ?? Screen.Height;
        if (!ReadArea.Clip(area, sw, sh, destination, destX, destY, out int x0, out int y0, out int w, out int h, out int dx, out int dy))
            return;
        byte[] data = destination.GetRawTextureData();
        Color32 fill = _windowColor;
        for (int row = 0; row < h; row++)
        for (int col = 0; col < w; col++)
        {
            int di = ((dy + row) * destination.Width + dx + col) * 4;
            if (source is null)
            {
                data[di] = fill.R; data[di + 1] = fill.G; data[di + 2] = fill.B; data[di + 3] = fill.A;
            }
            else
            {
                PixelSurface s = Surface(source);
                Array.Copy(s.Pixels, ((y0 + row) * sw + x0 + col) * 4, data, di, 4);
            }
        }
        destination.LoadRawTextureData(data);
    }

    public virtual void Flush(bool wait) { }

    public virtual void DrawGui(IReadOnlyList<GuiCommand> commands) => LastGui = commands.ToArray();

    public virtual void EndFrame()
    {
        InFrame = false;
        FramesRendered++;
        _stats.End();
    }

    public virtual bool RequestScreenshot(string path)
    {
        Log.Error("A screenshot needs a window; the headless renderer has no pixels to save.");
        return false;
    }

    public virtual void Dispose() { }

    #region Pixels of render textures

    /// <summary>
    /// Finds or makes the pixel buffer of a render texture. A handle of another type or renderer is
    /// replaced by a new buffer of zero bytes. The size counted is kept in Bytes, so that Release
    /// subtracts the very amount added here.
    /// </summary>
    private PixelSurface Surface(RenderTexture t)
    {
        if (t.NativeHandle is PixelSurface s && s.Owner == this)
            return s;
        s = new PixelSurface(this, t.Width, t.Height);
        _stats.TextureMemory += t.ByteSize;
        s.Bytes = t.ByteSize;
        t.NativeHandle = s;
        return s;
    }

    private static void Fill(PixelSurface s, Rect rect, Color color)
    {
        Color32 c = color;
        // Edges round to the nearest pixel and the far edge is left out: 10.4 to 20.6 fills
        // columns 10 to 20. Clamping makes a rectangle outside the surface fill nothing.
        int x0 = Math.Clamp((int)MathF.Round(rect.XMin), 0, s.Width), x1 = Math.Clamp((int)MathF.Round(rect.XMax), 0, s.Width);
        int y0 = Math.Clamp((int)MathF.Round(rect.YMin), 0, s.Height), y1 = Math.Clamp((int)MathF.Round(rect.YMax), 0, s.Height);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int i = (y * s.Width + x) * 4;
            s.Pixels[i] = c.R; s.Pixels[i + 1] = c.G; s.Pixels[i + 2] = c.B; s.Pixels[i + 3] = c.A;
        }
    }

    private sealed class PixelSurface(RecordingRenderer owner, int width, int height) : INativeResource
    {
        public readonly RecordingRenderer Owner = owner;
        public readonly int Width = width, Height = height;
        public readonly byte[] Pixels = new byte[width * height * 4];
        public long Bytes;

        public void Release() => Owner._stats.TextureMemory -= Bytes;
    }

    #endregion
}

/// <summary>Clips a read-back rectangle to its source and destination.</summary>
internal static class ReadArea
{
    /// <summary>
    /// Cutting the start on one side moves the other side by the same amount, so pixels keep their
    /// place: a rectangle from x = -5 to 10 written at 0 reads from 0 and writes at 5, at most 10
    /// wide. When nothing is left it logs an error and returns false, and w or h is then zero or
    /// negative.
    /// </summary>
    public static bool Clip(Rect area, int sourceWidth, int sourceHeight, Texture2D dest, int destX, int destY,
        out int x0, out int y0, out int w, out int h, out int dx, out int dy)
    {
        // Rounds outwards, so partly covered pixels count: 1.2 to 3.5 becomes 1 to 4, three
        // pixels.
        x0 = (int)MathF.Floor(area.XMin);
        y0 = (int)MathF.Floor(area.YMin);
        int x1 = (int)MathF.Ceiling(area.XMax), y1 = (int)MathF.Ceiling(area.YMax);
        dx = destX;
        dy = destY;
        // Trim the source rectangle where it leaves the source, then where it would leave the destination.
        if (x0 < 0) { dx -= x0; x0 = 0; }
        if (y0 < 0) { dy -= y0; y0 = 0; }
        x1 = Math.Min(x1, sourceWidth);
        y1 = Math.Min(y1, sourceHeight);
        if (dx < 0) { x0 -= dx; dx = 0; }
        if (dy < 0) { y0 -= dy; dy = 0; }
        w = Math.Min(x1 - x0, dest.Width - dx);
        h = Math.Min(y1 - y0, dest.Height - dy);
        if (w > 0 && h > 0)
            return true;
        Log.Error("ReadPixels: the rectangle " + area + " reads nothing (source " + sourceWidth + "×" + sourceHeight + ", destination "
                  + dest.Width + "×" + dest.Height + " at " + destX + ", " + destY + ").");
        return false;
    }
}
