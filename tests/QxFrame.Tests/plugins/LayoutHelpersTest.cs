/*
 * Tests helpers that adjust a scene for display and input: sorting layers for renderers, scalers
 * that make a design-sized object cover the screen, an enlarged click area around a button and a
 * graphic without a mesh. Each test builds a small hierarchy, steps frames so that the components
 * act when they become active, and then reads the resulting orders, corners or click counts. The
 * scaler tests set the screen resolution before they build anything, because the expected sizes
 * follow from it.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class LayoutHelpersTest : PointerTest
{
    /// <summary>
    /// The parent is set before the component is added, so the component already has its place in
    /// the hierarchy when it starts.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name) where T : Component
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<T>()!;
    }

    [Fact]
    public void TheSortingLayerReachesEveryRendererBelowAndCanvasesOnlyWhenAsked()
    {
        // The layer has to be defined before its name is used; a name that is not defined ends as
        // UnknownLayerId, as the last step of this test shows.
        SortingLayer.Define("Effects");
        var root = new SceneObject("fx");
        SpriteRenderer own = root.AddComponent<SpriteRenderer>()!;
        SpriteRenderer child = Child<SpriteRenderer>(root, "child");
        MeshRenderer deep = Child<MeshRenderer>(child.SceneObject, "deep");
        // An inactive object must be reached too, so that it has the right order when it is
        // switched on later.
        deep.SceneObject.SetActive(false);
        Canvas canvas = Child<Canvas>(root, "canvas");
        // A start value other than zero shows that the first run replaces the order: 7 is
        // expected, not 10.
        child.SortingOrder = 3;

        SetSortingLayer setter = root.AddComponent<SetSortingLayer>()!;
        setter.sortingLayerName = "Effects";
        setter.orderInLayer = 7;
        Step(); // applies when it first becomes active
        Renderer[] renderers = [own, child, deep];
        Assert.All(renderers, r => Assert.Equal(("Effects", 7), (r.SortingLayerName, r.SortingOrder)));
        Assert.Equal((SortingLayer.DefaultName, 0), (canvas.SortingLayerName, canvas.SortingOrder));

        // Adding: each run adds to the orders it finds.
        setter.addOrderTo = true;
        setter.setCanvas = true;
        // The argument is added here, not orderInLayer: the renderers go from 7 to 12 to 17, and
        // the canvas, now included, from 0 to 5 to 10.
        setter.ResetOrder(5);
        setter.ResetOrder(5);
        Assert.All(renderers, r => Assert.Equal(17, r.SortingOrder));
        Assert.Equal(("Effects", 10), (canvas.SortingLayerName, canvas.SortingOrder));

        setter.sortingLayerName = "no such layer";
        setter.ResetOrder(0);
        Assert.All(renderers, r => Assert.Equal(SortingLayer.UnknownLayerId, r.SortingLayerId));
    }

    /// <summary>
    /// The design's own aspect, a narrower screen and a wider one.
    /// </summary>
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(768, 1024)]
    [InlineData(1500, 750)]
    public void TheScalersFillTheScreen(int width, int height)
    {
        Screen.SetResolution(width, height, false);
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1334, 750);
        scaler.MatchWidthOrHeight = 0; // match the width: a narrower screen shows more height than the design

        // A design-sized background whose picture keeps the design's aspect, and a design-sized object that zooms.
        var background = new SceneObject("background", typeof(RectTransform));
        background.Transform.SetParent(canvasObject.Transform, false);
        background.RectTransform!.SizeDelta = new Vector2(1334, 750);
        background.AddComponent<UIBackgroundScaler>();
        var zoomed = new SceneObject("zoomed", typeof(RectTransform));
        zoomed.Transform.SetParent(canvasObject.Transform, false);
        zoomed.RectTransform!.SizeDelta = new Vector2(1334, 750);
        zoomed.AddComponent<UIZoomScaler>();
        // At 768 by 1024 the canvas scale is 768 / 1334 = 0.576, so the screen is about 1778.7
        // units high and the 750-unit objects have to grow about 2.37 times. At 1500 by 750 it is
        // only 667 units high, and the design size already covers it.
        Step(2);

        Rect screen = new(0, 0, width, height);
        var corners = new Vector3[4];
        zoomed.RectTransform.GetWorldCorners(corners);
        Assert.True(Covers(corners, screen), "zoomed: " + corners[0] + " " + corners[2]);

        // The background's width decides its picture's height at the design's aspect.
        background.RectTransform.GetWorldCorners(corners);
        float pictureHeight = (corners[2].X - corners[0].X) * 750f / 1334f;
        float centreY = (corners[0].Y + corners[2].Y) / 2;
        // The picture is centred on the background's rectangle but has its own height. Just the
        // corners 0 and 2 are moved, because Covers looks at no others.
        Vector3[] picture = [corners[0] with { Y = centreY - pictureHeight / 2 }, corners[1], corners[2] with { Y = centreY + pictureHeight / 2 }, corners[3]];
        Assert.True(Covers(picture, screen), "background: " + picture[0] + " " + picture[2]);

        // A second activation does not scale again.
        Vector3 scale = zoomed.Transform.LocalScale;
        // Scaling must not build on the scale already applied, or the object would grow with each
        // activation.
        zoomed.SetActive(false);
        zoomed.SetActive(true);
        Step();
        Assert.Equal(scale, zoomed.Transform.LocalScale);
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right. Half a pixel of tolerance absorbs
    /// rounding.
    /// </summary>
    private static bool Covers(Vector3[] corners, Rect screen) =>
        corners[0].X <= screen.XMin + 0.5f && corners[0].Y <= screen.YMin + 0.5f
        && corners[2].X >= screen.XMax - 0.5f && corners[2].Y >= screen.YMax - 0.5f;

    [Fact]
    public void ScalersFollowTheRatioOfTheDesignToANarrowerScreen()
    {
        Screen.SetResolution(960, 720, false);
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1280, 720);
        var background = new SceneObject("background", typeof(RectTransform));
        background.Transform.SetParent(canvasObject.Transform, false);
        background.RectTransform!.SizeDelta = new Vector2(1280, 720);
        UIBackgroundScaler backgroundScaler = background.AddComponent<UIBackgroundScaler>()!;
        UIZoomScaler zoom = Child<UIZoomScaler>(background, "zoom");
        Step();
        // The screen is 960 / 720 = 4:3 and the design 16:9, so the factor is (16/9) / (4/3) =
        // 1.3333. The background turns it into width, 1280 · 1.3333 = 1706.67 with the height
        // kept, while the zoom scaler puts it into the scale.
        Assert.Equal(4f / 3f, backgroundScaler.screenAspect, 4);
        Assert.Equal(1706.67f, background.RectTransform.Rect.Width, 1);
        Assert.Equal(720f, background.RectTransform.Rect.Height);
        Assert.Equal(new Vector3(1.3333f), zoom.Transform.LocalScale, new Vector3EqualityComparer(1e-4f));
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void AClickAreaCatchesClicksAroundItsButtonOnceTheSystemManagerRunsItsTask()
    {
        // The manager exists before the area is added, so there is a queue for the area's task.
        var manager = new SceneObject("app").AddComponent<SystemManager>()!;
        MakeEventSystem();
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var buttonObject = new SceneObject("button", typeof(RectTransform));
        buttonObject.Transform.SetParent(canvasObject.Transform, false);
        buttonObject.RectTransform!.SizeDelta = new Vector2(100, 40);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The label is added before the area and takes no raycasts, so it cannot catch the clicks
        // in place of the button or the area.
        Child<Image>(buttonObject, "label").RaycastTarget = false;
        buttonObject.AddComponent<ClickArea>();

        Step(); // the task is posted when the area first becomes active and runs after a later frame's updates
        Step();
        // The label was the first child until now, so finding the area at index 0 means that it
        // was put in front of its siblings in the order.
        Transform area = buttonObject.Transform.GetChild(0);
        Assert.Equal("ClickArea", area.SceneObject.Name);
        Assert.NotNull(area.SceneObject.GetComponent<NonDrawingGraphic>());
        Rect r = ((RectTransform)area).Rect;
        // The button's 100 by 40 grows by 20 on the left and right and by 10 above and below,
        // around the same centre.
        Assert.Equal((140f, 60f, 0f, 0f), (r.Width, r.Height, r.Center.X, r.Center.Y));
        Assert.Equal(0, manager.expensiveTaskQueue!.Count);

        // From the screen centre the button reaches 50 and 20 pixels, the area 70 and 30. The
        // point (65, 25) is therefore in the margin, and 75 to the side is outside both. The
        // area's click counts because it reaches the Button on its parent.
        Click(new Vector2(640 + 65, 360 + 25)); // in the margin
        Assert.Equal(1, clicks);
        Click(new Vector2(640 + 75, 360)); // beyond it
        Assert.Equal(1, clicks);

        // Activating again makes no second child.
        buttonObject.SetActive(false);
        buttonObject.SetActive(true);
        Step(3);
        Assert.Single(buttonObject.GetComponentsInChildren<NonDrawingGraphic>());
    }

    [Fact]
    public void TheNonDrawingGraphicBuildsNoMesh()
    {
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        NonDrawingGraphic graphic = Child<NonDrawingGraphic>(canvasObject, "area");
        Step();
        // A change of colour and one of size would each give an ordinary graphic a reason to
        // rebuild its mesh.
        graphic.Color = Color.Red;
        graphic.RectTransform.SizeDelta = new Vector2(300, 300);
        Step();
        Assert.Equal(0, graphic.CanvasRenderer.VertexCount);
    }
}
