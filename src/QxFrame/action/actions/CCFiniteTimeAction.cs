namespace QxAction;

/// <summary>An action with a duration in seconds, which can be reversed.</summary>
public class CCFiniteTimeAction : CCAction
{
    protected float m_fDuration;

    public CCFiniteTimeAction() { }

    public CCFiniteTimeAction(CCFiniteTimeAction other) : base(other) => m_fDuration = other.m_fDuration;

    public float Duration
    {
        get => m_fDuration;
        set
        {
            Touch();
            m_fDuration = value;
        }
    }

    /// <summary>An action that plays this one backwards; none at this level.</summary>
    public virtual CCFiniteTimeAction? Reverse() => null;

    /// <summary>
    /// The reverse of an inner action, for composites: an action without one fails here, with a not-implemented error,
    /// rather than later with a missing action inside the composite.
    /// </summary>
    protected internal static CCFiniteTimeAction ReverseOf(CCFiniteTimeAction action) =>
        action.Reverse() ?? throw new NotImplementedException(action.GetType().Name + " has no reverse");

    /// <summary>A copy of an inner action, for composites, which copy what they hold.</summary>
    protected internal static CCFiniteTimeAction CopyOf(CCFiniteTimeAction action) =>
        action.Copy() as CCFiniteTimeAction ?? throw new InvalidOperationException(action.GetType().Name + " gives no copy");
}
