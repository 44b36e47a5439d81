/*
 * Evaluates a cubic curve as an offset from a start point and writes the sum to the node's
 * position. StartWithTarget records where the node stands, and Update shifts that start by any
 * outside movement before it places the node. Reverse swaps the control points and measures them
 * from the old end.
 */
namespace QxAction;

/// <summary>Moves its node along a cubic Bézier curve given relative to its start point; stacks like <see cref="CCMoveBy"/>.</summary>
public class CCBezierBy : CCActionInterval
{
    protected CCBezierConfig m_sConfig;
    protected CCPoint m_startPosition;
    protected CCPoint m_previousPosition;

    public CCBezierBy(float duration, CCBezierConfig config) => InitWithDuration(duration, config);

    public CCBezierBy(float duration, CCPoint point1, CCPoint point2, CCPoint endPoint)
        : this(duration, new CCBezierConfig { ControlPoint1 = point1, ControlPoint2 = point2, EndPosition = endPoint }) { }

    public CCBezierBy(CCBezierBy other) : base(other) => InitWithDuration(other.m_fDuration, other.m_sConfig);

    public bool InitWithDuration(float duration, CCBezierConfig config)
    {
        InitWithDuration(duration);
        m_sConfig = config;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCBezierBy(this);
        var ret = (CCBezierBy)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_sConfig);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        // Both must be equal here, so that the first update finds no outside movement.
        m_previousPosition = m_startPosition = target.Position;
    }

    public override void Update(float time)
    {
        if (m_pTarget is not { } target)
            return;
        // The curve's first point is 0 because the configured points are offsets from the start.
        float x = CCSplineMath.CubicBezier(0f, m_sConfig.ControlPoint1.X, m_sConfig.ControlPoint2.X, m_sConfig.EndPosition.X, time);
        float y = CCSplineMath.CubicBezier(0f, m_sConfig.ControlPoint1.Y, m_sConfig.ControlPoint2.Y, m_sConfig.EndPosition.Y, time);
        // With start X 100, previous 110 and the node now at 115, something else added 5, so the
        // start becomes 105.
        m_startPosition += target.Position - m_previousPosition;
        CCPoint newPos = m_startPosition + new CCPoint(x, y);
        target.Position = newPos;
        // Remembered so that the next update does not take this step for outside movement and add
        // it to the start.
        m_previousPosition = newPos;
    }

    /// <summary>The same curve run backwards from its end.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCBezierBy(m_fDuration, new CCBezierConfig
    {
        ControlPoint1 = m_sConfig.ControlPoint2 - m_sConfig.EndPosition,
        ControlPoint2 = m_sConfig.ControlPoint1 - m_sConfig.EndPosition,
        EndPosition = -m_sConfig.EndPosition,
    });
}
