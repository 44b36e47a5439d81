using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What one sorting unit (a root canvas, or a nested canvas that overrides sorting) draws this frame: its graphics'
/// quads in world space, in drawing order, cut into draw calls wherever material, texture, stencil or clipping changes.
/// </summary>
// Locals are not zeroed on entry: these run for every graphic of every frame, and every local is written before it is read.
[SkipLocalsInit]
internal sealed class CanvasBatch : IRenderItem
{
    internal readonly struct DrawCall(int start, int count, Material material, Texture? texture, StencilState stencil,
        ColorWriteMask colorMask, int clip, object source)
    {
        public readonly int Start = start;
        public readonly int Count = count;
        public readonly Material Material = material;
        public readonly Texture? Texture = texture;
        public readonly StencilState Stencil = stencil;
        public readonly ColorWriteMask ColorMask = colorMask;
        public readonly int Clip = clip;
        public readonly object Source = source;

        public DrawCall Grow(int more) => new(Start, Count + more, Material, Texture, Stencil, ColorMask, Clip, Source);

        public bool SameState(Material m, Texture? t, in StencilState s, ColorWriteMask cm, int clip) =>
            ReferenceEquals(Material, m) && ReferenceEquals(Texture, t) && Stencil == s && ColorMask == cm && Clip == clip;
    }

    /// <summary>A clipping rectangle: a rect mask inside the one at <see cref="Parent"/> (−1: none).</summary>
    internal readonly record struct ClipEntry(int Parent, RectMask2D Mask);

    private QuadVertex[] _vertices = new QuadVertex[1024];
    private int _vertexCount;
    private Rect?[] _resolved = new Rect?[8];
    private bool[] _resolvedDone = new bool[8];

    public readonly List<DrawCall> Calls = new();
    public readonly List<ClipEntry> Clips = new();

    public CanvasBatch(Canvas canvas) => Canvas = canvas;

    /// <summary>The canvas that sorts this unit.</summary>
    public Canvas Canvas { get; }

    /// <summary>The root canvas above it (its render mode and camera apply).</summary>
    public Canvas Root { get; private set; } = null!;

    public int LayerValue { get; private set; }
    public int SortingOrder { get; private set; }

    /// <summary>Order in which units were built this frame (the tie-break between equal sorting keys).</summary>
    public int Sequence { get; private set; }

    public int NextDepth;

    /// <summary>Whether this unit was built in the current canvas update.</summary>
    public int Stamp;

    public int VertexCount => _vertexCount;

    public ReadOnlySpan<QuadVertex> Vertices => new(_vertices, 0, _vertexCount);

    public void Begin(Canvas root, int sequence, int stamp)
    {
        Root = root;
        Sequence = sequence;
        Stamp = stamp;
        LayerValue = SortingLayer.GetLayerValueFromId(Canvas.SortingLayerId);
        SortingOrder = Canvas.SortingOrder;
        NextDepth = 0;
        _vertexCount = 0;
        Calls.Clear();
        Clips.Clear();
    }

    public int AddClip(int parent, RectMask2D mask)
    {
        Clips.Add(new ClipEntry(parent, mask));
        return Clips.Count - 1;
    }

    public void Add(ReadOnlySpan<QuadVertex> vertices, Material material, Texture? texture, in StencilState stencil, ColorWriteMask colorMask,
        int clip, object source)
    {
        if (vertices.Length == 0)
            return;
        if (_vertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length));
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        if (Calls.Count > 0 && Calls[^1].SameState(material, texture, stencil, colorMask, clip))
            Calls[^1] = Calls[^1].Grow(vertices.Length);
        else
            Calls.Add(new DrawCall(_vertexCount, vertices.Length, material, texture, stencil, colorMask, clip, source));
        _vertexCount += vertices.Length;
    }

    /// <summary>Drawn by a camera (screen-space camera and world-space canvases).</summary>
    public void Draw(IRenderer renderer, Camera camera) => Submit(renderer, camera);

    /// <summary>Submits the draw calls; clipping rectangles are resolved to the target's pixels through <paramref name="camera"/>.</summary>
    public void Submit(IRenderer renderer, Camera? camera)
    {
        if (Clips.Count > _resolved.Length)
        {
            _resolved = new Rect?[Clips.Count * 2];
            _resolvedDone = new bool[Clips.Count * 2];
        }
        Array.Clear(_resolvedDone, 0, Clips.Count);
        foreach (DrawCall call in Calls)
        {
            if (call.Material.IsDestroyed)
                continue;
            Rect? clip = null;
            if (call.Clip >= 0)
            {
                clip = Resolve(call.Clip, camera);
                if (clip is not { Width: > 0, Height: > 0 })
                    continue;
            }
            renderer.DrawQuads(new ReadOnlySpan<QuadVertex>(_vertices, call.Start, call.Count), call.Material, call.Texture, -1,
                new DrawState(clip, call.Stencil, call.ColorMask), call.Source);
        }
    }

    private Rect? Resolve(int index, Camera? camera)
    {
        if (_resolvedDone[index])
            return _resolved[index];
        ClipEntry e = Clips[index];
        Rect? own = ScreenRect(e.Mask, camera);
        if (e.Parent >= 0 && Resolve(e.Parent, camera) is { } outer && own is { } r)
            own = Intersect(r, outer);
        _resolved[index] = own;
        _resolvedDone[index] = true;
        return own;
    }

    private static Rect? ScreenRect(RectMask2D mask, Camera? camera)
    {
        if (mask.IsDestroyed)
            return null;
        Rect local = mask.ClipRect;
        Matrix4x4 m = mask.Transform.LocalToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = new Vector3(local.XMin, local.YMin, 0);
        corners[1] = new Vector3(local.XMin, local.YMax, 0);
        corners[2] = new Vector3(local.XMax, local.YMax, 0);
        corners[3] = new Vector3(local.XMax, local.YMin, 0);
        foreach (Vector3 c in corners)
        {
            Vector2 s = RectTransformUtility.WorldToScreenPoint(camera, Vector3.Transform(c, m));
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
