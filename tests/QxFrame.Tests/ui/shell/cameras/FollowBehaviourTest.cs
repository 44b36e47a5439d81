/*
 * Checks that a follower is placed over its target's screen point although two different cameras
 * draw them, and that another kind of follower takes over a camera's rotation. A camera is chosen
 * by whether its culling mask holds the object's layer, so the masks passed to the Camera helper
 * decide which camera serves which object. The tests of movement set up cameras, target and
 * follower, step the engine so that the update runs, and then compare positions or rotations
 * within a tolerance.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>The followers: by screen position across two cameras, and by camera direction.</summary>
public class FollowBehaviourTest : FrameworkTest
{
    private static Camera Camera(string name, int mask, Vector3 at)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        Camera cam = so.AddComponent<Camera>();
        cam.CullingMask = mask;
        return cam;
    }

    /// <summary>
    /// Layers 5 and 31 also match the last camera's mask of -1, so they show that the earlier
    /// camera wins. Bit 31 makes a mask negative (1 &lt;&lt; 31 is int.MinValue), so a search that
    /// asked for a masked value above zero would miss that layer.
    /// </summary>
    [Fact]
    public void TheCameraOfALayerIsTheFirstWhoseMaskHasItsBitLayer31Included()
    {
        Camera ui = Camera("ui", 1 << 5, Vector3.Zero);
        Camera top = Camera("top", 1 << 31, Vector3.Zero);
        Camera all = Camera("all", -1, Vector3.Zero);
        Assert.Same(ui, FollowBehaviour.FindCameraForLayer(5));
        Assert.Same(top, FollowBehaviour.FindCameraForLayer(31));
        Assert.Same(all, FollowBehaviour.FindCameraForLayer(3));
        all.Enabled = false;
        Assert.Null(FollowBehaviour.FindCameraForLayer(3));
    }

    [Fact]
    public void TheFollowerStaysOverTheTargetsScreenPointPlusItsOffset()
    {
        Camera world = Camera("world", 1 << 31, new Vector3(3, 0, -20));
        world.FieldOfView = 40;
        Camera ui = Camera("ui", 1 << 5, new Vector3(0, 0, -10));
        var target = new SceneObject("target") { Layer = 31 };
        target.Transform.Position = new Vector3(4, 2, 5);
        var follower = new SceneObject("follower") { Layer = 5 };
        FollowBehaviour follow = FollowBehaviour.Get(follower);
        Assert.Same(follow, FollowBehaviour.Get(follower));
        follow.SetTarget(target.Transform);
        Step();
        Vector3 s = world.WorldToScreenPoint(target.Transform.Position);
        Vector3 seen = ui.WorldToScreenPoint(follower.Transform.Position);
        Assert.Equal(new Vector2(s.X, s.Y), new Vector2(seen.X, seen.Y), new Vector2Comparer(0.01f));
        // The target lies at z 5, yet the follower keeps to its own plane at z 0.
        Assert.Equal(0, follower.Transform.Position.Z, 4);

        // The offset is in the follower's own space, after it has gone to the target's screen point at its distance.
        follow.SetTarget(target.Transform, new Vector2(2, 3));
        // Read before the step, because the follower's distance before it moves is the depth of
        // the new point. Camera and follower are unrotated and unscaled, so the offset (2, 3) adds
        // directly to world x and y.
        float d = Vector3.Distance(ui.Transform.Position, follower.Transform.Position);
        Vector3 p = ui.ScreenToWorldPoint(new Vector3(s.X, s.Y, d));
        Step();
        Assert.Equal(new Vector3(p.X + 2, p.Y + 3, 0), follower.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void AFollowerMissingACameraOrTargetLogsAndRemovesItself()
    {
        Camera("ui", 1 << 5, Vector3.Zero);
        var follower = new SceneObject("follower") { Layer = 5 };
        FollowBehaviour.Remove(follower); // none there: nothing
        FollowBehaviour follow = FollowBehaviour.Get(follower);
        follow.SetTarget(null);
        // Layer 5 has its camera, so the null target alone causes the error. One error in two
        // frames shows that the component does not log again.
        using var log = new LogCapture();
        Step(2);
        Assert.False(EngineObject.IsAlive(follow));
        Assert.Single(log.OfType(LogType.Error), m => m.StartsWith("FollowBehaviour :: UpdateFollow :((_followTrsf == null)", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDirectionFollowerTurnsLikeItsCameraOrTheMainOne()
    {
        Camera main = Camera("main", -1, Vector3.Zero);
        main.SceneObject.Tag = Tags.MainCamera;
        main.Transform.Rotation = Rotation.Euler(10, 20, 0);
        Camera other = Camera("other", -1, Vector3.Zero);
        other.Transform.Rotation = Rotation.Euler(0, 90, 0);
        FollowCameraDir dir = new SceneObject("board").AddComponent<FollowCameraDir>();
        dir.CameraTrack = other;
        Step();
        Assert.Equal(other.Transform.Rotation, dir.Transform.Rotation);
        // CameraTrack still refers to the destroyed camera here, so a dead camera has to count as
        // none for the main one to take over.
        EngineObject.DestroyImmediate(other.SceneObject);
        Step();
        Assert.Equal(main.Transform.Rotation, dir.Transform.Rotation);
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal though their components differ, so a constant is
    /// the one hash that agrees with Equals.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
