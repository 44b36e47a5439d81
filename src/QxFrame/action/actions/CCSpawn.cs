/*
 * Constructors and Copy go through InitOneTwo, which makes both halves equally long, so Update can
 * pass the same fraction of time to each without scaling. Starting, stopping and updating go to
 * the first half and then the second. Describe and Lay put the spawn into the form that lanes work
 * with, and refuse subclasses, whose overrides a lane would not follow.
 */
namespace QxAction;

/// <summary>
/// Runs two actions side by side for the longer one's duration; the shorter one is followed by a delay that pads it.
/// Longer lists nest to the left.
/// </summary>
public class CCSpawn : CCActionInterval
{
    protected CCFiniteTimeAction m_pOne = null!;
    protected CCFiniteTimeAction m_pTwo = null!;

    public CCSpawn(CCFiniteTimeAction action1, CCFiniteTimeAction action2) => InitOneTwo(action1, action2);

    /// <exception cref="IndexOutOfRangeException">No actions.</exception>
    public CCSpawn(params CCFiniteTimeAction[] actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        if (actions.Length == 0)
            throw new IndexOutOfRangeException("a spawn needs at least one action");
        if (actions.Length == 1)
        {
            InitOneTwo(actions[0], new NoOpFiniteTimeAction());
            return;
        }
        // Four actions become (((A, B), C), D); the last is left for InitOneTwo below.
        CCFiniteTimeAction prev = actions[0];
        for (int i = 1; i < actions.Length - 1; i++)
            prev = new CCSpawn(prev, actions[i]);
        InitOneTwo(prev, actions[^1]);
    }

    public CCSpawn(CCSpawn other) : base(other) =>
        InitOneTwo(CopyOf(other.m_pOne), CopyOf(other.m_pTwo));

    public bool InitOneTwo(CCFiniteTimeAction action1, CCFiniteTimeAction action2)
    {
        ArgumentNullException.ThrowIfNull(action1);
        ArgumentNullException.ThrowIfNull(action2);
        float d1 = action1.Duration, d2 = action2.Duration;
        InitWithDuration(Math.Max(d1, d2));
        m_pOne = action1;
        m_pTwo = action2;
        // With durations 3 and 1 the second half becomes a sequence of action2 and a delay of 2,
        // so both last 3. Equal durations need no padding.
        if (d1 > d2)
            m_pTwo = new CCSequence(action2, new CCDelayTime(d1 - d2));
        else if (d1 < d2)
            m_pOne = new CCSequence(action1, new CCDelayTime(d2 - d1));
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCSpawn(this);
        if (zone is not CCSpawn ret)
            return null;
        base.Copy(zone);
        if (m_pOne.Copy() is not CCFiniteTimeAction one || m_pTwo.Copy() is not CCFiniteTimeAction two)
            return null;
        // The copied halves already contain their padding, so InitOneTwo compares lengths that
        // were evened out before.
        ret.InitOneTwo(one, two);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_pOne.StartWithTarget(target);
        m_pTwo.StartWithTarget(target);
    }

    public override void Stop()
    {
        m_pOne.Stop();
        m_pTwo.Stop();
        base.Stop();
    }

    public override void Update(float t)
    {
        Touch();
        // The order matters when both halves write the same property: the second one's value
        // stays.
        m_pOne?.Update(t);
        m_pTwo?.Update(t);
    }

    /// <summary>The rest of an <see cref="Update"/> with <paramref name="t"/> cut short in the first action by a lane's callback.</summary>
    internal void FinishUpdate(float t) => m_pTwo?.Update(t);

    /// <summary>
    /// A padded half reverses to the delay followed by the reversed action, so the shorter action
    /// then runs at the end.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCSpawn(ReverseOf(m_pOne), ReverseOf(m_pTwo));

    internal override void CollectParts(List<object> parts)
    {
        CollectPart(parts, m_pOne);
        CollectPart(parts, m_pTwo);
    }

    // Beside a delay (which an update does not change) the other action alone acts: the lane goes on to it.
    internal override bool Lay(ref ActionLane lane)
    {
        if (GetType() != typeof(CCSpawn))
            return false;
        // A delay shorter than its partner was wrapped in a sequence by InitOneTwo and does not
        // count here; one of equal or greater length does.
        if (IsPlainDelay(m_pTwo))
            return m_pOne.Lay(ref lane);
        return IsPlainDelay(m_pOne) && m_pTwo.Lay(ref lane);
    }

    private static bool IsPlainDelay(CCFiniteTimeAction action) => action.GetType() == typeof(CCDelayTime);

    internal override int Describe(LaneProgram program)
    {
        if (GetType() != typeof(CCSpawn))
            return -1;
        // The spawn's own step is made before those of its halves, whose indices are filled in
        // once both are known. A -1 from either half makes the whole spawn -1.
        int k = DescribeAs(program, LaneStepType.Spawn);
        if (k < 0)
            return -1;
        int one = m_pOne.Describe(program);
        if (one < 0)
            return -1;
        int two = m_pTwo.Describe(program);
        if (two < 0)
            return -1;
        (program.Steps[k].First, program.Steps[k].Second) = ((short)one, (short)two);
        return k;
    }
}
