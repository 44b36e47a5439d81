using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class SceneHelpersTest : FrameworkTest
{
    [Fact]
    public void AnchoringToTheCornersStretchesARectangleOverItsParent()
    {
        var parent = new SceneObject("parent", typeof(RectTransform));
        var child = new SceneObject("child", typeof(RectTransform));
        RectTransform rect = child.RectTransform!;
        rect.SizeDelta = new Vector2(40, 30);
        rect.AnchoredPosition = new Vector2(5, 7);
        rect.AnchorToCorners(); // no parent: nothing
        Assert.Equal(new Vector2(40, 30), rect.SizeDelta);

        child.Transform.SetParent(parent.Transform, false);
        rect.LocalScale = new Vector3(2, 2, 2);
        rect.AnchorToCorners();
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal((Vector3.One, Vector3.Zero), (rect.LocalScale, rect.LocalPosition));
        Assert.Throws<ArgumentNullException>(() => TransformExtension.AnchorToCorners(null!));
    }

    [Theory]
    [InlineData(0.00012f, 1f)]
    [InlineData(0.00009f, 0f)]
    [InlineData(2.5f, 25000f)]
    public void HitDistancesAreScaledAndCutToWholeNumbers(float distance, float reported)
    {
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
