namespace QxFrame;

/// <summary>Which controller flies the camera for a <see cref="QxCameraParams"/>.</summary>
public enum ECameraCtrlType
{
    /// <summary><see cref="QxCameraTargetFocus"/>: a jump to a viewing angle on the target and back.</summary>
    ECam_Focus = 0,

    /// <summary><see cref="QxCamTargetFocusNoDir"/>: a flight along the camera's own view to the target and back.</summary>
    ECam_FocusNoDir = 1,
}
