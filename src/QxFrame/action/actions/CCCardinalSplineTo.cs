namespace QxAction;

/// <summary>
/// Moves its node along a cardinal spline through a list of points, reaching the last point at the end. Each point
/// takes an equal share of the time; the list is held by reference, not copied.
/// </summary>
/// <remarks>
/// Movement of the node by others is summed and kept as an offset to the path from then on. An empty list moves
/// nothing.
/// </remarks>
public class CCCardinalSplineTo : CCActionInterval
{
    protected float m_fDeltaT;
    protected float m_fTension;
    protected List<CCPoint> m_pPoints = null!;
    protected CCPoint m_previousPosition;
    protected CCPoint m_accumulatedDiff;

    public CCCardinalSplineTo(float duration, List<CCPoint> points, float tension) => InitWithDuration(duration, points, tension);

    public CCCardinalSplineTo(CCCardinalSplineTo other) : base(other) => InitWithDuration(other.m_fDuration, other.m_pPoints, other.m_fTension);

    public List<CCPoint> Points
    {
        get => m_pPoints;
        set => m_pPoints = value;
    }

    public bool InitWithDuration(float duration, List<CCPoint> points, float tension)
    {
        ArgumentNullException.ThrowIfNull(points);
        InitWithDuration(duration);
        m_pPoints = points;
        m_fTension = tension;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCardinalSplineTo(this);
        var ret = (CCCardinalSplineTo)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_pPoints, m_fTension);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        // One segment per gap between points, so the path ends on the last point at t = 1.
        m_fDeltaT = 1f / Math.Max(m_pPoints.Count - 1, 1);
        m_previousPosition = target.Position;
        m_accumulatedDiff = CCPoint.Zero;
    }

    /// <exception cref="NullReferenceException">The action was never started.</exception>
    public override void Update(float time)
    {
        int n = m_pPoints.Count;
        CCNode target = m_pTarget ?? throw new NullReferenceException("the spline action has no target");
        if (n == 0)
            return;
        int p;
        float lt;
        if (time == 1f)
        {
            p = n - 1;
            lt = 1f;
        }
        else
        {
            p = (int)(time / m_fDeltaT);
            lt = (time - m_fDeltaT * p) / m_fDeltaT;
        }
        CCPoint pp0 = m_pPoints[Clamp(p - 1, n)];
        CCPoint pp1 = m_pPoints[Clamp(p, n)];
        CCPoint pp2 = m_pPoints[Clamp(p + 1, n)];
        CCPoint pp3 = m_pPoints[Clamp(p + 2, n)];
        CCPoint newPos = CCSplineMath.CCCardinalSplineAt(pp0, pp1, pp2, pp3, m_fTension, lt);
        CCPoint diff = target.Position - m_previousPosition;
        if (diff.X != 0f || diff.Y != 0f)
            m_accumulatedDiff += diff;
        UpdatePosition(newPos + m_accumulatedDiff);
    }

    private static int Clamp(int i, int n) => Math.Min(n - 1, Math.Max(i, 0));

    public virtual void UpdatePosition(CCPoint newPos)
    {
        m_pTarget!.Position = newPos;
        m_previousPosition = newPos;
    }

    public override CCFiniteTimeAction? Reverse()
    {
        var reversed = new List<CCPoint>(m_pPoints);
        reversed.Reverse();
        return new CCCardinalSplineTo(m_fDuration, reversed, m_fTension);
    }
}
