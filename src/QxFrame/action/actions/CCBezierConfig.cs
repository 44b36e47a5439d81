namespace QxAction;

/// <summary>The two control points and the end of a cubic Bézier curve.</summary>
public struct CCBezierConfig
{
    public CCPoint ControlPoint1;
    public CCPoint ControlPoint2;
    public CCPoint EndPosition;
}
