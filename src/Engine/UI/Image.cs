using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}

/// <summary>How a filled <see cref="Image"/> grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>
/// Draws a sprite over its rectangle, tinted by its colour: stretched (<see cref="ImageType.Simple"/>), nine-sliced by the
/// sprite's border (<see cref="ImageType.Sliced"/>), repeated (<see cref="ImageType.Tiled"/>) or partly, as a fill gauge
/// (<see cref="ImageType.Filled"/>). Without a sprite it draws a rectangle in its colour.
/// </summary>
/// <remarks>
/// <para>Sizes: one sprite pixel is 1 / <see cref="PixelsPerUnit"/> UI units, where <see cref="PixelsPerUnit"/> is the
/// sprite's pixels per unit over the canvas's reference pixels per unit (both 100 by default, so a sprite pixel is a UI
/// unit), times <see cref="PixelsPerUnitMultiplier"/>. Borders and tiles keep that size; a rectangle smaller than
/// both borders together shrinks them in proportion.</para>
/// <para>Tiling starts at the lower-left corner of the area inside the borders and cuts the last tiles at the top and
/// right. A borderless sprite covering its whole texture with a repeating wrap mode is tiled by texture coordinates in a
/// single quad; otherwise each tile is a quad (at most 16,250 quads: tiles grow beyond that).</para>
/// <para>Fills: horizontal and vertical fills start at the left / bottom (origin 0) or right / top (origin 1). Radial
/// fills sweep around a corner (90°, origins lower left, upper left, upper right, lower right), the middle of an edge
/// (180°, origins bottom, left, top, right) or the centre (360°, origins bottom, right, top, left), clockwise or not.</para>
/// </remarks>
public partial class Image : MaskableGraphic
{
    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;

    private Sprite? _overrideSprite;

    #region Settings

    /// <summary>The sprite drawn (unless <see cref="OverrideSprite"/> is set).</summary>
    public Sprite? Sprite
    {
        get => _sprite is { IsDestroyed: false } s ? s : null;
        set
        {
            if (_sprite == value)
                return;
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>A sprite shown in place of <see cref="Sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite
    {
        get => ActiveSprite;
        set
        {
            if (_overrideSprite == value)
                return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite drawn: the override when set, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => _overrideSprite is { IsDestroyed: false } o ? o : Sprite;

    public ImageType ImageType
    {
        get => _type;
        set
        {
            if (_type == value)
                return;
            _type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            if (_preserveAspect == value)
                return;
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sliced and tiled images draw the area inside the borders.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            if (_fillCenter == value)
                return;
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value)
                return;
            _fillMethod = value;
            _fillOrigin = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>How much of a filled image is drawn, 0 … 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_fillAmount == value)
                return;
            _fillAmount = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills sweep clockwise (as seen on screen).</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set
        {
            if (_fillClockwise == value)
                return;
            _fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Where the fill starts: the value of the origin enumeration of <see cref="FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (_fillOrigin == value)
                return;
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Scales the sprite's pixels per unit for sliced and tiled images (larger: smaller borders and tiles).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            value = MathF.Max(0.01f, value);
            if (_pixelsPerUnitMultiplier == value)
                return;
            _pixelsPerUnitMultiplier = value;
            SetVerticesDirty();
        }
    }

    #endregion

    #region Derived values

    /// <summary>Sprite pixels per UI unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return reference > 0 ? spritePpu / reference : spritePpu / 100f;
        }
    }

    private float MultipliedPixelsPerUnit => PixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>Whether the sprite has a nine-slice border.</summary>
    public bool HasBorder => ActiveSprite is { } s && s.Border.LengthSquared() > 0f;

    /// <summary>The sprite's texture; without a sprite the material's main texture, or white.</summary>
    public override Texture MainTexture => ActiveSprite?.Texture ?? Material.MainTexture ?? BuiltinTextures.White;

    /// <summary>Sizes the rectangle to the sprite's size in UI units (anchors drawn together).</summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s)
            return;
        float ppu = PixelsPerUnit;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    #endregion

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (ActiveSprite is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        switch (_type)
        {
            case ImageType.Simple:
                GenerateSimple(vh);
                break;
            case ImageType.Sliced:
                GenerateSliced(vh);
                break;
            case ImageType.Tiled:
                GenerateTiled(vh);
                break;
            case ImageType.Filled:
                GenerateFilled(vh);
                break;
        }
    }
}
