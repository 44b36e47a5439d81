using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A button's "effect" look: while <see cref="Active"/>, the button's image shows <see cref="ImgNormal"/>, its pressed
/// sprite is <see cref="ImgPressed"/> (no selected sprite) and <see cref="EffectGameObj"/> is shown; switching it off
/// puts the button's own sprites back and hides the effect object.
/// </summary>
/// <remarks>
/// The button's own look is saved when the effect goes on from off, so switching it on twice keeps the original.
/// Main thread only.
/// </remarks>
public class UIButtonEffect : QxBehaviour, IUIStateEffect
{
    private Sprite? _savedSprite;
    private Sprite? _savedPressedSprite;
    private SpriteState _savedSpriteState;
    private bool _hasSavedState;
    private Button? _button;

    /// <summary>Shown while the effect is on.</summary>
    public SceneObject? EffectGameObj;

    /// <summary>The image's sprite while the effect is on.</summary>
    public Sprite? ImgNormal;

    /// <summary>The pressed sprite while the effect is on.</summary>
    public Sprite? ImgPressed;

    private bool _active;

    protected override void Awake()
    {
        base.Awake();
        _button = GetComponent<Button>();
    }

    private Image? ButtonImage => _button?.TargetGraphic as Image ?? GetComponent<Image>();

    public bool Active
    {
        get => _active;
        set
        {
            Image? image = ButtonImage;
            if (value)
            {
                // Saved only when the effect goes on from off: a second switch-on would save the effect's own sprites.
                if (!_active)
                {
                    _savedSprite = image?.Sprite;
                    _savedSpriteState = _button?.SpriteState ?? default;
                    _savedPressedSprite = _savedSpriteState.PressedSprite;
                    _hasSavedState = true;
                }
                if (image is not null)
                    image.Sprite = ImgNormal;
                if (_button is not null)
                {
                    SpriteState state = _button.SpriteState;
                    _button.SpriteState = new SpriteState
                    {
                        HighlightedSprite = state.HighlightedSprite,
                        PressedSprite = ImgPressed,
                        SelectedSprite = null,
                        DisabledSprite = state.DisabledSprite,
                    };
                }
                if (EngineObject.IsAlive(EffectGameObj))
                    EffectGameObj.SetActive(true);
            }
            else
            {
                // What was saved goes back, also when the button had no sprite or no pressed sprite of its own: the
                // effect's sprites would stay otherwise.
                if (image is not null && _hasSavedState)
                    image.Sprite = _savedSprite;
                if (_button is not null && _hasSavedState)
                {
                    _savedSpriteState.PressedSprite = _savedPressedSprite;
                    _button.SpriteState = _savedSpriteState;
                }
                if (EngineObject.IsAlive(EffectGameObj))
                    EffectGameObj.SetActive(false);
            }
            _active = value;
        }
    }
}
