using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame;

/// <summary>A picture placed beside a screen point, on the side its anchor names; hidden until <see cref="SetTooltip"/>.</summary>
public class ImageTips : Behaviour
{
    private Image? _image;
    private RectTransform? _rect;
    private float offsetY;
    private float offsetX;
    private float planeDistance;
    private Camera? canvasCamera;
    private Vector3 pointerPosition;
    private TipsAnchor anchor;
    private bool initialized;

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    /// <summary>Once: takes the canvas's plane distance and camera, the image and rectangle, offsets of 64; hides the object.</summary>
    public void Init()
    {
        if (initialized)
            return;
        initialized = true;
        if (SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            planeDistance = canvas.PlaneDistance;
            canvasCamera = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        }
        _rect = SceneObject.RectTransform;
        _image = GetComponent<Image>();
        offsetX = 64;
        offsetY = 64;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="image"/> at its native size beside <paramref name="pointerPos"/> (screen pixels).</summary>
    public void SetTooltip(Sprite? image, Vector3 pointerPos, TipsAnchor anchor, float offsetX, float offsetY)
    {
        pointerPosition = pointerPos;
        if (_image is not null)
        {
            _image.Sprite = image;
            _image.SetNativeSize();
        }
        this.anchor = anchor;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        UpdateScreenSpaceTransform();
    }

    private static readonly float[] s_fx = [-1, 0, 1, -1, 1, 1, -1, 0, 1, 0];
    private static readonly float[] s_fy = [1, 1, 1, 0, 1, 0, -1, -1, -1, 0];

    /// <summary>
    /// The sideways and up-down factors of an anchor: the picture lies half its size plus the offset that way. Values
    /// past the table give (1, 1), except <see cref="TipsAnchor.MiddleCenter"/>, centred like <see cref="TipsAnchor.Center"/>.
    /// </summary>
    public static (float X, float Y) AnchorFactors(TipsAnchor anchor)
    {
        int v = (int)anchor;
        if (v is >= 0 and < 10)
            return (s_fx[v], s_fy[v]);
        return anchor == TipsAnchor.MiddleCenter ? (0, 0) : (1, 1);
    }

    /// <summary>Places the picture for the stored pointer position and anchor, and shows it.</summary>
    public void UpdateScreenSpaceTransform()
    {
        if (_rect is null || _rect.Parent is not { } parent)
            return;
        Vector3 local;
        if (canvasCamera is { } cam && EngineObject.IsAlive(cam))
        {
            Vector3 viewport = cam.ScreenToViewportPoint(pointerPosition);
            Vector3 world = cam.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, planeDistance));
            local = parent.InverseTransformPoint(world);
        }
        else if (parent is RectTransform parentRect
                 && RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, new Vector2(pointerPosition.X, pointerPosition.Y), null, out Vector2 p))
        {
            local = new Vector3(p, 0);
        }
        else
        {
            return;
        }
        Vector2 size = _rect.Rect.Size;
        (float fx, float fy) = AnchorFactors(anchor);
        _rect.LocalPosition = new Vector3(local.X + size.X * fx / 2 + fx * offsetX, local.Y + size.Y * fy / 2 + fy * offsetY, local.Z);
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the picture.</summary>
    public void HideTooltip() => SceneObject.SetActive(false);

    /// <summary>A new image tip under <paramref name="parent"/> at its origin.</summary>
    public static ImageTips CreateImageTips(Transform? parent)
    {
        var go = new SceneObject("ImageTips", typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.AddComponent<Image>();
        return go.AddComponent<ImageTips>()!;
    }
}
