using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>An element off its canvas plane kept where and as large as it would be on the plane under a perspective camera.</summary>
public class UIProjectFixerTest : FrameworkTest
{
    private static RectTransform Rect(string name, Transform? parent, Vector3 at)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        if (parent is not null)
            so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        return (RectTransform)so.Transform;
    }

    // A world-space canvas 10 units in front of its camera; under it a group whose first child holds the element.
    private static (Camera Camera, RectTransform Group, RectTransform Parent, UIProjectFixer Fixer) Scene(float depth)
    {
        RectTransform canvasRect = Rect("canvas", null, Vector3.Zero);
        Canvas canvas = canvasRect.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvasRect.Position = Vector3.Zero; // placed as an overlay when it was added
        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        canvas.WorldCamera = camera;
        RectTransform group = Rect("group", canvasRect, Vector3.Zero);
        RectTransform parent = Rect("parent", group, new Vector3(4, 2, 0));
        Rect("sibling", group, Vector3.Zero).SceneObject.AddComponent<Image>();
        RectTransform element = Rect("element", parent, new Vector3(0, 0, depth));
        element.SceneObject.AddComponent<Image>();
        return (camera, group, parent, element.SceneObject.AddComponent<UIProjectFixer>());
    }

    [Theory]
    [InlineData(5f, 1.5f)] // behind the plane: grown so it looks as large as on the plane
    [InlineData(-5f, 0.5f)] // in front of it: shrunk
    public void TheElementLooksAsOnThePlaneAndItsParentStaysInPlace(float depth, float scale)
    {
        var (camera, group, parent, fixer) = Scene(depth);
        Transform element = fixer.Transform;
        Step(3);

        Assert.Equal(new Vector3(scale, scale, scale), element.LocalScale);
        Assert.Equal(new Vector3(scale * 4 - 4, scale * 2 - 2, depth), element.LocalPosition);
        // Seen from the camera, the element's centre lies where its parent stands on the canvas plane.
        Vector3 seen = camera.WorldToScreenPoint(element.Position), onPlane = camera.WorldToScreenPoint(parent.Position);
        Assert.Equal(onPlane.X, seen.X, 2);
        Assert.Equal(onPlane.Y, seen.Y, 2);
        // Worked out in place: the parent is neither moved nor put after its siblings.
        Assert.Same(group, parent.Parent);
        Assert.Equal(0, parent.GetSiblingIndex());
        Assert.Equal(new Vector3(4, 2, 0), parent.LocalPosition);
    }

    [Fact]
    public void AnOrthographicCameraOrNoCanvasLeavesTheElementAlone()
    {
        var (camera, _, _, fixer) = Scene(5);
        camera.Orthographic = true;
        Step(2);
        Assert.Equal(Vector3.One, fixer.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 5), fixer.Transform.LocalPosition);

        RectTransform loose = Rect("loose", Rect("holder", null, Vector3.Zero), new Vector3(0, 0, 5));
        UIProjectFixer alone = loose.SceneObject.AddComponent<UIProjectFixer>();
        Step();
        Assert.Null(alone.rootCanvas);
        Assert.Equal(Vector3.One, loose.LocalScale);
    }
}
