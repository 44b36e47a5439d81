using Engine;
using Engine.Rendering;

namespace QxFrame;

/// <summary>Turns its object, after every frame's updates, to the world rotation of <see cref="CameraTrack"/> (the main camera when none).</summary>
public class FollowCameraDir : Behaviour
{
    /// <summary>The camera to face the same way as; none or destroyed takes the main camera.</summary>
    public Camera? CameraTrack;

    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(CameraTrack))
            CameraTrack = Camera.Main;
        if (CameraTrack is not null)
            Transform.Rotation = CameraTrack.Transform.Rotation;
    }
}
