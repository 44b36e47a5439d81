using Engine.Content;

namespace QxFrame;

/// <summary>An authored camera flight: which controller, after what delay, how long and from how far.</summary>
public class QxCameraParams : DataAsset
{
    /// <summary>Which controller flies the camera.</summary>
    public ECameraCtrlType camCtrl;

    /// <summary>Seconds (scaled) before the flight starts.</summary>
    public float delay;

    /// <summary>Seconds the camera stays at the target.</summary>
    public float lifeTime;

    /// <summary>Seconds of the flight to the target (<see cref="ECameraCtrlType.ECam_FocusNoDir"/> only).</summary>
    public float enterTime;

    /// <summary>Seconds of the flight back (<see cref="ECameraCtrlType.ECam_FocusNoDir"/> only).</summary>
    public float exitTime;

    /// <summary>Distance from the target.</summary>
    public float distance;

    /// <summary>Viewing angle in degrees about x relative to the target (<see cref="ECameraCtrlType.ECam_Focus"/> only).</summary>
    public float xAngle;

    /// <summary>Viewing angle in degrees about y relative to the target (<see cref="ECameraCtrlType.ECam_Focus"/> only).</summary>
    public float yAngle;
}
