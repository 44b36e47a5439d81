using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A UI text label: a string laid out in its rectangle with a font, size, style, alignment and line spacing,
/// optionally with rich-text tags, drawn from its font's glyph texture.
/// </summary>
/// <remarks>
/// <para><b>Two views of one layout.</b> <see cref="CachedTextGenerator"/> holds the layout in <b>scaled pixels</b>
/// (local units × <see cref="PixelsPerUnit"/>, the canvas scale factor); the mesh (<see cref="Graphic.OnPopulateMesh"/>,
/// the canvas renderer's vertices) holds the same quads in <b>local units</b>, relative to the rectangle's pivot. Both
/// have one quad per UTF-16 unit of <see cref="Value"/> in reading order, rich-text tag characters included, corners
/// lower left, upper left, upper right, lower right; characters cut off by the box have none, so a vertex index at or
/// past the vertex count means "not shown". See <see cref="TextGenerator"/> for what each quad covers (U+2001 is an
/// empty square one em wide).</para>
/// <para><b>Rich text</b> ("&lt;b&gt;", "&lt;i&gt;", "&lt;size=N&gt;", "&lt;color=#RRGGBBAA&gt;" or a colour name, and
/// their closing tags) is on by default. Without a font the engine's default font is used, which draws Latin and CJK.</para>
/// <para>As a layout element it asks for its preferred width (the widest line, unwrapped) and height (all lines wrapped at
/// its width). Changing a setting rebuilds the mesh at the next canvas update; setting the same value again does nothing.</para>
/// </remarks>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] private Font? _font;
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle = FontStyle.Normal;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _richText = true;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool _bestFit;
    [SerializeField] private int _minSize = 10;
    [SerializeField] private int _maxSize = 40;

    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private float _builtScale = -1;
    private readonly UIVertex[] _quad = new UIVertex[4];

    #region Settings

    /// <summary>The text shown (null is stored as empty). Setting the same text again does nothing.</summary>
    public virtual string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// Stores the text without marking anything dirty: for subclasses that lay out another string than the one they keep
    /// (swapped in around <c>base.OnPopulateMesh</c>).
    /// </summary>
    protected void SetValueWithoutRebuild(string? value) => _text = value ?? "";

    /// <summary>The font; reads the engine's default font when none is set, and setting null goes back to it.</summary>
    public Font Font
    {
        get => _font is { IsDestroyed: false } f ? f : Font.Default;
        set
        {
            Font? v = value == Font.Default ? null : value;
            if (ReferenceEquals(_font, v))
                return;
            _font = v;
            SetAllDirty();
        }
    }

    /// <summary>Font size in local units (clamped to 0–1000).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Clamp(value, 0, 1000), layout: true);
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value, layout: true);
    }

    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value, layout: true);
    }

    /// <summary>Whether rich-text tags are read (their characters still get quads either way).</summary>
    public bool SupportRichText
    {
        get => _richText;
        set => Set(ref _richText, value, layout: true);
    }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value, layout: false);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value, layout: true);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value, layout: true);
    }

    /// <summary>Size the text to the largest size between the minimum and maximum that fits the rectangle (off by default).</summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value, layout: true);
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, value, layout: true);
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, value, layout: true);
    }

    private void Set<T>(ref T field, T value, bool layout)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
        if (layout)
            SetLayoutDirty();
    }

    #endregion

    #region Layout

    /// <summary>Scaled pixels per local unit: the scale factor of the canvas above (1 without one).</summary>
    public float PixelsPerUnit => Canvas is { } c ? c.ScaleFactor : 1f;

    /// <summary>The layout the mesh was built from (scaled pixels; see the remarks).</summary>
    public TextGenerator CachedTextGenerator => _generator ??= new TextGenerator(_text.Length);

    /// <summary>The generator that measures preferred sizes.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>The settings the text lays out by in a box of <paramref name="extents"/> local units.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        Color = Color,
        FontSize = _fontSize,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        ScaleFactor = PixelsPerUnit,
        FontStyle = _fontStyle,
        TextAnchor = _alignment,
        ResizeTextForBestFit = _bestFit,
        ResizeTextMinSize = _minSize,
        ResizeTextMaxSize = _maxSize,
        VerticalOverflow = _verticalOverflow,
        HorizontalOverflow = _horizontalOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
    };

    /// <summary>The pivot (fraction of the box) that an alignment puts the text at.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor) =>
        new((int)anchor % 3 * 0.5f, 1f - (int)anchor / 3 * 0.5f);

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0;

    /// <summary>The widest line without wrapping, in local units.</summary>
    public virtual float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    /// <summary>Height of all lines wrapped at the rectangle's width, in local units.</summary>
    public virtual float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(GetPixelAdjustedRect().Width, 0))) / PixelsPerUnit;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    #endregion

    #region Drawing

    /// <summary>The font's glyph texture.</summary>
    public override Texture MainTexture => Font.Texture;

    /// <summary>Lays the text out and adds its quads in local units (see the remarks).</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Vector2 extents = RectTransform.Rect.Size;
        TextGenerationSettings settings = GetGenerationSettings(extents);
        TextGenerator generator = CachedTextGenerator;
        generator.PopulateWithErrors(_text, settings, this);
        _builtScale = settings.ScaleFactor;
        float unitsPerPixel = settings.ScaleFactor > 0 ? 1f / settings.ScaleFactor : 1f;
        IReadOnlyList<UIVertex> verts = generator.Verts;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                UIVertex v = verts[i + k];
                v.Position *= unitsPerPixel;
                _quad[k] = v;
            }
            vh.AddUIVertexQuad(_quad);
        }
    }

    /// <summary>The font's texture was replaced: lay out again with its new texture coordinates.</summary>
    public void FontTextureChanged()
    {
        if (IsDestroyed)
            return;
        _generator?.Invalidate();
        _layoutGenerator?.Invalidate();
        if (IsActive())
            SetAllDirty();
    }

    /// <summary>Marks the mesh dirty when the canvas scale changed since it was built (checked before canvases render).</summary>
    internal void CheckScale(ref Canvas? lastCanvas, ref float lastScale)
    {
        if (_builtScale < 0)
            return;
        // Texts of one canvas follow each other: its scale factor, a walk up to the root canvas, is looked up once.
        Canvas? canvas = Canvas;
        float scale;
        if (canvas is null)
            scale = 1f;
        else if (ReferenceEquals(canvas, lastCanvas))
            scale = lastScale;
        else
            (lastCanvas, lastScale) = (canvas, scale = canvas.ScaleFactor);
        if (_builtScale != scale && IsActive())
        {
            _builtScale = -1;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    #endregion

    #region Lifecycle

    protected override void OnEnable()
    {
        base.OnEnable();
        TextTracker.Track(this);
    }

    protected override void OnDisable()
    {
        TextTracker.Untrack(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        TextTracker.Untrack(this);
        base.OnDestroy();
    }

    #endregion
}
