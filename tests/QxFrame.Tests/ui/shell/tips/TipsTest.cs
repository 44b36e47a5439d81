/*
 * Checks the text tip, the long-press tooltip and the image tip handed out by UIOverlay, and where
 * they appear. The constructor starts the stage, resets the overlay and gives it a top canvas;
 * Dispose resets it again. SimpleTips and Tips return null on the first read, which starts their
 * loading, so the tests wait until they are set, whereas the image tip can be read at once.
 * Positions are compared as rectangle centres, with (640, 360) as the middle of the screen.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Tests;

public class TipsTest : ShellTest
{
    private readonly Canvas _top;

    public TipsTest()
    {
        StartStage();
        // The reset comes before TopCanvas is assigned, so the canvas goes to the overlay the test
        // will use.
        UIOverlay.Reset();
        var top = new SceneObject("TopCanvas", typeof(RectTransform));
        _top = top.AddComponent<Canvas>()!;
        _top.SortingOrder = 30;
        // This child carries just an Image; the image tip test still gets its ImageTips component
        // from the overlay.
        var image = new SceneObject("ImageTips", typeof(RectTransform));
        image.Transform.SetParent(top.Transform, false);
        image.AddComponent<Image>();
        UIOverlay.Instance.TopCanvas = _top;
    }

    public override void Dispose()
    {
        UIOverlay.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre wherever the pivot
    /// is.
    /// </summary>
    private static Vector2 Centre(SceneObject o)
    {
        var corners = new Vector3[4];
        o.RectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private Tooltip LoadedSimpleTips()
    {
        UIOverlay overlay = UIOverlay.Instance;
        Assert.Null(overlay.SimpleTips);
        Assert.Null(overlay.SimpleTips); // read again while loading: still one request
        Await(() => overlay.SimpleTips is not null, "the simple tip did not load");
        // Inactive objects are included, so a hidden second tip created by the repeated read would
        // be counted too.
        Assert.Single(_top.SceneObject.GetComponentsInChildren<Tooltip>(includeInactive: true));
        return overlay.SimpleTips!;
    }

    [Theory]
    [InlineData(false, 0.775f, TipsAnchor.UpperCenter)]
    [InlineData(true, 0.5f, TipsAnchor.MiddleCenter)]
    public void ACommonTipShowsOnTheTopCanvasInBold(bool middle, float y, TipsAnchor anchor)
    {
        Tooltip tips = LoadedSimpleTips();
        Assert.Same(_top.Transform, tips.Transform.Parent);
        UIOverlay.Instance.ShowCommonTips("Saved", middle, 1);
        Step();
        Assert.True(tips.SceneObject.ActiveSelf);
        Assert.Equal("<b>Saved</b>", tips.Label!.Value);
        Assert.Equal(anchor, tips.ShownAnchor);
        float height = tips.SceneObject.RectTransform!.Rect.Height;
        // An upper tip has its lower edge at 720 × 0.775 = 558, so its centre is half its height
        // above that. A middle tip is centred on 360 itself.
        Vector2 expected = new(640, 720 * y + (middle ? 0 : height / 2));
        Assert.True(Vector2.Distance(expected, Centre(tips.SceneObject)) < 0.5f, "at " + Centre(tips.SceneObject) + ", not " + expected);
        Step(31);
        Assert.False(tips.SceneObject.ActiveSelf); // closed by itself after its life time
    }

    [Fact]
    public void TheTooltipLoadsUnderTheTopCanvasAndALongPressShowsIt()
    {
        UIOverlay overlay = UIOverlay.Instance;
        Assert.Null(overlay.Tips);
        Await(() => overlay.Tips is not null, "the tooltip did not load");
        var element = new SceneObject("element", typeof(RectTransform));
        element.Transform.SetParent(Stage.UIList, false);
        element.RectTransform!.SizeDelta = new Vector2(200, 200);
        element.AddComponent<Image>();
        element.AddComponent<CommonTipsContent>()!.TipsContent = "A star";
        var press = element.AddComponent<ToolTipsBehaviour>()!;
        // The behaviour gets the loaded tooltip directly, so loading time plays no part in the
        // press below.
        press.ToolTip = overlay.Tips;
        Input.MousePosition = new Vector2(640, 360);
        Step();
        Input.MouseDown();
        // The tooltip is still hidden after 10 frames of holding and visible after 20, so the hold
        // time must end between those two checks.
        Step(10);
        Assert.False(overlay.Tips!.SceneObject.ActiveSelf);
        Step(10);
        Assert.True(overlay.Tips.SceneObject.ActiveSelf);
        Assert.Equal("A star", overlay.Tips.Label!.Value);
        // Releasing the button is enough to hide the tooltip; the pointer does not move away.
        Input.MouseUp();
        Step();
        Assert.False(overlay.Tips.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two numbers are the side of the pointer on which the tip's centre is expected: −1 is
    /// left or below, 0 level, 1 right or above. AutoAnchor, with the pointer in mid-screen, is
    /// expected to match UpperRight.
    /// </summary>
    public static TheoryData<TipsAnchor, float, float> ImageAnchors => new()
    {
        { TipsAnchor.UpperLeft, -1, 1 },
        { TipsAnchor.UpperCenter, 0, 1 },
        { TipsAnchor.UpperRight, 1, 1 },
        { TipsAnchor.MiddleLeft, -1, 0 },
        { TipsAnchor.MiddleRight, 1, 0 },
        { TipsAnchor.LowerLeft, -1, -1 },
        { TipsAnchor.LowerCenter, 0, -1 },
        { TipsAnchor.LowerRight, 1, -1 },
        { TipsAnchor.Center, 0, 0 },
        { TipsAnchor.AutoAnchor, 1, 1 },
        { TipsAnchor.MiddleCenter, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ImageAnchors))]
    public void AnImageTipSitsBesideThePointerOnItsAnchorsSide(TipsAnchor anchor, float fx, float fy)
    {
        ImageTips tips = UIOverlay.Instance.IamgeTips!;
        Assert.False(tips.SceneObject.ActiveSelf);
        var sprite = Sprite.Create(new Texture2D(40, 20), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));
        tips.SetTooltip(sprite, new Vector3(640, 360, 0), anchor, 10, 10);
        Step();
        Assert.True(tips.SceneObject.ActiveSelf);
        Vector2 size = tips.SceneObject.RectTransform!.Rect.Size;
        // Half the tip's size plus the gap of 10 keeps its near edge off the pointer. A 40 × 20
        // tip at UpperRight would be centred at (640 + 30, 360 + 20) = (670, 380); a factor of 0
        // drops both size and gap on that axis.
        Vector2 expected = new Vector2(640, 360) + new Vector2(fx * (size.X / 2 + 10), fy * (size.Y / 2 + 10));
        Assert.True(Vector2.Distance(expected, Centre(tips.SceneObject)) < 0.5f, "at " + Centre(tips.SceneObject) + ", not " + expected);
        tips.HideTooltip();
        Assert.False(tips.SceneObject.ActiveSelf);
    }
}
