/*
 * Checks how 3D content is scaled and moved to fill a UI rectangle, along with a camera distance,
 * the switching of node groups and an angle function. The fitting tests build a rectangle under a
 * UI root scaled to 0.01, add content made of cubes and colliders, and compare world bounds or the
 * container's local scale with values worked out by hand. Adding an object fits it at once, while
 * a later change of the rectangle's size is followed only after the container has started. The
 * remaining tests are independent of the container and build their own small scenes.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>3D content fitted into UI rectangles, the camera that frames a canvas, template states and the vector angle.</summary>
public class Container3DTest : FrameworkTest
{
    /// <summary>
    /// In world units, which is a tenth of a UI unit at the default scale of 0.01.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Makes a container whose world size is the given size times the scale, so 400 × 200 becomes 4
    /// × 2 units. The rectangle is parented without keeping its world placement, so it takes on the
    /// position and scale of the root.
    /// </summary>
    private static Container3D Box(Vector2 size, Vector3 at, float scale = 0.01f)
    {
        var ui = new SceneObject("ui", typeof(RectTransform));
        ui.Transform.Position = at;
        ui.Transform.LocalScale = new Vector3(scale, scale, scale);
        var box = new SceneObject("box", typeof(RectTransform));
        box.Transform.SetParent(ui.Transform, false);
        ((RectTransform)box.Transform).SizeDelta = size;
        return box.AddComponent<Container3D>();
    }

    /// <summary>
    /// Builds one piece of content with exactly the requested components. Collider and renderer are
    /// controlled separately, whatever the cube primitive brings along, so that each align mode can
    /// be given its own extent.
    /// </summary>
    private static SceneObject Part(string name, Transform parent, Vector3 at, Vector3 scale, bool renderer, bool collider, bool marked)
    {
        SceneObject so = renderer ? BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube) : new SceneObject(name);
        so.Name = name;
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        so.Transform.LocalScale = scale;
        if (collider && so.GetComponent<BoxCollider>() is null)
            so.AddComponent<BoxCollider>();
        // Removed immediately, since content is measured as soon as it is added and a collider
        // awaiting destruction could still be counted.
        if (!collider && so.GetComponent<Collider>() is { } c)
            EngineObject.DestroyImmediate(c);
        if (marked)
            so.AddComponent<Container3DCollider>();
        return so;
    }

    /// <summary>A model whose renderers, colliders and marked colliders have three different extents.</summary>
    private static SceneObject Model()
    {
        // Renderers span x -1 to 2 and y -0.5 to 1.5 (body and halo), the marked collider only the
        // body's 2 × 1, and the colliders reach further left to take in the bumper. A fit that
        // used the wrong mode would therefore miss the rectangle. The far-off position shows that
        // where the model stood before does not matter.
        var model = new SceneObject("model");
        model.Transform.Position = new Vector3(30, -4, 7);
        Part("body", model.Transform, Vector3.Zero, new Vector3(2, 1, 0.5f), renderer: true, collider: true, marked: true);
        Part("halo", model.Transform, new Vector3(1.5f, 1, 0), Vector3.One, renderer: true, collider: false, marked: false);
        Part("bumper", model.Transform, new Vector3(-1.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), renderer: false, collider: true, marked: false);
        return model;
    }

    /// <summary>
    /// Measures the content independently of the container, by the same kind of component as the
    /// mode names. It needs at least one such component, because First throws on an empty sequence.
    /// </summary>
    private static Bounds BoundsOf(Container3D box, AlignMode mode)
    {
        IEnumerable<Bounds> all = mode switch
        {
            AlignMode.ByRenderer => box.container.SceneObject.GetComponentsInChildren<Renderer>().Select(r => r.Bounds),
            AlignMode.ByCollider => box.container.SceneObject.GetComponentsInChildren<Collider>().Select(c => c.Bounds),
            _ => box.container.SceneObject.GetComponentsInChildren<Container3DCollider>().Select(m => m.GetCollider()!.Bounds),
        };
        // The union starts from a real bounds, since starting from an empty one at the origin
        // would pull the origin into the result.
        Bounds merged = all.First();
        foreach (Bounds b in all.Skip(1))
            merged.Encapsulate(b);
        return merged;
    }

    [Theory]
    [InlineData(AlignMode.ByRenderer)]
    [InlineData(AlignMode.ByCollider)]
    [InlineData(AlignMode.ByContainer3DCollider)]
    public void TheContentFillsTheRectangleAndSitsOnItsPivotInEveryMode(AlignMode mode)
    {
        // The rectangle is 4 × 2 world units around (1, 2), so the content must span x -1 to 3 and
        // y 1 to 3.
        Container3D box = Box(new Vector2(400, 200), new Vector3(1, 2, 3));
        box.alignMode = mode;
        box.ZOffsetValue = 0.25f;
        box.AddObject(Model());
        Step();

        Bounds b = BoundsOf(box, mode);
        var corners = new Vector3[4];
        ((RectTransform)box.Transform).GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, which together give the
        // rectangle's extent.
        Assert.Equal(corners[0].X, b.Min.X, Tolerance);
        Assert.Equal(corners[0].Y, b.Min.Y, Tolerance);
        Assert.Equal(corners[2].X, b.Max.X, Tolerance);
        Assert.Equal(corners[2].Y, b.Max.Y, Tolerance);
        // The offset counts in world units: 3 + 0.25. Scaled by the UI's 0.01 it would give
        // 3.0025.
        Assert.Equal(3.25f, b.Center.Z, Tolerance);
    }

    [Fact]
    public void TheContainersScaleGrowsByTheRectanglesWorldSizeOverTheContents()
    {
        Container3D box = Box(new Vector2(400, 400), Vector3.Zero);
        // 2 × 1 world units once the content sits in the container (whose world scale is 0.01).
        var content = new SceneObject("content");
        Part("slab", content.Transform, Vector3.Zero, new Vector3(200, 100, 100), renderer: true, collider: false, marked: false);
        box.AddObject(content);
        // The rectangle is 4 × 4 units, so x grows by 4 / 2 = 2 and y by 4 / 1 = 4. The depth has
        // no rectangle side to match and gets 3, the mean of the two.
        Assert.Equal(new Vector3(2, 4, 3), box.container.LocalScale, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ContentOutsideTheLayerMaskDoesNotCountAndNoContentLeavesTheContainerAsItIs()
    {
        Container3D box = Box(new Vector2(400, 400), Vector3.Zero);
        box.layerMask = 1 << 8;
        SceneObject model = Model();
        // The whole hierarchy goes to layer 3, outside the mask's single layer 8, which leaves
        // nothing to measure.
        foreach (Transform t in model.GetComponentsInChildren<Transform>())
            t.SceneObject.Layer = 3;
        box.AddObject(model);
        Assert.Equal(Vector3.One, box.container.LocalScale);
        Assert.Equal(Vector3.Zero, box.container.LocalPosition);
    }

    /// <summary>Runs its action in its first update, inside a frame.</summary>
    private sealed class InFrame : Behaviour
    {
        public Action? Run;

        protected override void Update()
        {
            Run?.Invoke();
            // Cleared after the call so that later frames do not build the scene again.
            Run = null;
        }
    }

    [Fact]
    public void ASizeChangeRefitsOnlyOnceTheContainerHasStarted()
    {
        // Both are assigned inside the frame action and may be used only after the first step.
        Container3D box = null!;
        RectTransform rect = null!;
        // Made during a frame: the size notice of that frame comes before the container's first update.
        new SceneObject("builder").AddComponent<InFrame>().Run = () =>
        {
            box = Box(new Vector2(400, 400), Vector3.Zero);
            rect = (RectTransform)box.Transform;
            var content = new SceneObject("content");
            Part("slab", content.Transform, Vector3.Zero, new Vector3(100, 100, 100), renderer: true, collider: false, marked: false);
            box.AddObject(content);
            rect.SizeDelta = new Vector2(200, 400);
        };
        Step(2);
        // The slab is 1 unit wide and the rectangle was 4 when it was added. A refit on the early
        // change to 200 would have given 2.
        Assert.Equal(4, box.container.LocalScale.X, 4); // fitted when added, the early notice ignored
        rect.SizeDelta = new Vector2(100, 400);
        Step();
        // Now the rectangle is 100 × 0.01 = 1 unit wide, the same as the unscaled slab. The
        // earlier scale of 4 must not be compounded.
        Assert.Equal(1, box.container.LocalScale.X, 4);
    }

    [Fact]
    public void ClearingDestroysTheAddedObjectsStillInTheContainer()
    {
        Container3D box = Box(new Vector2(400, 400), Vector3.Zero);
        var stays = new SceneObject("stays");
        var goes = new SceneObject("goes");
        box.AddObject(stays);
        box.AddObject(goes);
        // Moved out of the container, so clearing has to go by the current parent and not only by
        // what was once added.
        stays.Transform.SetParent(null, true);
        box.ClearObjects();
        Step();
        Assert.True(EngineObject.IsAlive(stays));
        Assert.False(EngineObject.IsAlive(goes));
        // The container object itself outlives the clearing and can take new content.
        Assert.Same(box.container, box.Transform.Find("container"));
    }

    [Fact]
    public void TheUICameraViewIsAsHighAsTheCanvasAtItsPlane()
    {
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        var camObject = new SceneObject("camera3d");
        camObject.Transform.SetParent(canvasObject.Transform, false);
        Camera cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60;
        // A deliberately wrong rotation, which the component has to reset to zero.
        camObject.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        UICamera3D ui = camObject.AddComponent<UICamera3D>();
        Step(2);

        float canvasHeight = ((RectTransform)canvas.Transform).Rect.Height * canvas.Transform.LossyScale.Y;
        float d = Vector3.Distance(camObject.Transform.Position, canvas.Transform.Position);
        // Half of the 60 degree view is PI / 6, so the visible height at distance d is 2 · d · tan
        // 30°.
        Assert.Equal(canvasHeight, 2 * d * MathF.Tan(MathF.PI / 6), 2);
        Assert.Equal(canvas.Transform.Position - d * Vector3.UnitZ, camObject.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.Zero, camObject.Transform.LocalEulerAngles);

        var ortho = new SceneObject("ortho").AddComponent<Camera>();
        ortho.Orthographic = true;
        ortho.OrthographicSize = 5;
        canvas.WorldCamera = ortho;
        // The orthographic camera's half height of 5 sets the distance: 5 / tan 30° = 8.660254.
        Assert.Equal(8.660254f, ui.calcuDistance(canvas, 60), 4);
    }

    [Fact]
    public void TemplateStatesShowOneGroupAtATime()
    {
        var manager = new SceneObject("template").AddComponent<TemplateContentManager>();
        PSyncObject Node(string name) => new SceneObject(name).AddComponent<PSyncObject>();
        PSyncObject a1 = Node("a1"), a2 = Node("a2"), b1 = Node("b1");
        manager.states.Add(new StatedNodeCollection { state = "A", nodeList = [a1, a2] });
        manager.states.Add(new StatedNodeCollection { state = "B", nodeList = [b1] });

        manager.SwitchState("B");
        Assert.Equal((false, false, true), (a1.SceneObject.ActiveSelf, a2.SceneObject.ActiveSelf, b1.SceneObject.ActiveSelf));
        Assert.Equal("B", manager.CurrentState);
        // An unknown name hides every group and is still recorded as the current state.
        manager.SwitchState("a"); // names match exactly
        Assert.Equal((false, false, false), (a1.SceneObject.ActiveSelf, a2.SceneObject.ActiveSelf, b1.SceneObject.ActiveSelf));
        Assert.Equal("a", manager.CurrentState);
        manager.SwitchState("A");
        Assert.True(a2.SceneObject.ActiveSelf);
        // Resetting hides the shown group as well as forgetting its name.
        manager.ResetState();
        Assert.Null(manager.CurrentState);
        Assert.False(a2.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The cases cover a right angle, opposite vectors, a tiny negative y that would turn a signed
    /// angle to about -180, vectors of unequal length, and a zero vector, which must give 0 and not
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, -1f, -1e-7f, 180f)]
    [InlineData(3f, 3f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void TheAngleBetweenTwoVectorsIsUnsigned(float ax, float ay, float bx, float by, float degrees)
    {
        float angle = Vector2Util.Angle(new Vector2(ax, ay), new Vector2(bx, by));
        Assert.Equal(degrees, angle, 3);
        // The comparison above rounds to three decimals, so only this check catches a result
        // slightly over 180.
        Assert.InRange(angle, 0, 180);
    }
}
