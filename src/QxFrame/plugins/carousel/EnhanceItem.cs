using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// One item of a <see cref="EnhanceScrollView"/>: placed, scaled and ordered by its carousel along the carousel's curves
/// at its offset (<see cref="CenterOffSet"/>); the centre item's image shows white, the others grey.
/// </summary>
/// <remarks>Subclasses may change the depth, selection and focus steps; <see cref="OnAwake"/> and <see cref="OnStart"/> are theirs.</remarks>
public class EnhanceItem : QxBehaviour
{
    private static readonly Color s_grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The image shared by all items as the current image: the "currentSkin" object's at creation, then the centre item's.</summary>
    protected static Image? _currImage;

    /// <summary>The first image in the item's object or its children, taken at creation.</summary>
    [NonSerialized] public Image? itemImage;

    [NonSerialized] protected Transform? cachedTransform;

    [NonSerialized] private float dCurveCenterOffset;

    /// <summary>The item's index in its carousel's input list.</summary>
    public int CurveOffSetIndex { get; set; }

    /// <summary>The item's index in x order, as of the carousel's last sort.</summary>
    public int RealIndex { get; set; }

    /// <summary>The item's offset on the carousel's curves.</summary>
    public float CenterOffSet
    {
        get => dCurveCenterOffset;
        set => dCurveCenterOffset = value;
    }

    /// <summary>The carousel that set this item up; clicks steer it (the last created carousel before any set-up).</summary>
    public EnhanceScrollView? Owner { get; internal set; }

    protected override void Awake()
    {
        base.Awake();
        if (SceneObject.Find("currentSkin")?.GetComponent<Image>() is { } skin)
            _currImage = skin;
        itemImage = GetComponentInChildren<Image>(includeInactive: true);
        cachedTransform = Transform;
        OnAwake();
    }

    protected override void Start()
    {
        base.Start();
        OnStart();
    }

    /// <summary>Moves the item to the centre of its carousel (for binding to the item's click).</summary>
    public virtual void OnClickEnhanceItem()
    {
        EnhanceScrollView? view = EngineObject.IsAlive(Owner) ? Owner : EnhanceScrollView.GetInstance;
        view?.SetHorizontalTargetItemIndex(this);
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnAwake()
    {
    }

    /// <summary>Draw order: the sibling index becomes <paramref name="depthCurveValue"/> × <paramref name="itemCount"/>, truncated.</summary>
    public virtual void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount)
    {
        float index = depthCurveValue * itemCount;
        if (!float.IsFinite(index))
            return;
        Transform.SetSiblingIndex((int)index);
    }

    public virtual void SetSelectState(bool isCenter) => CenterFocus(isCenter);

    /// <summary>The centre item's image becomes opaque white and the current image; others turn grey.</summary>
    public virtual void CenterFocus(bool isCenter)
    {
        if (!EngineObject.IsAlive(itemImage))
            return;
        if (isCenter)
        {
            itemImage.Color = Color.White;
            _currImage = itemImage;
        }
        else
        {
            itemImage.Color = s_grey;
        }
    }

    /// <summary>Places the item at (<paramref name="xValue"/>, <paramref name="yValue"/>, 1), orders it and scales it.</summary>
    public void UpdateScrollViewItems(float xValue, float depthCurveValue, int depthFactor, float itemCount, float yValue, float scaleValue)
    {
        Transform t = cachedTransform ?? Transform;
        t.LocalPosition = new Vector3(xValue, yValue, 1);
        SetItemDepth(depthCurveValue, depthFactor, itemCount);
        t.LocalScale = new Vector3(scaleValue, scaleValue, 1);
    }

    /// <summary>The image shared as the current image.</summary>
    public Image? GetCurrentImage() => _currImage;

    /// <summary>The shared current image (what the carousel reports after a move).</summary>
    internal static Image? CurrentImage => _currImage;
}
