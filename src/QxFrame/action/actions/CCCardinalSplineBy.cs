namespace QxAction;

/// <summary>A cardinal spline through points given as offsets from the node's position at start.</summary>
public class CCCardinalSplineBy : CCCardinalSplineTo
{
    protected CCPoint m_startPosition;

    public CCCardinalSplineBy(float duration, List<CCPoint> points, float tension) : base(duration, points, tension) { }

    public CCCardinalSplineBy(CCCardinalSplineBy other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCardinalSplineBy(this);
        var ret = (CCCardinalSplineBy)zone;
        base.Copy(zone);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_startPosition = target.Position;
    }

    public override void UpdatePosition(CCPoint newPos)
    {
        CCNode target = m_pTarget!;
        target.Position = newPos + m_startPosition;
        m_previousPosition = target.Position;
    }

    /// <summary>The same path from its end back to its start, as offsets from the end.</summary>
    public override CCFiniteTimeAction? Reverse()
    {
        var copy = new List<CCPoint>(m_pPoints);
        if (copy.Count == 0)
            return new CCCardinalSplineBy(m_fDuration, copy, m_fTension);
        // Offsets from the start become steps between neighbours.
        for (int i = copy.Count - 1; i >= 1; i--)
            copy[i] = m_pPoints[i] - m_pPoints[i - 1];
        copy.Reverse();
        CCPoint first = copy[^1];
        copy.RemoveAt(copy.Count - 1);
        copy.Insert(0, -first);
        // Steps back to offsets, walking the other way.
        for (int i = 1; i < copy.Count; i++)
            copy[i] = copy[i - 1] - copy[i];
        return new CCCardinalSplineBy(m_fDuration, copy, m_fTension);
    }
}
