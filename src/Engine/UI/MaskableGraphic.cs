using Engine.Events;

namespace Engine.UI;

/// <summary>
/// A graphic that masks clip: <see cref="Mask"/>s above it hide what falls outside them, <see cref="RectMask2D"/>s above
/// it clip it to their rectangles and cull it when it lies wholly outside. Turn <see cref="Maskable"/> off to draw it
/// unclipped.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Raised with the new state when a clipping rectangle starts or stops culling the graphic.</summary>
    [Serializable]
    public class CullStateChangedEvent : EngineEvent<bool>
    {
    }

    [SerializeField] private bool _maskable = true;
    [SerializeField] private CullStateChangedEvent _onCullStateChanged = new();

    /// <summary>Whether masks and clipping rectangles above apply to the graphic.</summary>
    public bool Maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value)
                return;
            _maskable = value;
            Transform.NoteSubtreeChange(false);
            SetMaterialDirty();
        }
    }

    public CullStateChangedEvent OnCullStateChanged
    {
        get => _onCullStateChanged;
        set => _onCullStateChanged = value ?? new CullStateChangedEvent();
    }

    internal void RaiseCullStateChanged(bool cull) => _onCullStateChanged.Invoke(cull);
}
