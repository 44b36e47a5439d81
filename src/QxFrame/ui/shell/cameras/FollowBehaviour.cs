using System.Numerics;
using Engine;
using Engine.Rendering;

namespace QxFrame;

/// <summary>
/// Keeps its object over another object's place on the screen, across two cameras: after every frame's updates the
/// follower goes to where the follower's camera sees the target's screen point, at its present distance from that
/// camera, shifted by the offset in its parent's space. Each side's camera is the first enabled camera that draws its
/// layer. A follower missing a camera or a transform logs an error and removes itself at its first step.
/// </summary>
public class FollowBehaviour : Behaviour
{
    private Camera? _followCamera;
    private Transform? _followTrsf;
    private Camera? _targetCamera;
    private Transform? _targetTrsf;
    private Vector2 offset;

    /// <summary>The <see cref="FollowBehaviour"/> on <paramref name="go"/>, added when it has none.</summary>
    public static FollowBehaviour Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<FollowBehaviour>() ?? go.AddComponent<FollowBehaviour>();
    }

    /// <summary>Destroys the <see cref="FollowBehaviour"/> on <paramref name="go"/>; nothing when it has none.</summary>
    public static void Remove(SceneObject? go)
    {
        if (go?.GetComponent<FollowBehaviour>() is { } follow)
            Destroy(follow);
    }

    /// <summary>Follows <paramref name="targetTrsf"/> without an offset.</summary>
    public void SetTarget(Transform? targetTrsf) => SetTarget(targetTrsf, Vector2.Zero);

    /// <summary>Follows <paramref name="targetTrsf"/>, shifted by <paramref name="offset"/>; finds both cameras by layer now.</summary>
    public void SetTarget(Transform? targetTrsf, Vector2 offset)
    {
        _followTrsf = Transform;
        _targetTrsf = targetTrsf;
        this.offset = offset;
        _followCamera = FindCameraForLayer(SceneObject.Layer);
        _targetCamera = targetTrsf is not null && EngineObject.IsAlive(targetTrsf) ? FindCameraForLayer(targetTrsf.SceneObject.Layer) : null;
    }

    /// <summary>
    /// The first enabled camera, in the engine's order, whose culling mask has the bit of <paramref name="layer"/>;
    /// none when no camera draws it.
    /// </summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        // Bit 31 makes the masked value negative: test for any bit, so a camera of layer 31 is found too.
        int bit = 1 << layer;
        foreach (Camera camera in Camera.AllCameras)
        {
            if ((camera.CullingMask & bit) != 0)
                return camera;
        }
        return null;
    }

    protected override void LateUpdate() => UpdateFollow();

    /// <summary>One follow step.</summary>
    public virtual void UpdateFollow()
    {
        if (!EngineObject.IsAlive(_followTrsf) || !EngineObject.IsAlive(_followCamera) || !EngineObject.IsAlive(_targetTrsf)
            || !EngineObject.IsAlive(_targetCamera))
        {
            Engine.Log.Error("FollowBehaviour :: UpdateFollow :((_followTrsf == null) || (_followCamera == null) || (_targetTrsf == null) || (_targetCamera == null))");
            Destroy(this);
            return;
        }
        Vector3 s = _targetCamera.WorldToScreenPoint(_targetTrsf.Position);
        float d = Vector3.Distance(_followCamera.Transform.Position, _followTrsf.Position);
        _followTrsf.Position = _followCamera.ScreenToWorldPoint(new Vector3(s.X, s.Y, d));
        Vector3 local = _followTrsf.LocalPosition;
        _followTrsf.LocalPosition = new Vector3(local.X + offset.X, local.Y + offset.Y, 0);
    }
}
