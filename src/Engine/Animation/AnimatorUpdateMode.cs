namespace Engine.Animation;

/// <summary>Which time an <see cref="Animator"/> advances with.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time (stands still at time scale 0).</summary>
    Normal = 0,

    /// <summary>Unscaled frame time.</summary>
    UnscaledTime = 2,
}
