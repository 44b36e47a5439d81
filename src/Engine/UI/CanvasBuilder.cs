using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Walks a root canvas's tree in hierarchy order (parents before children, siblings in order) and fills the sorting
/// units' batches: canvas group alphas multiply down the tree, masks raise the stencil depth of what is below them,
/// rect masks clip and cull, and nested canvases that override sorting start units of their own.
/// </summary>
internal sealed class CanvasBuilder
{
    private const int MaxStencilDepth = 8;

    private readonly CanvasSystem _system;
    private Matrix4x4 _rootWorldToLocal;
    private bool _snap;
    private Canvas _root = null!;
    private bool _warnedDepth;

    public CanvasBuilder(CanvasSystem system) => _system = system;

    private readonly struct Context(CanvasBatch unit, float alpha, int stencil, int clip, Rect clipRect)
    {
        public readonly CanvasBatch Unit = unit;
        public readonly float Alpha = alpha;
        public readonly int Stencil = stencil;
        public readonly int Clip = clip;
        /// <summary>The clipping rectangle in the root canvas's local units (meaningful when <see cref="Clip"/> ≥ 0).</summary>
        public readonly Rect ClipRect = clipRect;
    }

    private enum Pass
    {
        Normal,
        MaskPush,
        MaskPop,
    }

    public void BuildRoot(Canvas root)
    {
        _root = root;
        _rootWorldToLocal = root.Transform.WorldToLocalMatrix;
        _snap = root.PixelPerfect && root.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay;
        CanvasBatch unit = _system.BeginUnit(root, root);
        Visit(root.Transform, new Context(unit, 1f, 0, -1, default), isUnitRoot: true);
    }

    private void Visit(Transform t, Context ctx, bool isUnitRoot)
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveInHierarchy)
            return;

        Canvas? canvas = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        IReadOnlyList<Component> components = so.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.IsActiveAndEnabled:
                    canvas = c;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    group = g;
                    break;
                case Graphic gr when gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
                case RectMask2D rm when rm.IsActiveAndEnabled:
                    rectMask = rm;
                    break;
            }
        }

        // A nested canvas that sorts on its own draws in its own unit, outside the masks and clipping above it.
        if (canvas is not null && !isUnitRoot && canvas.OverrideSorting)
            ctx = new Context(_system.BeginUnit(canvas, _root), ctx.Alpha, 0, -1, default);

        float alpha = ctx.Alpha;
        if (group is not null)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        int clip = ctx.Clip;
        Rect clipRect = ctx.ClipRect;
        if (rectMask is not null)
        {
            Rect own = Bounds(rectMask.ClipRect, t.LocalToWorldMatrix * _rootWorldToLocal);
            clipRect = clip >= 0 ? CanvasBatch.Intersect(own, clipRect) : own;
            clip = ctx.Unit.AddClip(clip, rectMask);
        }
        var here = new Context(ctx.Unit, alpha, ctx.Stencil, clip, clipRect);

        bool masking = mask is not null && mask.MaskEnabled();
        if (masking && ctx.Stencil >= MaxStencilDepth)
        {
            if (!_warnedDepth)
                Log.Warning("Masks nest deeper than " + MaxStencilDepth + " under '" + so.Name + "'; the deeper ones do not mask.");
            _warnedDepth = true;
            masking = false;
        }
        bool pushed = false;
        if (graphic is not null)
            pushed = Emit(graphic, here, masking ? Pass.MaskPush : Pass.Normal, mask?.ShowMaskGraphic ?? true);

        var childCtx = masking ? new Context(here.Unit, alpha, here.Stencil + 1, clip, clipRect) : here;
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], childCtx, false);

        if (pushed)
            Emit(graphic!, here, Pass.MaskPop, false);
    }

    /// <summary>Adds a graphic's quads to the unit; for a mask push, true when the stencil was written (so it must be popped).</summary>
    private bool Emit(Graphic graphic, in Context ctx, Pass pass, bool showMaskGraphic)
    {
        CanvasRenderer? cr = graphic.SceneObject.GetComponent<CanvasRenderer>();
        if (cr is null)
            return false;
        CanvasBatch unit = ctx.Unit;
        if (pass != Pass.MaskPop)
        {
            graphic.DepthValue = unit.NextDepth++;
            graphic.DepthStamp = _system.Stamp;
        }
        bool maskable = graphic is MaskableGraphic { Maskable: true };
        int clip = maskable ? ctx.Clip : -1;
        Matrix4x4 m = graphic.Transform.LocalToWorldMatrix;

        if (pass != Pass.MaskPop)
        {
            bool cull = false;
            if (clip >= 0)
            {
                Rect bounds = Bounds(graphic.RectTransform.Rect, m * _rootWorldToLocal);
                cull = !(ctx.ClipRect.Width > 0 && ctx.ClipRect.Height > 0 && Overlaps(bounds, ctx.ClipRect));
            }
            bool wasCulled = cr.Cull;
            if (wasCulled != cull)
            {
                cr.Cull = cull;
                if (graphic is MaskableGraphic mg)
                    mg.RaiseCullStateChanged(cull);
            }
            if (cull)
                return false;
            // Back in view: what the canvas update skipped while the graphic was culled. A graphic whose rebuild failed
            // there keeps its last mesh rather than failing again every frame.
            if (wasCulled && graphic.IsDirty)
                RebuildInView(graphic);
            cr.SetInheritedAlpha(ctx.Alpha);
        }

        Color tint = cr.GetColor();
        tint.A *= ctx.Alpha;
        if (cr.VertexCount == 0 || (pass == Pass.Normal && tint.A <= 0f) || ctx.Alpha <= 0f)
        {
            cr.MarkDrawn(m);
            return false;
        }
        Material material = cr.GetMaterial(0) is { IsDestroyed: false } own ? own : graphic.MaterialForRendering;
        Texture? texture = cr.GetTexture();
        ReadOnlySpan<QuadVertex> verts = cr.WorldVertices(m, tint, _snap);

        int depth = ctx.Stencil;
        StencilState stencil;
        ColorWriteMask colorMask = ColorWriteMask.All;
        switch (pass)
        {
            case Pass.MaskPush:
            {
                int below = (1 << depth) - 1;
                stencil = new StencilState(true, below | (1 << depth), below, 1 << depth, CompareFunction.Equal, StencilOp.Replace);
                if (!showMaskGraphic)
                    colorMask = ColorWriteMask.None;
                break;
            }
            case Pass.MaskPop:
                stencil = new StencilState(true, 0, 0, 1 << depth, CompareFunction.Always, StencilOp.Zero);
                colorMask = ColorWriteMask.None;
                break;
            default:
            {
                int bits = maskable ? (1 << depth) - 1 : 0;
                stencil = bits == 0 ? StencilState.Disabled : new StencilState(true, bits, bits, 0, CompareFunction.Equal);
                break;
            }
        }
        unit.Add(verts, material, texture, stencil, colorMask, clip, graphic);
        return pass == Pass.MaskPush;
    }

    private static void RebuildInView(Graphic graphic)
    {
        try
        {
            graphic.Rebuild(CanvasUpdate.PreRender);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The axis-aligned box, in the x-y plane, around a rectangle placed by <paramref name="m"/>.</summary>
    internal static Rect Bounds(Rect r, in Matrix4x4 m)
    {
        Vector3 a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        Vector3 b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        Vector3 c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        Vector3 d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin <= b.XMax && a.XMax >= b.XMin && a.YMin <= b.YMax && a.YMax >= b.YMin;
}
