/*
 * Turns a curve given in absolute positions into the offsets that CCBezierBy works with. The
 * absolute points stay in _toConfig, and each start rewrites m_sConfig from them.
 */
namespace QxAction;

/// <summary>Moves its node along a cubic Bézier curve given in absolute positions; every start aims at the same place.</summary>
public class CCBezierTo : CCBezierBy
{
    /// <summary>
    /// Kept apart from m_sConfig because each start overwrites that with offsets; a restart from
    /// another place needs the absolute points again.
    /// </summary>
    private CCBezierConfig _toConfig;

    public CCBezierTo(float duration, CCBezierConfig config) : base(duration, config) => _toConfig = config;

    public CCBezierTo(float duration, CCPoint point1, CCPoint point2, CCPoint endPoint)
        : this(duration, new CCBezierConfig { ControlPoint1 = point1, ControlPoint2 = point2, EndPosition = endPoint }) { }

    public CCBezierTo(CCBezierTo other) : base(other) => _toConfig = other._toConfig;

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCBezierTo(this);
        var ret = (CCBezierTo)zone;
        base.Copy(zone);
        ret._toConfig = _toConfig;
        ret.InitWithDuration(m_fDuration, _toConfig);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        // Runs before the subtractions, which read m_startPosition. Starting at (10, 20) with an
        // end of (110, 20) gives the offset (100, 0).
        base.StartWithTarget(target);
        m_sConfig.ControlPoint1 = _toConfig.ControlPoint1 - m_startPosition;
        m_sConfig.ControlPoint2 = _toConfig.ControlPoint2 - m_startPosition;
        m_sConfig.EndPosition = _toConfig.EndPosition - m_startPosition;
    }
}
