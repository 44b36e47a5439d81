/*
 * Scrolls a node, typically the layer holding the followed one, by placing it at half the screen
 * minus the followed node's position. The constructor turns the boundary rectangle into limits for
 * that position, and Step recomputes the position from scratch on each call, so no error builds up
 * and dt is not used. The caller must keep stepping it until IsDone reports that the followed node
 * has stopped running.
 */
namespace QxAction;

/// <summary>
/// Keeps its node placed so that a followed node stays in the middle of a 1334 × 750 screen (the design size that
/// node positions are given in), optionally kept inside a boundary. It has no duration: it is done when the followed
/// node stops running.
/// </summary>
public class CCFollow : CCAction
{
    private const float ScreenWidth = 1334f;
    private const float ScreenHeight = 750f;

    protected bool m_bBoundaryFullyCovered;
    protected bool m_bBoundarySet;
    protected float m_fBottomBoundary;
    protected float m_fLeftBoundary;
    protected float m_fRightBoundary;
    protected float m_fTopBoundary;
    protected CCPoint m_obFullScreenSize;
    protected CCPoint m_obHalfScreenSize;
    /// <summary>
    /// Held by reference: copies made by the constructor follow the same node.
    /// </summary>
    protected CCNode m_pobFollowedNode;

    /// <param name="followedNode">The node kept in the middle.</param>
    /// <param name="rect">The boundary; the zero rectangle sets none.</param>
    public CCFollow(CCNode followedNode, CCRect rect)
    {
        m_pobFollowedNode = followedNode;
        m_bBoundarySet = rect != CCRect.Zero;
        m_bBoundaryFullyCovered = false;
        m_obFullScreenSize = new CCPoint(ScreenWidth, ScreenHeight);
        m_obHalfScreenSize = m_obFullScreenSize * 0.5f;
        if (!m_bBoundarySet)
            return;
        // These are limits on the target's position, not on the followed node, hence the negation.
        // A rectangle from (0, 0) sized 2000 × 750 gives left -666 and right 0, while top and
        // bottom are both 0, so only horizontal scrolling remains.
        m_fLeftBoundary = -((rect.Origin.X + rect.Size.Width) - m_obFullScreenSize.X);
        m_fRightBoundary = -rect.Origin.X;
        m_fTopBoundary = -rect.Origin.Y;
        m_fBottomBoundary = -((rect.Origin.Y + rect.Size.Height) - m_obFullScreenSize.Y);
        // A boundary narrower than the screen gives crossed limits; both become their midpoint,
        // which centres it. Width 1000 at x 0 gives left 334 and right 0, so both become 167.
        if (m_fRightBoundary < m_fLeftBoundary)
            m_fRightBoundary = m_fLeftBoundary = (m_fLeftBoundary + m_fRightBoundary) * 0.5f;
        if (m_fTopBoundary < m_fBottomBoundary)
            m_fTopBoundary = m_fBottomBoundary = (m_fTopBoundary + m_fBottomBoundary) * 0.5f;
        // With both axes pinned to one value there is nothing to scroll, and Step leaves the
        // target where it is.
        if (m_fTopBoundary == m_fBottomBoundary && m_fLeftBoundary == m_fRightBoundary)
            m_bBoundaryFullyCovered = true;
    }

    public CCFollow(CCFollow other) : base(other)
    {
        m_pobFollowedNode = other.m_pobFollowedNode;
        CopySettings(other, this);
    }

    private static void CopySettings(CCFollow from, CCFollow to)
    {
        to.m_nTag = from.m_nTag;
        to.m_bBoundaryFullyCovered = from.m_bBoundaryFullyCovered;
        to.m_bBoundarySet = from.m_bBoundarySet;
        (to.m_fBottomBoundary, to.m_fLeftBoundary, to.m_fRightBoundary, to.m_fTopBoundary) =
            (from.m_fBottomBoundary, from.m_fLeftBoundary, from.m_fRightBoundary, from.m_fTopBoundary);
        (to.m_obFullScreenSize, to.m_obHalfScreenSize) = (from.m_obFullScreenSize, from.m_obHalfScreenSize);
        to.m_pobFollowedNode = from.m_pobFollowedNode;
    }

    public bool BoundarySet
    {
        get => m_bBoundarySet;
        // Only switches the clamping; the limits stay as the constructor left them.
        set => m_bBoundarySet = value;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCFollow(this);
        var ret = (CCFollow)zone;
        base.Copy(zone);
        ret.m_nTag = m_nTag;
        return ret;
    }

    public override void Step(float dt)
    {
        if (m_pTarget is not { } target)
            return;
        if (m_bBoundarySet)
        {
            if (m_bBoundaryFullyCovered)
                return;
            // A followed x of 1500 gives 667 - 1500 = -833, which a left limit of -666 holds at
            // -666.
            CCPoint p = m_obHalfScreenSize - m_pobFollowedNode.Position;
            target.Position = new CCPoint(MathHelper.Clamp(p.X, m_fLeftBoundary, m_fRightBoundary),
                MathHelper.Clamp(p.Y, m_fBottomBoundary, m_fTopBoundary));
        }
        else
        {
            target.Position = m_obHalfScreenSize - m_pobFollowedNode.Position;
        }
    }

    public override bool IsDone => !m_pobFollowedNode.IsRunning;

    /// <summary>
    /// With the target cleared, a later Step returns at once.
    /// </summary>
    public override void Stop() => m_pTarget = null;
}
