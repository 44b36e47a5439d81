namespace QxAction;

/// <summary>An action with a duration in seconds.</summary>
public class CCFiniteTimeAction : CCAction
{
    protected float m_fDuration;

    public float Duration
    {
        get => m_fDuration;
        set => m_fDuration = value;
    }
}
