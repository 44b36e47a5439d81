/*
 * Tests the scene camera's manager and the flights that its controllers make. SceneCamera builds a
 * world with a rig and a camera beneath it, and the rig is what moves. CameraFocusTarget swaps the
 * plain controller for a flight controller, which goes to the focus, holds and returns, after
 * which the plain one is back. The tests step frames of fixed length and compare the rig's
 * position, with two counters noting the enter and exit events.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tests.Shared;

namespace QxFrame.Tests;

public class CameraManagerTest : FrameworkTest
{
    /// <summary>
    /// Seconds per frame, so times turn into frame counts: 0.5 s is 10 frames.
    /// </summary>
    private const float Dt = 0.05f;
    private int _entered, _exited;

    /// <summary>
    /// Attaches the counters before a flight can start, and places the rig before the manager looks
    /// at the scene. It returns the rig because flights move that, not the camera's own transform.
    /// </summary>
    private (QxCameraManager Manager, Transform Rig, Camera Camera) SceneCamera(Vector3 rigAt)
    {
        var manager = new SceneObject("app").AddComponent<QxCameraManager>();
        manager.StartRoutine(manager.Initialize());
        manager.CamEnterMovingEvt += () => _entered++;
        manager.CamExitMovingEvt += () => _exited++;
        var world = new SceneObject("world");
        var rig = new SceneObject("rig");
        rig.Transform.SetParent(world.Transform, false);
        rig.Transform.Position = rigAt;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform, false);
        manager.InitSceneCamera(world);
        return (manager, rig.Transform, camera);
    }

    private static Transform Target(Vector3 at, Quaternion? rotation = null)
    {
        var target = new SceneObject("target").Transform;
        target.Position = at;
        target.Rotation = rotation ?? Quaternion.Identity;
        return target;
    }

    [Fact]
    public void TheSceneCamerasParentCarriesTheController()
    {
        var manager = new SceneObject("app").AddComponent<QxCameraManager>();
        manager.StartRoutine(manager.Initialize());
        Assert.Same(manager, Services.GetService<QxCameraManager>());

        var world = new SceneObject("world");
        var rig = new SceneObject("rig");
        // The camera hangs two levels below the root that is passed in, so the search has to go
        // deeper than direct children.
        rig.Transform.SetParent(world.Transform, false);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform, false);

        manager.InitSceneCamera(world);
        Assert.Same(camera, manager.UICamera);
        QxCameraController controller = Assert.IsType<QxCameraController>(manager.CameraController);
        Assert.Same(rig, controller.SceneObject);
        Assert.Same(camera, controller.Cam);
        Assert.True(camera.Orthographic);
        Assert.Equal(1, camera.OrthographicSize);
        Assert.True(controller.Activity);

        manager.InitSceneCamera(world); // the controller already there is kept
        Assert.Same(controller, manager.CameraController);
        Assert.Single(rig.GetComponents<QxCameraController>());
    }

    [Fact]
    public void ARootWithoutACameraIsReported()
    {
        var manager = new SceneObject("app").AddComponent<QxCameraManager>();
        // Opened before the calls, so that it catches the errors of both the empty root and the
        // null one.
        using var log = new LogCapture();
        manager.InitSceneCamera(new SceneObject("empty world"));
        manager.InitSceneCamera(null);
        Assert.Equal(2, log.OfType(LogType.Error).Count(m => m == "can not find scene camera"));
        Assert.Null(manager.CameraController);
    }

    [Fact]
    public void AnImmediateFlightGoesAlongTheViewHoldsAndComesBackFrameByFrame()
    {
        Vector3 start = new(0, 0, -10);
        (QxCameraManager manager, Transform rig, _) = SceneCamera(start);
        QxCameraController plain = manager.CameraController!;
        Vector3 focus = new(0, 1, -5); // target + (0, 1, 0) + 5 × −forward
        manager.CameraFocusTarget(Target(Vector3.Zero), 5);
        Assert.Equal(1, _entered);
        Assert.IsType<QxCamTargetFocusNoDir>(manager.CameraController);
        // The plain controller is switched off during the flight but not removed, since the same
        // object must be back at the end.
        Assert.False(plain.Enabled);

        Step(1, Dt);
        // After one of three entering frames a third of the way is done: (0, 0, -10) + (0, 1, 5) /
        // 3 is about (0, 0.33, -8.33).
        Assert.Equal(start + (focus - start) / 3, rig.Position, new Vector3Comparer(1e-4f));
        Step(2, Dt);
        Assert.Equal(focus, rig.Position, new Vector3Comparer(1e-4f));
        // Another 20 frames are 1 s, in which the rig must not move and the exit event must not
        // come.
        Step(20, Dt); // held for the life time
        Assert.Equal(focus, rig.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(0, _exited);

        // 1 + 2 + 20 frames have been stepped so far.
        int frames = 23;
        // Steps until the exit event comes. The limit of 60 frames ends the loop if it never does,
        // and the assertions below then fail.
        while (_exited == 0 && frames < 60)
        {
            Step(1, Dt);
            frames++;
        }
        Assert.Equal(start, rig.Position, new Vector3Comparer(1e-4f));
        // The whole flight may take 1.45 to 1.55 s, that is 29 to 31 frames, which leaves room for
        // the frame at which each phase changes.
        Assert.InRange(frames * Dt, 1.45f, 1.45f + 2 * Dt);
        Step(5, Dt);
        // The extra frames show that the exit event is raised once and not on every later frame.
        Assert.Equal(1, _exited);
        Assert.Same(plain, manager.CameraController);
    }

    [Fact]
    public void AFlightWithoutEnterTimeHoldsStillThenJumpsToTheFocusAndFliesBack()
    {
        Vector3 start = new(0, 0, -10);
        (QxCameraManager manager, Transform rig, _) = SceneCamera(start);
        QxCamTargetFocusNoDir focus = rig.SceneObject.AddComponent<QxCamTargetFocusNoDir>();
        // The enter time is 0. This call goes straight to the controller, not through the manager.
        focus.StartCameraFocus(Target(Vector3.Zero), 5, 0, 0.5f, 0.5f);
        // 10 frames cover the 0.5 s of holding, during which the rig is still at its start.
        Step(10, Dt);
        Assert.Equal(start, rig.Position, new Vector3Comparer(1e-4f));
        Step(1, Dt);
        // The way back is about 5.1 long and takes 10 frames, so one frame covers roughly 0.51.
        // The limit of 1.1 allows for about two of them.
        Assert.True(Vector3.Distance(rig.Position, new Vector3(0, 1, -5)) < 1.1f, "first exit frame near the focus: " + rig.Position);
        // 12 frames are 0.6 s, a little more than the 0.5 s of the flight back.
        Step(12, Dt);
        Assert.Equal(start, rig.Position, new Vector3Comparer(1e-4f));
        Assert.False(focus.Activity);
    }

    [Fact]
    public void ADelayedFocusWaitsTurnsToItsAngleAndASecondRequestMeanwhileIsRefused()
    {
        Vector3 start = new(0, 0, -10);
        (QxCameraManager manager, Transform rig, _) = SceneCamera(start);
        var camParams = DataAsset.CreateInstance<QxCameraParams>();
        (camParams.camCtrl, camParams.delay, camParams.lifeTime, camParams.distance, camParams.yAngle) = (ECameraCtrlType.ECam_Focus, 0.5f, 0.2f, 3, 90);
        Transform target = Target(new Vector3(1, 0, 0));

        manager.CameraFocusTarget(camParams, target);
        // The first request is still waiting out its delay, yet it already blocks this one, which
        // is only logged.
        manager.CameraFocusTarget(camParams, target);
        Assert.Single(LogLines(), l => l.EndsWith(": has camera controller acitivty", StringComparison.Ordinal));
        // 8 frames are 0.4 s, less than the delay, so neither the event nor the movement has
        // begun.
        Step(8, Dt);
        Assert.Equal(0, _entered);
        Assert.Equal(start, rig.Position);

        Step(3, Dt); // 0.5 s have passed
        Assert.Equal(1, _entered);
        Assert.IsType<QxCameraTargetFocus>(manager.CameraController);
        // Turned 90° about y, the target's forward is +x: the camera stands 3 along it and looks back.
        Assert.Equal(new Vector3(4, 1, 0), rig.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(-Vector3.UnitX, rig.Forward, new Vector3Comparer(1e-4f));

        // The life time of 0.2 s is 4 frames. One more lets the flight end and put back both
        // position and direction.
        Step(5, Dt);
        Assert.Equal(1, _exited);
        Assert.Equal(start, rig.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitZ, rig.Forward, new Vector3Comparer(1e-4f));
        Assert.IsType<QxCameraController>(manager.CameraController);

        manager.CameraFocusTarget(camParams, target); // the first has ended: accepted
        // 12 frames are 0.6 s, enough for the 0.5 s delay to pass and the second flight to be
        // announced.
        Step(12, Dt);
        Assert.Equal(2, _entered);
    }

    [Fact]
    public void AFlightOfAnUnknownKindLeavesNoControllerButIsAnnounced()
    {
        (QxCameraManager manager, _, _) = SceneCamera(Vector3.Zero);
        QxCameraController plain = manager.CameraController!;
        var camParams = DataAsset.CreateInstance<QxCameraParams>();
        // The value 7 makes no flight controller, so the manager is left with null while the plain
        // controller stays disabled.
        camParams.camCtrl = (ECameraCtrlType)7;
        manager.CameraFocusTarget(camParams, Target(Vector3.One));
        Step(2, Dt);
        Assert.Null(manager.CameraController);
        Assert.False(plain.Enabled);
        // The enter event comes all the same, but no exit event follows, as no controller is there
        // to end the flight.
        Assert.Equal(1, _entered);
        Assert.Equal(0, _exited);
    }

    /// <summary>
    /// Only stores the target object, which is all that the test below reads.
    /// </summary>
    private sealed class FakeBlur : IBlurBackground
    {
        public SceneObject? targetCameraObj { get; set; }
        public bool isBlurred { get; set; }
        public void Init() { }
        public void Blur() { }
    }

    /// <summary>
    /// Offers a fixed current stage. The event accessors are empty, so subscribing is allowed but
    /// nothing is kept or raised.
    /// </summary>
    private sealed class FakeRunner(IStage stage) : IStageRunner
    {
        public event EventHandler<CreateStageProgressChangeEventArgs>? CreateStageProgressChange { add { } remove { } }
        public event EventHandler<StageChangeEventArgs>? StageChange { add { } remove { } }
        public IStage? CurrentStage => stage;
        public void ShowStage(Type stageType, string sceneName, bool isloadScene, Action<IStage>? addStageCallBack) { }
        public void ReleaseGameStage() { }
    }

    [Fact]
    public void TheSystemsAndTheStagesBlurredBackgroundsAimAtTheSceneCamera()
    {
        SystemManager system = new SceneObject("system").AddComponent<SystemManager>();
        var systemBlur = new FakeBlur();
        // Both blurs and the stage runner must be in place before SceneCamera runs, because the
        // manager hands them the camera while it sets up the scene.
        system.PopManager!.blur = systemBlur;
        BaseStage stage = new SceneObject("stage").AddComponent<BaseStage>();
        var stageBlur = new FakeBlur();
        stage.PopMgr!.blur = stageBlur;
        // The runner is registered as a service and exposes the stage as its current one, which
        // links the stage's blur to the camera manager.
        Services.AddService<IStageRunner>(new FakeRunner(stage));

        (_, _, Camera camera) = SceneCamera(Vector3.Zero);
        // The target is the camera's own object, not the rig that carries the controller.
        Assert.Same(camera.SceneObject, systemBlur.targetCameraObj);
        Assert.Same(camera.SceneObject, stageBlur.targetCameraObj);
    }
}
