using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Hides what the children draw outside the shape of the graphic on the same object (through the stencil buffer; the
/// graphic's fully transparent texels are outside). Masks nest: a child of two masks shows only inside both. Pointer
/// raycasts outside the mask's rectangle do not hit what is below it.
/// </summary>
/// <remarks>Only <see cref="MaskableGraphic"/>s with <see cref="MaskableGraphic.Maskable"/> on are masked; up to eight masks nest.</remarks>
[DisallowMultipleComponent]
public class Mask : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeField] private bool _showMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is drawn (it shapes the mask either way).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    /// <summary>The graphic that shapes the mask.</summary>
    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    /// <summary>Whether the mask applies: enabled on an active object, with a graphic.</summary>
    public virtual bool MaskEnabled() => IsActive() && Graphic is not null;

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, sp, eventCamera);
}
