using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree of UI elements: an alpha that multiplies the alpha of every graphic below (0 hides
/// them all), whether the elements can be interacted with, and whether they take pointer raycasts.
/// </summary>
/// <remarks>
/// Groups cascade: the alphas of the enabled groups on the object and its ancestors multiply, up to and including
/// the first group that ignores parent groups; <see cref="Interactable"/> and <see cref="BlocksRaycasts"/> must hold
/// on every one of them. Removing or disabling a group restores its subtree. Changes notify the subtree's
/// <see cref="ICanvasGroupChangedHandler"/>s.
/// </remarks>
[DisallowMultipleComponent]
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    /// <summary>0 … 1, multiplied into the alpha of everything below.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value)
                return;
            _alpha = value;
            Changed();
        }
    }

    /// <summary>Whether selectable elements below react to input.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            Changed();
        }
    }

    /// <summary>Whether graphics below can be hit by pointer raycasts.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value)
                return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    /// <summary>Stops the cascade: groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value)
                return;
            _ignoreParentGroups = value;
            Changed();
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => _blocksRaycasts;

    /// <summary>
    /// Whether any component that hears canvas group changes (<see cref="ICanvasGroupChangedHandler"/>) exists, in any
    /// world: when none does, a change of any group runs no code outside the engine.
    /// </summary>
    public static bool AnyChangeHandlers => UINotices.CanvasGroupHandlers > 0;

    private void Changed()
    {
        if (IsActiveAndEnabled)
            UINotices.CanvasGroupChanged(SceneObject);
    }

    protected override void OnEnable() => UINotices.CanvasGroupChanged(SceneObject);

    protected override void OnDisable() => UINotices.CanvasGroupChanged(SceneObject);

    #region The cascade

    /// <summary>The product of the alphas of the enabled groups at and above the object (1 without groups).</summary>
    public static float GetInheritedAlpha(SceneObject so)
    {
        float alpha = 1f;
        for (Transform? t = so.Transform; t is not null; t = t.Parent)
        {
            if (Find(t.SceneObject) is not { } g)
                continue;
            alpha *= g._alpha;
            if (g._ignoreParentGroups)
                break;
        }
        return alpha;
    }

    /// <summary>Whether every enabled group at and above the object is interactable.</summary>
    public static bool AllowsInteraction(SceneObject so)
    {
        for (Transform? t = so.Transform; t is not null; t = t.Parent)
        {
            if (Find(t.SceneObject) is not { } g)
                continue;
            if (!g._interactable)
                return false;
            if (g._ignoreParentGroups)
                break;
        }
        return true;
    }

    private static CanvasGroup? Find(SceneObject so)
    {
        foreach (Component c in so.Components)
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
                return g;
        return null;
    }

    #endregion
}
