/*
 * Tests the scene-side helpers: the framework's graphic raycaster, the local-position setters, the
 * lists that find objects by name, and the anchoring of a rectangle to its parent. The raycaster
 * is checked at three levels: in the real stage prefab with scripted clicks, in its conversion of
 * a single hit, and in a direct Raycast on a small canvas. The other tests build their objects in
 * place and read the results at once, without stepping a frame.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class SceneHelpersTest : PointerTest
{
    /// <summary>
    /// Counts the clicks the event system delivers to its object. The cube gets them through its
    /// collider and the camera's PhysicsRaycaster, not through a canvas.
    /// </summary>
    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    /// <summary>
    /// Walks up from the test's output directory to the first folder holding QxFrame.sln and joins
    /// the parts to it, so the result does not depend on the build configuration's depth. Past the
    /// drive's root the parent is null, the loop ends and the method throws.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return Path.Combine([d.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void TheStagesCanvasesRaycastWithTheFrameworksRaycasterAndButtonsStayAbove3DObjects()
    {
        Resources.RootPath = RepoFile("src", "Client", "Resources");
        SceneObject stage = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/StageObject")!);
        Canvas[] canvases = stage.GetComponentsInChildren<Canvas>(includeInactive: true);
        // The order is checked as well as the names, because canvases[0] becomes the button's
        // parent below.
        Assert.Equal(["UIList", "PopList"], canvases.Select(c => c.SceneObject.Name));
        // Asking for the base type also finds derived raycasters, so Single proves that no plain
        // GraphicRaycaster sits beside the framework's one, which would report unscaled distances.
        Assert.All(canvases, c => Assert.IsType<QxGraphicRaycaster>(Assert.Single(c.SceneObject.GetComponents<GraphicRaycaster>())));

        MakeEventSystem();
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<PhysicsRaycaster>();
        var cube = new SceneObject("cube");
        // Scaled to 4, the cube spans -2 to 2 on each axis around the origin, so it lies behind
        // the button and reaches beyond it in the camera's view.
        cube.Transform.LocalScale = new Vector3(4, 4, 4);
        cube.AddComponent<BoxCollider>();
        ClickRecorder cubeClicks = cube.AddComponent<ClickRecorder>()!;

        var buttonObject = new SceneObject("button", typeof(RectTransform));
        buttonObject.Transform.SetParent(canvases[0].Transform, false);
        buttonObject.RectTransform!.SizeDelta = new Vector2(100, 40);
        buttonObject.AddComponent<Image>();
        int buttonClicks = 0;
        buttonObject.AddComponent<Button>()!.OnClick.AddListener(() => buttonClicks++);
        Step();

        Click(new Vector2(640, 360));
        // Both objects are under this point, and only the button may be clicked. The button is 40
        // high, reaching 20 from its centre at a canvas scale of 1, so the next click, 40 higher,
        // misses it and falls through to the cube.
        Assert.Equal((1, 0), (buttonClicks, cubeClicks.Clicks));
        Click(new Vector2(640, 400)); // above the button, still on the cube
        Assert.Equal((1, 1), (buttonClicks, cubeClicks.Clicks));
    }

    [Fact]
    public void PositionHelpersChangeOneComponentAndKeepTheOthers()
    {
        var t = new SceneObject("t").Transform;
        t.SetLocalPosition(1, 1, 1);
        t.SetLocalPositionOffsetY(2);
        Assert.Equal(new Vector3(1, 3, 1), t.LocalPosition);
        t.SetLocalPositionX(-4);
        t.SetLocalPositionZ(5);
        t.SetLocalPositionOffsetX(1);
        t.SetLocalPositionOffsetZ(-1);
        t.SetLocalPositionY(0.5f);
        // X was set to -4 and moved by 1, Z was set to 5 and moved by -1, and Y was overwritten
        // with 0.5, each without touching the other two.
        Assert.Equal((-3f, 0.5f, 4f), (t.GetLocalPositionX(), t.GetLocalPositionY(), t.GetLocalPositionZ()));

        var gone = new SceneObject("gone");
        EngineObject.DestroyImmediate(gone);
        // IsNull can be called on a null reference, and it counts a destroyed object as null
        // although the C# reference still exists.
        Assert.Equal((true, true, false), (((EngineObject?)null).IsNull(), gone.IsNull(), t.SceneObject.IsNull()));
    }

    [Fact]
    public void ObjectListsFindTheFirstLiveEntryOfAnExactName()
    {
        var holder = new SceneObject("lists");
        GameObjectList list = holder.AddComponent<GameObjectList>()!;
        var dead = new SceneObject("Item");
        var first = new SceneObject("Item");
        first.AddComponent<Image>();
        var second = new SceneObject("Item");
        EngineObject.DestroyImmediate(dead);
        // The null, the destroyed object and the lower-case name come before the match, so Find
        // has to pass over each of them. The second live "Item" shows that the earlier one wins.
        list.GameObjectLst.AddRange([null, dead, new SceneObject("item"), first, second]);
        Assert.Same(first, list.Find("Item"));
        Assert.Null(list.Find("ITEM"));
        Assert.Same(first.GetComponent<Image>(), list.Find<Image>("Item"));
        Assert.Null(list.Find<Button>("Item"));
        Assert.Null(list.Find<Image>("none"));
        // The array list is a plain copy of the slots: the null and the destroyed entry are
        // counted too.
        Assert.Equal(5, list.toArrayList().Count);

        ObjectList objects = holder.AddComponent<ObjectList>()!;
        var texture = new Texture2D(2, 2) { Name = "tex" };
        objects.ObjectLst.AddRange([null, texture, first]);
        Assert.Same(texture, objects.Find("tex"));
        Assert.Same(texture, objects.Get<Texture2D>("tex"));
        using var log = new global::Tests.Shared.LogCapture();
        Assert.Null(objects.Get<Sprite>("tex"));
        Assert.Null(objects.Find("missing"));
        // A failed Get logs two errors, the type wanted and the object found; a failed Find logs
        // one. The successful lookups ran before the capture began.
        Assert.Equal(
            ["can not convert to asset type: Sprite", "asset obj is: tex (Engine.Content.Texture2D)", "not find asset in ObjectList: missing"],
            log.Messages.Where(m => m.Type == LogType.Error).Select(m => m.Message));
        Assert.Equal(3, objects.toArrayList().Count);

        SpriteList sprites = holder.AddComponent<SpriteList>()!;
        sprites.SpriteLst.Add(null);
        Assert.Single(sprites.ToArray());
        Assert.Empty(holder.AddComponent<UiImageList>()!.ImgList);
    }
    [Fact]
    public void AnchoringToTheCornersStretchesARectangleOverItsParent()
    {
        var parent = new SceneObject("parent", typeof(RectTransform));
        var child = new SceneObject("child", typeof(RectTransform));
        RectTransform rect = child.RectTransform!;
        rect.SizeDelta = new Vector2(40, 30);
        rect.AnchoredPosition = new Vector2(5, 7);
        // With no parent there is nothing to stretch over, so the call must return without
        // changing the size.
        rect.AnchorToCorners(); // no parent: nothing
        Assert.Equal(new Vector2(40, 30), rect.SizeDelta);

        child.Transform.SetParent(parent.Transform, false);
        // A scale other than one makes the reset visible in the asserts below.
        rect.LocalScale = new Vector3(2, 2, 2);
        rect.AnchorToCorners();
        // Anchors at (0,0) and (1,1) with zero offsets make the rectangle equal to its parent's,
        // and it follows when the parent is resized.
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal((Vector3.One, Vector3.Zero), (rect.LocalScale, rect.LocalPosition));
        Assert.Throws<ArgumentNullException>(() => TransformExtension.AnchorToCorners(null!));
    }

    /// <summary>
    /// The distance is multiplied by 10000 and its fraction dropped: 0.00012 becomes 1.2 and then
    /// 1, while 0.00009 becomes 0.9 and then 0. The last case gives 5e9, beyond the range of an
    /// int, so the cut must not pass through one.
    /// </summary>
    [Theory]
    [InlineData(0.00012f, 1f)]
    [InlineData(0.00009f, 0f)]
    [InlineData(2.5f, 25000f)]
    [InlineData(500000f, 5e9f)]
    public void HitDistancesAreScaledAndCutToWholeNumbers(float distance, float reported)
    {
        // Every field set here differs from its default, so the asserts can tell a field that was
        // copied from one that was reset.
        var hit = new RaycastResult
        {
            Distance = distance, Index = 3, Depth = 7, SortingOrder = 2, ScreenPosition = new Vector2(10, 20),
            WorldPosition = new Vector3(1, 2, 3), WorldNormal = Vector3.UnitZ, DisplayIndex = 1,
        };
        RaycastResult r = QxGraphicRaycaster.Reported(hit);
        Assert.Equal(reported, r.Distance);
        Assert.Equal((3, 7, 2, new Vector2(10, 20)), (r.Index, r.Depth, r.SortingOrder, r.ScreenPosition));
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0), (r.WorldPosition, r.WorldNormal, r.DisplayIndex));
    }

    [Fact]
    public void TheFrameworksRaycasterScalesDistancesAndDropsWorldDetails()
    {
        var canvasObject = new SceneObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        QxGraphicRaycaster raycaster = canvasObject.AddComponent<QxGraphicRaycaster>()!;
        var image = new SceneObject("image", typeof(RectTransform));
        image.Transform.SetParent(canvasObject.Transform, false);
        image.AddComponent<Image>();
        Step();

        // Stands for a hit that another raycaster has already put into the shared list. Raycast
        // must append after it and convert only its own hits, so this entry keeps its 0.5 and its
        // world position.
        var earlier = new RaycastResult { Distance = 0.5f, WorldPosition = new Vector3(1, 2, 3), DisplayIndex = 4 };
        var results = new List<RaycastResult> { earlier };
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(Screen.Width / 2f, Screen.Height / 2f) };
        raycaster.Raycast(data, results);
        Assert.Equal(2, results.Count);
        Assert.Equal(earlier, results[0]);
        Assert.Same(image, results[1].SceneObject);
        Assert.Same(raycaster, results[1].Module);
        Assert.Equal(0, results[1].Distance);
        Assert.Equal(Vector3.Zero, results[1].WorldPosition);
    }
}
