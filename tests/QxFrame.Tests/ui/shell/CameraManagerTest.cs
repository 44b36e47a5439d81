/*
 * Checks how QxCameraManager finds the camera below a scene root and puts a QxCameraController on
 * the camera's parent object. Both tests build their object tree by hand, call InitSceneCamera and
 * read the outcome back through the manager's properties or the captured log.
 */
using Engine;
using Engine.Rendering;
using Tests.Shared;

namespace QxFrame.Tests;

public class CameraManagerTest : FrameworkTest
{
    [Fact]
    public void TheSceneCamerasParentCarriesTheController()
    {
        var manager = new SceneObject("app").AddComponent<QxCameraManager>();
        // Initialize is a routine, so it has to be started. The lookup below shows that it
        // registers the manager as a service without a frame being stepped.
        manager.StartRoutine(manager.Initialize());
        Assert.Same(manager, Services.GetService<QxCameraManager>());

        var world = new SceneObject("world");
        var rig = new SceneObject("rig");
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
        // The capture has to be in place before the two calls, as a root without a camera and a
        // null root must log one error each.
        using var log = new LogCapture();
        manager.InitSceneCamera(new SceneObject("empty world"));
        manager.InitSceneCamera(null);
        Assert.Equal(2, log.OfType(LogType.Error).Count(m => m == "can not find scene camera"));
        Assert.Null(manager.CameraController);
    }
}
