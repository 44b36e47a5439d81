namespace QxAction;

/// <summary>Runs one action, then another; the first gets the share of the time that its duration takes of the whole.</summary>
public class CCSequence : CCActionInterval
{
    protected int m_last;
    protected readonly CCFiniteTimeAction[] m_pActions = new CCFiniteTimeAction[2];
    protected float m_split;

    public CCSequence(CCFiniteTimeAction action1, CCFiniteTimeAction action2) => InitOneTwo(action1, action2);

    public bool InitOneTwo(CCFiniteTimeAction actionOne, CCFiniteTimeAction actionTwo)
    {
        ArgumentNullException.ThrowIfNull(actionOne);
        ArgumentNullException.ThrowIfNull(actionTwo);
        InitWithDuration(actionOne.Duration + actionTwo.Duration);
        m_pActions[0] = actionOne;
        m_pActions[1] = actionTwo;
        return true;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_split = m_pActions[0].Duration / m_fDuration;
        m_last = -1;
    }

    public override void Stop()
    {
        if (m_last != -1)
            m_pActions[m_last].Stop();
        base.Stop();
    }

    public override void Update(float t)
    {
        int found;
        float newT;
        if (t < m_split)
        {
            found = 0;
            newT = t / m_split;
            if (m_last == 1)
            {
                m_pActions[1].Update(0);
                m_pActions[1].Stop();
            }
        }
        else
        {
            found = 1;
            newT = m_split == 1 ? 1 : (t - m_split) / (1 - m_split);
            if (m_last == -1)
            {
                // The first action never ran (no length, or one step jumped past it).
                m_pActions[0].StartWithTarget(m_pTarget!);
                m_pActions[0].Update(1);
                m_pActions[0].Stop();
            }
            else if (m_last == 0)
            {
                m_pActions[0].Update(1);
                m_pActions[0].Stop();
            }
        }
        if (found == m_last && m_pActions[found].IsDone)
            return;
        if (found != m_last)
            m_pActions[found].StartWithTarget(m_pTarget!);
        m_pActions[found].Update(newT);
        m_last = found;
    }
}
