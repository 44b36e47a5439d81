using System.Collections;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh (quads in local units) in <see cref="OnPopulateMesh"/>,
/// which subclasses override; the canvas draws it with <see cref="MaterialForRendering"/> and <see cref="MainTexture"/>.
/// </summary>
/// <remarks>
/// <para>Changes mark the graphic dirty (<see cref="SetVerticesDirty"/>, <see cref="SetMaterialDirty"/>,
/// <see cref="SetLayoutDirty"/>); the next canvas update rebuilds it once (<see cref="Rebuild"/>), so many changes in a
/// frame cost one rebuild. Moving a graphic needs no rebuild: meshes are placed when the canvas draws. A graphic culled
/// by a clipping rectangle is rebuilt when it comes back into view.</para>
/// <para>Only one graphic fits on an object. Its settings are serialized fields, so copies and templates carry them.</para>
/// </remarks>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform), typeof(CanvasRenderer))]
public abstract class Graphic : UIBehaviour, ICanvasElement
{
    [SerializeField] private Material? _material;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;

    private bool _vertsDirty;
    private bool _materialDirty;
    private Canvas? _canvas;
    private bool _canvasKnown;
    private CanvasRenderer? _canvasRenderer;
    private Routine? _colorTween;
    internal int DepthValue = -1;
    internal int DepthStamp = -1;

    [ThreadStatic] private static VertexHelper? t_vertexHelper;
    [ThreadStatic] private static List<UIVertex>? t_vbo;

    /// <summary>The material of graphics given none: the canvas default ("UI/Default").</summary>
    public static Material DefaultGraphicMaterial => BuiltinMaterials.UIDefault;

    #region Settings

    /// <summary>The graphic's colour, baked into its vertices (changing it rebuilds the mesh).</summary>
    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit the graphic.</summary>
    public virtual bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The material used when none is set.</summary>
    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The graphic's material (the default when none is set); setting null goes back to the default.</summary>
    public virtual Material Material
    {
        get => _material is { IsDestroyed: false } m ? m : DefaultMaterial;
        set
        {
            if (_material == value)
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material drawn: <see cref="Material"/> as changed by the <see cref="IMaterialModifier"/>s on the object.</summary>
    public virtual Material MaterialForRendering
    {
        get
        {
            Material m = Material;
            foreach (Component c in SceneObject.Components)
                if (c is IMaterialModifier mod && c is not Behaviour { IsActiveAndEnabled: false })
                    m = mod.GetModifiedMaterial(m);
            return m;
        }
    }

    /// <summary>The texture drawn in place of the material's main texture (white for a plain graphic).</summary>
    public virtual Texture MainTexture => BuiltinTextures.White;

    #endregion

    #region Place in the canvas

    /// <summary>The canvas renderer on the object.</summary>
    public CanvasRenderer CanvasRenderer =>
        _canvasRenderer is { IsDestroyed: false } r ? r : _canvasRenderer = SceneObject.GetOrAddComponent<CanvasRenderer>();

    /// <summary>The object's canvas renderer, or null when it has none (adding none): the canvas walks ask every frame.</summary>
    internal CanvasRenderer? FindCanvasRenderer() =>
        _canvasRenderer is { IsDestroyed: false } r ? r : _canvasRenderer = SceneObject.GetComponent<CanvasRenderer>();

    /// <summary>The nearest enabled canvas at or above the object, or null (then the graphic is not drawn).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasKnown || _canvas is { IsActiveAndEnabled: false })
            {
                _canvas = FindCanvas();
                _canvasKnown = true;
            }
            return _canvas;
        }
    }

    private Canvas? FindCanvas()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            foreach (Component c in t.SceneObject.Components)
                if (c is Canvas canvas && canvas.IsActiveAndEnabled)
                    return canvas;
        return null;
    }

    /// <summary>Draw order within its canvas at the last canvas update (higher is on top); −1 when it was not drawn.</summary>
    public int Depth => DepthStamp == CanvasSystem.CurrentStamp ? DepthValue : -1;

    #endregion

    #region Dirty flags and rebuild

    /// <summary>Marks layout, vertices and material dirty.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Asks layout around the graphic to run at the next canvas update.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActive())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>Asks for the mesh to be rebuilt at the next canvas update.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActive())
            return;
        _vertsDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    /// <summary>Asks for the material to be handed to the renderer again at the next canvas update.</summary>
    public virtual void SetMaterialDirty()
    {
        if (!IsActive())
            return;
        _materialDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    internal bool IsDirty => _vertsDirty || _materialDirty;

    /// <summary>Rebuilds what is dirty in the pre-render stage; culled graphics wait until they are in view.</summary>
    public virtual void Rebuild(CanvasUpdate update)
    {
        if (CanvasRenderer.Cull || update != CanvasUpdate.PreRender)
            return;
        if (_vertsDirty)
        {
            UpdateGeometry();
            _vertsDirty = false;
        }
        if (_materialDirty)
        {
            UpdateMaterial();
            _materialDirty = false;
        }
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    /// <summary>Builds the mesh (through <see cref="OnPopulateMesh"/> and the mesh modifiers) and hands it to the renderer.</summary>
    protected virtual void UpdateGeometry()
    {
        VertexHelper vh = t_vertexHelper ??= new VertexHelper();
        vh.Clear();
        Rect r = RectTransform.Rect;
        if (r.Width >= 0 && r.Height >= 0)
            OnPopulateMesh(vh);
        IReadOnlyList<Component> components = SceneObject.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier mod && components[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                try
                {
                    mod.ModifyMesh(vh);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        CanvasRenderer.SetMesh(vh);
        vh.Clear();
    }

    /// <summary>Hands <see cref="MaterialForRendering"/> and <see cref="MainTexture"/> to the renderer.</summary>
    protected virtual void UpdateMaterial()
    {
        CanvasRenderer r = CanvasRenderer;
        r.MaterialCount = 1;
        r.SetMaterial(MaterialForRendering, 0);
        r.SetTexture(MainTexture);
    }

    /// <summary>
    /// Fills the mesh, in local units. The default fills it from the vertex list of <see cref="OnFillVBO"/> (four
    /// vertices per quad), which by default is one quad over the rectangle in <see cref="Color"/>.
    /// </summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        List<UIVertex> vbo = t_vbo ??= new List<UIVertex>(4);
        vbo.Clear();
        OnFillVBO(vbo);
        vh.Clear();
        vh.AddUIVertexQuadStream(vbo);
        vbo.Clear();
    }

    /// <summary>The vertex list form of the mesh: quads of four vertices (lower left, upper left, upper right, lower right).</summary>
    protected virtual void OnFillVBO(List<UIVertex> vbo)
    {
        Rect r = GetPixelAdjustedRect();
        Color32 c = _color;
        vbo.Add(new UIVertex(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0)));
        vbo.Add(new UIVertex(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1)));
        vbo.Add(new UIVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1)));
        vbo.Add(new UIVertex(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0)));
    }

    /// <summary>The rectangle to draw in: the UI rectangle, rounded to whole pixels on a pixel-perfect overlay canvas.</summary>
    public Rect GetPixelAdjustedRect()
    {
        Rect r = RectTransform.Rect;
        if (Canvas is not { } canvas || canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay || !canvas.RootCanvas.PixelPerfect)
            return r;
        return RectTransformUtility.PixelAdjustRect(RectTransform, canvas);
    }

    /// <summary>Sizes the rectangle to the graphic's natural size (images: the sprite's); nothing for a plain graphic.</summary>
    public virtual void SetNativeSize()
    {
    }

    #endregion

    #region Raycasts

    /// <summary>
    /// Whether a pointer at <paramref name="sp"/> hits the graphic as far as the filters above it are concerned: every
    /// enabled <see cref="ICanvasRaycastFilter"/> on the object and its ancestors must accept the point. Canvas groups
    /// above one that ignores parent groups are not asked; the walk stops above a canvas that overrides sorting.
    /// The rectangle test itself is the raycaster's.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        bool ignoreParentGroups = false;
        for (Transform? t = Transform; t is not null;)
        {
            bool continueUp = true;
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is Canvas { OverrideSorting: true, IsActiveAndEnabled: true })
                    continueUp = false;
                if (c is not ICanvasRaycastFilter filter)
                    continue;
                if (c is Behaviour { IsActiveAndEnabled: false })
                    continue;
                bool valid = true;
                if (c is CanvasGroup group)
                {
                    if (!ignoreParentGroups && group.IgnoreParentGroups)
                    {
                        ignoreParentGroups = true;
                        valid = filter.IsRaycastLocationValid(sp, eventCamera);
                    }
                    else if (!ignoreParentGroups)
                    {
                        valid = filter.IsRaycastLocationValid(sp, eventCamera);
                    }
                }
                else
                {
                    valid = filter.IsRaycastLocationValid(sp, eventCamera);
                }
                if (!valid)
                    return false;
            }
            t = continueUp ? t.Parent : null;
        }
        return true;
    }

    #endregion

    #region Colour fades

    /// <summary>
    /// Fades the canvas renderer's colour to <paramref name="targetColor"/> over <paramref name="duration"/> seconds
    /// (unscaled time when <paramref name="ignoreTimeScale"/>), changing the alpha, the colour channels or both. A new
    /// fade replaces a running one; on an inactive object, or with no duration, the colour is set at once.
    /// </summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha)
            return;
        CanvasRenderer r = CanvasRenderer;
        Color start = r.GetColor();
        StopColorTween();
        if (start == targetColor)
            return;
        Color Mix(float t)
        {
            Color c = Color.LerpUnclamped(start, targetColor, t);
            if (!useAlpha)
                c.A = start.A;
            if (!useRGB)
                c = new Color(start.R, start.G, start.B, c.A);
            return c;
        }
        if (duration <= 0 || !SceneObject.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            r.SetColor(Mix(1f));
            return;
        }
        _colorTween = StartRoutine(Fade(r, duration, ignoreTimeScale, Mix));
    }

    /// <summary>Fades the canvas renderer's alpha (see <see cref="CrossFadeColor"/>).</summary>
    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    private static IEnumerator Fade(CanvasRenderer r, float duration, bool ignoreTimeScale, Func<float, Color> mix)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            r.SetColor(mix(Math.Clamp(elapsed / duration, 0f, 1f)));
            yield return null;
        }
        r.SetColor(mix(1f));
    }

    private void StopColorTween()
    {
        if (_colorTween is not null)
            StopRoutine(_colorTween);
        _colorTween = null;
    }

    #endregion

    #region Lifecycle

    protected override void OnEnable()
    {
        _canvasKnown = false;
        Transform.NoteSubtreeChange(false); // what clips it, and where, is cached above it
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        Transform.NoteSubtreeChange(false);
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        if (_canvasRenderer is { IsDestroyed: false } r)
            r.Clear();
        _vertsDirty = true;
        _materialDirty = true;
        DepthValue = -1;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnDestroy() => CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);

    protected override void OnRectTransformDimensionsChange()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        SetVerticesDirty();
        if (!CanvasUpdateRegistry.IsRebuildingLayout())
            SetLayoutDirty();
    }

    protected override void OnBeforeTransformParentChanged() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected override void OnTransformParentChanged()
    {
        _canvasKnown = false;
        SetAllDirty();
    }

    protected override void OnCanvasHierarchyChanged() => _canvasKnown = false;

    protected override void OnDidApplyAnimationProperties() => SetAllDirty();

    #endregion
}
