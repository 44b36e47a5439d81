namespace QxAction;

/// <summary>
/// An action spread over its duration: each step feeds <see cref="CCAction.Update"/> the elapsed share of it, from 0 on
/// the first step (whose delta is not counted) to 1 on the step that reaches the duration.
/// </summary>
public class CCActionInterval : CCFiniteTimeAction
{
    /// <summary>What a duration of exactly 0 becomes, so the share never divides by zero.</summary>
    public const float FLT_EPSILON = 1.1754944e-38f;

    protected bool m_bFirstTick;
    protected float m_elapsed;

    public CCActionInterval() { }

    public CCActionInterval(float d) => InitWithDuration(d);

    public float Elapsed => m_elapsed;

    public bool InitWithDuration(float d)
    {
        m_fDuration = d == 0 ? FLT_EPSILON : d;
        m_bFirstTick = true;
        m_elapsed = 0;
        return true;
    }

    public override bool IsDone => m_fDuration <= m_elapsed;

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_bFirstTick = true;
        m_elapsed = 0;
    }

    public override void Step(float dt)
    {
        if (m_bFirstTick)
        {
            m_bFirstTick = false;
            m_elapsed = 0;
        }
        else
        {
            m_elapsed += dt;
        }
        Update(Math.Clamp(m_elapsed / Math.Max(m_fDuration, FLT_EPSILON), 0f, 1f));
    }
}
