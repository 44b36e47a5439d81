using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Walks a root canvas's tree in hierarchy order (parents before children, siblings in order) and fills the sorting
/// units' batches: canvas group alphas multiply down the tree, masks raise the stencil depth of what is below them,
/// rect masks clip and cull, and nested canvases that override sorting start units of their own.
/// </summary>
/// <remarks>
/// The work comes in two passes around the canvas update's graphic rebuilds. <see cref="DecideRoot"/> walks the tree
/// before them: it gives each graphic its depth and culls those wholly outside their clipping rectangles, so that a
/// culled graphic's mesh is neither built nor batched, and records what each drawn graphic needs. <see cref="EmitAll"/>
/// then batches the recorded graphics' fresh meshes, in the same order. Below a transform with many children inside
/// a clipping rectangle only the children that can show are walked (<see cref="CanvasChildIndex"/>).
/// </remarks>
// Locals are not zeroed on entry: these run for every graphic of every frame, and every local is written before it is read.
[SkipLocalsInit]
internal sealed class CanvasBuilder
{
    private const int MaxStencilDepth = 8;

    private readonly CanvasSystem _system;
    private Matrix4x4 _rootWorldToLocal;
    private bool _snap;
    private Canvas _root = null!;
    private bool _warnedDepth;
    private readonly List<Draw> _draws = new();
    private readonly List<int> _left = new();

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

    /// <summary>A graphic that the walk reached and did not cull, with what its batching needs.</summary>
    private struct Draw
    {
        public Graphic Graphic;
        public CanvasRenderer Renderer;
        public CanvasBatch Unit;
        public float Alpha;
        public int Stencil;
        public int Clip;
        public Pass Pass;
        public bool ShowMaskGraphic;
        public bool Maskable;
        public bool Snap;
        /// <summary>For a pop, the place of its push; for a push, whether it wrote the stencil (set when emitted).</summary>
        public int Push;
        public bool Pushed;
    }

    /// <summary>Starts a canvas update: nothing recorded yet.</summary>
    public void Begin() => _draws.Clear();

    public void DecideRoot(Canvas root)
    {
        _root = root;
        _rootWorldToLocal = root.Transform.WorldToLocalMatrix;
        _snap = root.PixelPerfect && root.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay;
        CanvasBatch unit = _system.BeginUnit(root, root);
        Visit(root.Transform, new Context(unit, 1f, 0, -1, default), isUnitRoot: true);
    }

    #region The walk

    // The context goes by reference: copying it for every child was a large part of walking a long list.
    private void Visit(Transform t, in Context ctx, bool isUnitRoot)
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveInHierarchy)
            return;

        Canvas? canvas = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        List<Component> components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The component's role stands for the class tests; transforms and renderers have none.
            Component c = components[i];
            switch (c.UIRole)
            {
                case UIRole.None:
                    break;
                case UIRole.Canvas when On(c):
                    canvas = Unsafe.As<Canvas>(c);
                    break;
                case UIRole.CanvasGroup when On(c):
                    group = Unsafe.As<CanvasGroup>(c);
                    break;
                case UIRole.Graphic when On(c):
                    graphic = Unsafe.As<Graphic>(c);
                    break;
                case UIRole.Mask when On(c):
                    mask = Unsafe.As<Mask>(c);
                    break;
                case UIRole.RectMask2D when On(c):
                    rectMask = Unsafe.As<RectMask2D>(c);
                    break;
            }
        }

        // A nested canvas that sorts on its own draws in its own unit, outside the masks and clipping above it.
        CanvasBatch unit = ctx.Unit;
        int stencil = ctx.Stencil;
        int clip = ctx.Clip;
        Rect clipRect = ctx.ClipRect;
        if (canvas is not null && !isUnitRoot && canvas.OverrideSorting)
        {
            unit = _system.BeginUnit(canvas, _root);
            stencil = 0;
            clip = -1;
            clipRect = default;
        }

        float alpha = ctx.Alpha;
        if (group is not null)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (rectMask is not null)
        {
            Rect own = Bounds(rectMask.ClipRect, t.LocalToWorldMatrix * _rootWorldToLocal);
            clipRect = clip >= 0 ? CanvasBatch.Intersect(own, clipRect) : own;
            clip = unit.AddClip(clip, rectMask);
        }
        var here = new Context(unit, alpha, stencil, clip, clipRect);

        bool masking = mask is not null && mask.MaskEnabled();
        if (masking && stencil >= MaxStencilDepth)
        {
            if (!_warnedDepth)
                Log.Warning("Masks nest deeper than " + MaxStencilDepth + " under '" + so.Name + "'; the deeper ones do not mask.");
            _warnedDepth = true;
            masking = false;
        }
        int push = -1;
        if (graphic is not null)
            push = Decide(graphic, here, masking ? Pass.MaskPush : Pass.Normal, mask?.ShowMaskGraphic ?? true);

        var childCtx = masking ? new Context(here.Unit, alpha, here.Stencil + 1, clip, clipRect) : here;
        List<Transform> children = t.Children;
        if (clip >= 0 && children.Count >= CanvasChildIndex.MinChildren && VisitClippedChildren(t, childCtx))
        {
            // Only the children that can show were walked.
        }
        else
        {
            for (int i = 0; i < children.Count; i++)
                Visit(children[i], childCtx, false);
        }

        if (push >= 0 && masking)
            Record(graphic!, here, Pass.MaskPop, false, push);
    }

    /// <summary>
    /// Walks the children of <paramref name="t"/> that can show inside the clipping rectangle and culls the graphics of
    /// those that showed before and no longer can. False (nothing done) when the clipping rectangle cannot be expressed
    /// in the transform's space as a box (a turned or tilted parent).
    /// </summary>
    private bool VisitClippedChildren(Transform t, in Context ctx)
    {
        Matrix4x4 toRoot = t.LocalToWorldMatrix * _rootWorldToLocal;
        const float eps = 1e-6f;
        if (MathF.Abs(toRoot.M12) > eps || MathF.Abs(toRoot.M21) > eps || MathF.Abs(toRoot.M13) > eps || MathF.Abs(toRoot.M23) > eps
            || MathF.Abs(toRoot.M31) > eps || MathF.Abs(toRoot.M32) > eps || MathF.Abs(toRoot.M14) > eps || MathF.Abs(toRoot.M24) > eps
            || !Matrix4x4.Invert(toRoot, out Matrix4x4 fromRoot))
            return false;
        CanvasChildIndex index = CanvasChildIndex.For(t);
        if (!index.IsCurrent(t))
            index.Rebuild(t);
        bool empty = !(ctx.ClipRect.Width > 0 && ctx.ClipRect.Height > 0);
        List<int> visit = index.Candidates(empty ? default : Bounds(ctx.ClipRect, fromRoot), empty);
        List<Transform> children = t.Children;
        for (int k = 0; k < visit.Count; k++)
            Visit(children[visit[k]], ctx, false);
        index.EndVisits(visit, _system.Stamp, _left);
        foreach (int i in _left)
            CullSubtree(children[i]);
        return true;
    }

    /// <summary>Culls every drawn graphic at and below <paramref name="t"/> (a child the walk no longer reaches).</summary>
    private static void CullSubtree(Transform t)
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveInHierarchy)
            return;
        List<Component> components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g && g.FindCanvasRenderer() is { } cr)
                SetCull(g, cr, true);
        }
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            CullSubtree(children[i]);
    }

    // Every component with a role is a behaviour.
    private static bool On(Component c) => Unsafe.As<Behaviour>(c).IsActiveAndEnabled;

    private static void SetCull(Graphic graphic, CanvasRenderer cr, bool cull)
    {
        if (cr.Cull == cull)
            return;
        cr.Cull = cull;
        if (graphic is MaskableGraphic mg)
            mg.RaiseCullStateChanged(cull);
    }

    /// <summary>Depth, culling and inherited alpha of a graphic; records it unless culled. The record's place, or -1.</summary>
    private int Decide(Graphic graphic, in Context ctx, Pass pass, bool showMaskGraphic)
    {
        CanvasRenderer? cr = graphic.FindCanvasRenderer();
        if (cr is null)
            return -1;
        CanvasBatch unit = ctx.Unit;
        graphic.DepthValue = unit.NextDepth++;
        graphic.DepthStamp = _system.Stamp;
        bool maskable = graphic is MaskableGraphic { Maskable: true };
        bool cull = false;
        if (maskable && ctx.Clip >= 0)
        {
            Rect bounds = Bounds(graphic.RectTransform.Rect, graphic.Transform.LocalToWorldMatrix * _rootWorldToLocal);
            cull = !(ctx.ClipRect.Width > 0 && ctx.ClipRect.Height > 0 && Overlaps(bounds, ctx.ClipRect));
        }
        bool wasCulled = cr.Cull;
        SetCull(graphic, cr, cull);
        if (cull)
            return -1;
        // Back in view: what the canvas update skipped while the graphic was culled, which the rebuilds that follow
        // this walk now do.
        if (wasCulled && graphic.IsDirty)
            CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(graphic);
        cr.SetInheritedAlpha(ctx.Alpha);
        return Record(graphic, ctx, pass, showMaskGraphic, -1, cr, maskable);
    }

    private int Record(Graphic graphic, in Context ctx, Pass pass, bool showMaskGraphic, int push, CanvasRenderer? cr = null, bool? maskable = null)
    {
        _draws.Add(new Draw
        {
            Graphic = graphic,
            Renderer = cr ?? _draws[push].Renderer,
            Unit = ctx.Unit,
            Alpha = ctx.Alpha,
            Stencil = ctx.Stencil,
            Clip = (maskable ?? _draws[push].Maskable) ? ctx.Clip : -1,
            Pass = pass,
            ShowMaskGraphic = showMaskGraphic,
            Maskable = maskable ?? _draws[push].Maskable,
            Snap = _snap,
            Push = push,
        });
        return _draws.Count - 1;
    }

    #endregion

    #region Batching

    /// <summary>Adds the recorded graphics' quads to their units, in the order the walk reached them.</summary>
    public void EmitAll()
    {
        for (int i = 0; i < _draws.Count; i++)
        {
            ref Draw d = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_draws)[i];
            if (d.Pass == Pass.MaskPop && !_draws[d.Push].Pushed)
                continue;
            bool wrote = Emit(ref d);
            if (d.Pass == Pass.MaskPush)
                d.Pushed = wrote;
        }
        _draws.Clear();
    }

    /// <summary>Adds one graphic's quads; false when it drew nothing (so a mask push needs no pop).</summary>
    private static bool Emit(ref Draw d)
    {
        Graphic graphic = d.Graphic;
        CanvasRenderer cr = d.Renderer;
        if (graphic.IsDestroyed || cr.IsDestroyed)
            return false;
        Matrix4x4 m = graphic.Transform.LocalToWorldMatrix;
        Color tint = cr.GetColor();
        tint.A *= d.Alpha;
        if (cr.VertexCount == 0 || (d.Pass == Pass.Normal && tint.A <= 0f) || d.Alpha <= 0f)
        {
            cr.MarkDrawn(m);
            return false;
        }
        Material material = cr.GetMaterial(0) is { IsDestroyed: false } own ? own : graphic.MaterialForRendering;
        Texture? texture = cr.GetTexture();
        ReadOnlySpan<QuadVertex> verts = cr.WorldVertices(m, tint, d.Snap);

        int depth = d.Stencil;
        StencilState stencil;
        ColorWriteMask colorMask = ColorWriteMask.All;
        switch (d.Pass)
        {
            case Pass.MaskPush:
            {
                int below = (1 << depth) - 1;
                stencil = new StencilState(true, below | (1 << depth), below, 1 << depth, CompareFunction.Equal, StencilOp.Replace);
                if (!d.ShowMaskGraphic)
                    colorMask = ColorWriteMask.None;
                break;
            }
            case Pass.MaskPop:
                stencil = new StencilState(true, 0, 0, 1 << depth, CompareFunction.Always, StencilOp.Zero);
                colorMask = ColorWriteMask.None;
                break;
            default:
            {
                int bits = d.Maskable ? (1 << depth) - 1 : 0;
                stencil = bits == 0 ? StencilState.Disabled : new StencilState(true, bits, bits, 0, CompareFunction.Equal);
                break;
            }
        }
        d.Unit.Add(verts, material, texture, stencil, colorMask, d.Clip, graphic);
        return d.Pass == Pass.MaskPush;
    }

    #endregion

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
