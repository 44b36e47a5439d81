/*
 * Drives several actions from one clock by first making their durations equal. The constructor
 * pads the shorter ones, which lets Update hand the same t to each of them unscaled. Start, update
 * and stop go through the actions in array order, so when two of them write the same property the
 * later one has the last word.
 */
namespace QxAction;

/// <summary>Runs any number of actions side by side for the longest one's duration; shorter ones are padded with delays.</summary>
public class CCParallel : CCActionInterval
{
    protected CCFiniteTimeAction[] m_pActions = [];

    public CCParallel() { }

    /// <summary>Takes a copy of the array: the caller's array is left as it is.</summary>
    public CCParallel(params CCFiniteTimeAction[] actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        m_pActions = (CCFiniteTimeAction[])actions.Clone();
        float longest = 0f;
        foreach (CCFiniteTimeAction action in m_pActions)
            longest = Math.Max(longest, action.Duration);
        for (int i = 0; i < m_pActions.Length; i++)
        {
            // With durations 1 and 3 the first becomes a sequence of itself and a delay of 2, so
            // it ends at t = 1/3; actions that already last the longest stay unwrapped.
            if (m_pActions[i].Duration < longest)
                m_pActions[i] = new CCSequence(m_pActions[i], new CCDelayTime(longest - m_pActions[i].Duration));
        }
        InitWithDuration(longest);
    }

    public CCParallel(CCParallel other) : base(other) => m_pActions = Array.ConvertAll(other.m_pActions, CopyOf);

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCParallel(this);
        var ret = (CCParallel)zone;
        base.Copy(zone);
        // The actions are already padded, so they are copied as they stand, and the copy does not
        // share its array with this one.
        ret.m_pActions = Array.ConvertAll(m_pActions, CopyOf);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        foreach (CCFiniteTimeAction action in m_pActions)
            action.StartWithTarget(target);
    }

    public override void Stop()
    {
        foreach (CCFiniteTimeAction action in m_pActions)
            action.Stop();
        base.Stop();
    }

    public override void Update(float t)
    {
        foreach (CCFiniteTimeAction action in m_pActions)
            action.Update(t);
    }

    public override CCFiniteTimeAction? Reverse() => new CCParallel(Array.ConvertAll(m_pActions, ReverseOf));

    internal override void CollectParts(List<object> parts)
    {
        parts.Add(m_pActions);
        foreach (CCFiniteTimeAction action in m_pActions)
            CollectPart(parts, action);
    }
}
