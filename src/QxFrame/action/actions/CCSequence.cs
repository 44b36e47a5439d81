namespace QxAction;

/// <summary>
/// Runs two actions one after the other; the first takes the share of the time that its duration takes of the whole.
/// Longer chains nest to the left: [A, B, C] is ((A, B), C).
/// </summary>
/// <remarks>
/// Inner actions are started when an update first selects them and stopped when time leaves them, also when one step
/// jumps past an action. A <see cref="CCRepeatForever"/> that becomes the current action is stepped at the frame's pace
/// from then on, and the sequence is never done.
/// </remarks>
public class CCSequence : CCActionInterval
{
    protected int m_last;
    protected CCFiniteTimeAction[] m_pActions = new CCFiniteTimeAction[2];
    protected float m_split;
    protected bool m_bHasRepeatForever;

    public CCSequence(CCFiniteTimeAction action1, CCFiniteTimeAction action2) => InitOneTwo(action1, action2);

    /// <summary>The actions in order; one action is paired with an empty one.</summary>
    /// <exception cref="IndexOutOfRangeException">No actions.</exception>
    public CCSequence(params CCFiniteTimeAction[] actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        if (actions.Length == 0)
            throw new IndexOutOfRangeException("a sequence needs at least one action");
        if (actions.Length == 1)
        {
            InitOneTwo(actions[0], new NoOpFiniteTimeAction());
            return;
        }
        CCFiniteTimeAction prev = actions[0];
        for (int i = 1; i < actions.Length - 1; i++)
            prev = new CCSequence(prev, actions[i]);
        InitOneTwo(prev, actions[^1]);
    }

    public CCSequence(CCSequence other) : base(other) =>
        InitOneTwo(CopyOf(other.m_pActions[0]), CopyOf(other.m_pActions[1]));

    public bool InitOneTwo(CCFiniteTimeAction actionOne, CCFiniteTimeAction actionTwo)
    {
        ArgumentNullException.ThrowIfNull(actionOne);
        ArgumentNullException.ThrowIfNull(actionTwo);
        InitWithDuration(actionOne.Duration + actionTwo.Duration);
        m_pActions[0] = actionOne;
        m_pActions[1] = actionTwo;
        m_bHasRepeatForever = actionOne is CCRepeatForever || actionTwo is CCRepeatForever;
        TouchTree();
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCSequence(this);
        if (zone is not CCSequence ret)
            return null;
        base.Copy(zone);
        if (m_pActions[0].Copy() is not CCFiniteTimeAction one || m_pActions[1].Copy() is not CCFiniteTimeAction two)
            return null;
        ret.InitOneTwo(one, two);
        return ret;
    }

    public override bool IsDone =>
        (!m_bHasRepeatForever || m_last < 0 || m_pActions[m_last] is not CCRepeatForever) && base.IsDone;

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

    public override void Step(float dt)
    {
        if (m_bHasRepeatForever && m_last >= 0 && m_pActions[m_last] is CCRepeatForever forever)
            forever.Step(dt);
        else
            base.Step(dt);
    }

    public override void Update(float t)
    {
        Touch();
        int found;
        float newT;
        if (t < m_split)
        {
            found = 0;
            newT = t / m_split;
            if (m_last == 1)
            {
                // Time runs backwards (under a reverse-time action).
                m_pActions[1].Update(0f);
                m_pActions[1].Stop();
            }
        }
        else
        {
            found = 1;
            newT = m_split == 1f ? 1f : (t - m_split) / (1f - m_split);
            if (m_last == -1)
            {
                // The first action never ran: it has no length, or one step jumped past it.
                m_pActions[0].StartWithTarget(m_pTarget!);
                m_pActions[0].Update(1f);
                m_pActions[0].Stop();
            }
            else if (m_last == 0)
            {
                m_pActions[0].Update(1f);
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

    /// <summary>
    /// The rest of an <see cref="Update"/> that selected half <paramref name="found"/> at <paramref name="newT"/>, cut
    /// short by a lane's callback: after the update of the other half that came first (<paramref name="beforeFound"/>)
    /// or after that of the selected one.
    /// </summary>
    internal void FinishUpdate(int found, float newT, bool beforeFound)
    {
        if (beforeFound)
        {
            m_pActions[1 - found].Stop();
            if (found == m_last && m_pActions[found].IsDone)
                return;
            if (found != m_last)
                m_pActions[found].StartWithTarget(m_pTarget!);
            m_pActions[found].Update(newT);
        }
        m_last = found;
    }

    public override CCFiniteTimeAction? Reverse() => new CCSequence(ReverseOf(m_pActions[1]), ReverseOf(m_pActions[0]));

    internal override void CollectParts(List<object> parts)
    {
        parts.Add(m_pActions);
        foreach (CCFiniteTimeAction action in m_pActions)
            CollectPart(parts, action);
    }

    internal override int Describe(LaneProgram program)
    {
        if (GetType() != typeof(CCSequence) || m_bHasRepeatForever)
            return -1;
        int k = DescribeAs(program, LaneStepType.Sequence);
        if (k < 0)
            return -1;
        int first = m_pActions[0].Describe(program);
        if (first < 0)
            return -1;
        int second = m_pActions[1].Describe(program);
        if (second < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        (s.First, s.Second) = ((short)first, (short)second);
        s.Split = m_split;
        s.StartSplit = m_pActions[0].Duration / m_fDuration;
        s.Last = (sbyte)m_last;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        m_split = step.Split;
        m_last = step.Last;
    }

    // The current half, when it is one that an update with the same half goes straight to (not yet done, and no
    // repeat-forever in the sequence, which changes how it steps).
    internal override bool Lay(ref ActionLane lane) =>
        GetType() == typeof(CCSequence) && !m_bHasRepeatForever && m_last >= 0 && !m_pActions[m_last].IsDone
        && lane.AddHalf(m_split, m_last) && m_pActions[m_last].Lay(ref lane);
}
