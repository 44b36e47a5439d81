/*
 * Checks when special screen adapters are applied, with which insets, and what the element and
 * background adapters do to their rectangles. The constructor sets up a notched screen with a top
 * inset of 85, and tests that want another screen set it before they create an adapter.
 * RecordingAdapter notes the type and area of each application, while the other adapters are
 * judged by their RectTransform. Applications come from creation, enabling, the first update or
 * SetScreenType, and the last of these leaves out the component's own offsets. The final test goes
 * through the debug canvas and its toggles.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.ScreenScalingTest;

namespace QxFrame.Tests;

/// <summary>When the special screen adapters adapt, what a change of screen type re-applies, and the background modes.</summary>
public class SpecialScreenAdapterTest : FrameworkTest
{
    /// <summary>Records every application it is given.</summary>
    private sealed class RecordingAdapter : SpecialScreenAdapter
    {
        /// <summary>
        /// Starts with the application at creation, so tests count from one, and the latest call is
        /// read with ^1.
        /// </summary>
        public readonly List<(SpecialScreenType Type, SafeArea Area)> Calls = new();

        public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea) => Calls.Add((screenType, safeArea));
    }

    public SpecialScreenAdapterTest() => SetScreen(1125, 2436, "iPhone10,3", 2202); // a top inset of 85

    [Theory]
    [InlineData(ScreenAdapterUpdateType.AtCreation, 1, 1, 1)]
    [InlineData(ScreenAdapterUpdateType.WhenEnabled, 2, 2, 3)] // creation enables it as well
    [InlineData(ScreenAdapterUpdateType.BeforeFirstUpdate, 1, 2, 2)]
    public void AnAdapterAdaptsAtCreationAndAgainAsItsSettingSays(ScreenAdapterUpdateType update, int atCreation, int afterAFrame, int afterReEnabling)
    {
        RecordingAdapter adapter = Authored<RecordingAdapter>(a =>
        {
            a.fullScreenAdapterUpdate = update;
            a.fullScreenAdapterOffsetTop = 4;
            a.fullScreenAdapterOffsetBottom = 3;
        });
        Assert.Equal(atCreation, adapter.Calls.Count);
        Step();
        // Only BeforeFirstUpdate adds a call here, and it does so once: enabling the adapter again
        // brings no second first update.
        Assert.Equal(afterAFrame, adapter.Calls.Count);
        adapter.Enabled = false;
        adapter.Enabled = true;
        Step();
        Assert.Equal(afterReEnabling, adapter.Calls.Count);
        // The insets are 85 + 4 = 89 at the top and 0 + 3 at the bottom. They are the same in all
        // calls, so offsets do not pile up.
        Assert.All(adapter.Calls, c => Assert.Equal((SpecialScreenType.iPhone_X, 89f, 3f), (c.Type, c.Area.leftTop, c.Area.rightBottom)));
    }

    [Fact]
    public void WithoutAnInsetThePerComponentOffsetsAreIgnored()
    {
        // Drops whatever was measured for the constructor's notched screen before the plain one is
        // set.
        ResetScreenFacts();
        SetScreen(1280, 720);
        RecordingAdapter adapter = Authored<RecordingAdapter>(a =>
        {
            a.fullScreenAdapterOffsetTop = 4;
            a.fullScreenAdapterOffsetBottom = 3;
        });
        Assert.Equal((0f, 0f), (adapter.Calls[0].Area.leftTop, adapter.Calls[0].Area.rightBottom));
    }

    [Fact]
    public void ChangingTheScreenTypeReappliesEveryActiveAdapterWithoutTheirOffsets()
    {
        RecordingAdapter a = Authored<RecordingAdapter>(x => x.fullScreenAdapterOffsetTop = 4);
        RecordingAdapter b = Authored<RecordingAdapter>();
        RecordingAdapter off = Authored<RecordingAdapter>();
        // Switched off after its application at creation, so it stays at one call while the active
        // adapters reach two.
        off.SceneObject.SetActive(false);
        ScreenElementAdapter grow = Authored<ScreenElementAdapter>(x => x.adapteType = ElementAdapterType.RectSize);
        var growRect = (RectTransform)grow.Transform;
        Assert.Equal(100 + 85, growRect.SizeDelta.Y);

        SpecialScreenAdapter.SetScreenType(SpecialScreenType.iPhone_X); // the current type: nothing
        Assert.Single(a.Calls);

        SpecialScreenAdapter.SetScreenType(SpecialScreenType.Normal);
        Assert.Equal(SpecialScreenType.Normal, SpecialScreenAdapter.GetScreenType());
        // The first call carried 85 + 4; the one after the change carries the bare 85, although
        // the type is now Normal.
        Assert.Equal((SpecialScreenType.Normal, 85f), (a.Calls[^1].Type, a.Calls[^1].Area.leftTop));
        Assert.Equal(2, a.Calls.Count);
        Assert.Equal(2, b.Calls.Count);
        Assert.Single(off.Calls);
        // Each application adds the inset to the current height, so a second one takes 185 to 270
        // instead of leaving it.
        Assert.Equal(100 + 85 + 85, growRect.SizeDelta.Y); // the element adapter ignores the type
    }

    [Theory]
    [InlineData(ElementAdapterType.AnchorOffset, -85f, 100f)]
    [InlineData(ElementAdapterType.RectSize, 0f, 185f)]
    [InlineData(ElementAdapterType.AnchorOffsetReverse, 85f, 100f)]
    public void TheElementAdapterMovesOrGrowsByTheTopInset(ElementAdapterType type, float y, float height)
    {
        ScreenElementAdapter adapter = Authored<ScreenElementAdapter>(a => a.adapteType = type);
        var rect = (RectTransform)adapter.Transform;
        // A new rectangle is 100 × 100 at zero. Each mode changes one thing: down by 85, taller by
        // 85, or up by 85.
        Assert.Equal(new Vector2(0, y), rect.AnchoredPosition);
        Assert.Equal(new Vector2(100, height), rect.SizeDelta);
    }

    [Fact]
    public void TileGrowsOverTheInsetsOnceHoweverOftenItAdaptsAndRestoresTheOriginalOffsets()
    {
        var so = new SceneObject("bg", typeof(RectTransform));
        var rect = (RectTransform)so.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(1, 2);
        rect.OffsetMax = new Vector2(-3, -4);
        ScreenBgScaler bg = Authored<ScreenBgScaler>(b =>
        {
            // Makes creation apply the adapter twice, and the switching off and on below once
            // more, which would add up if it grew from its current offsets.
            b.fullScreenAdapterUpdate = ScreenAdapterUpdateType.WhenEnabled;
            b.fullScreenAdapterOffsetBottom = 6;
        }, so);
        Assert.Equal(new Vector2(1, 2 - 6), rect.OffsetMin);
        // The top edge goes from -4 to 81 and stays there after further applications, because each
        // one starts from the offsets found at first.
        Assert.Equal(new Vector2(-3, -4 + 85), rect.OffsetMax);

        bg.Enabled = false;
        bg.Enabled = true;
        SpecialScreenAdapter.SetScreenType(SpecialScreenType.Normal);
        Assert.Equal(new Vector2(1, 2), rect.OffsetMin); // without the component's offset on this path
        Assert.Equal(new Vector2(-3, -4 + 85), rect.OffsetMax);

        // With NotAdapter the call changes nothing: the insets of 40 are ignored and the top edge
        // keeps its 81.
        bg.ProcessSpecialScreen(SpecialScreenType.NotAdapter, new SafeArea(40, 40));
        Assert.Equal(new Vector2(-3, 81), rect.OffsetMax);
        bg.RestoreBgScale();
        Assert.Equal(new Vector2(1, 2), rect.OffsetMin);
        Assert.Equal(new Vector2(-3, -4), rect.OffsetMax);
    }

    [Theory]
    [InlineData(1125, 2436, 100f, 100f, false, 2.1653333f)] // a stretched square under a 100 × 100 parent
    [InlineData(1125, 2436, 100f, 300f, true, 1f)] // taller than the screen already: the scale stays
    [InlineData(1280, 720, 0f, 100f, true, 1f)] // a rectangle of no width is left alone
    public void ScaleFitsTheBackgroundsOwnSizeToTheScreensHeight(int width, int height, float w, float h, bool sized, float scale)
    {
        SetScreen(width, height);
        var parent = new SceneObject("parent", typeof(RectTransform));
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(100, 100);
        var so = new SceneObject("bg", typeof(RectTransform));
        so.Transform.SetParent(parent.Transform, false);
        var rect = (RectTransform)so.Transform;
        if (sized)
        {
            rect.SizeDelta = new Vector2(w, h);
        }
        else
        {
            // Stretched anchors with no size of its own give a SizeDelta of zero, so the 100 × 100
            // has to be read from the resulting rectangle.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
        Authored<ScreenBgScaler>(b => b.adapteType = BgScalerAdapterType.Scale, so);
        // The factor is the screen's height over width times the background's width over height:
        // 2436/1125 × 100/100 = 2.1653. For 100 × 300 it would be 0.72, and the scale is not
        // reduced below 1.
        Assert.Equal(new Vector3(scale, scale, 1), rect.LocalScale, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void RootOffsetScaleMovesUpByHalfTheInsetThenScales()
    {
        ScreenBgScaler bg = Authored<ScreenBgScaler>(b => b.adapteType = BgScalerAdapterType.RootOffsetScale);
        var rect = (RectTransform)bg.Transform;
        // Half of 85 is 42.5. The scale checked next is 2436/1125, as the rectangle is the default
        // square.
        Assert.Equal(new Vector2(0, 42.5f), rect.AnchoredPosition);
        Assert.Equal(2.1653333f, rect.LocalScale.X, 4);
    }

    [Fact]
    public void TheDebugTogglesPreviewTheNotchedLayoutWithoutChangingTheInsets()
    {
        ResetScreenFacts();
        SetScreen(1280, 720);
        RecordingAdapter adapter = Authored<RecordingAdapter>();

        var canvasObject = new SceneObject("DebugCanvas", typeof(RectTransform));
        // Kept inactive while the items and masks are put below it, so the debug canvas finds them
        // all when it wakes.
        canvasObject.SetActive(false);
        var items = new SceneObject("items", typeof(RectTransform));
        items.Transform.SetParent(canvasObject.Transform, false);
        var masks = new SceneObject(SpecialScreenAdapter.node_screen_masks);
        masks.Transform.SetParent(canvasObject.Transform, false);
        // The masks bear the names of screen types, and the test expects the one named like the
        // current type to be the one shown.
        var notch = new SceneObject("iPhone_X");
        notch.Transform.SetParent(masks.Transform, false);
        notch.SetActive(false);
        var normal = new SceneObject("Normal");
        normal.Transform.SetParent(masks.Transform, false);
        DebugCanvas canvas = canvasObject.AddComponent<DebugCanvas>();
        canvas.itemsContainer = (RectTransform)items.Transform;
        canvasObject.SetActive(true);
        Step();

        canvas.doSwitch();
        Toggle x = items.Transform.Find("适配/itemsContainer/iPhone X")!.SceneObject.GetComponent<Toggle>()!;
        Toggle max = items.Transform.Find("适配/itemsContainer/iPhone XS MAX")!.SceneObject.GetComponent<Toggle>()!;
        Assert.False(x.IsOn);
        Assert.False(max.IsOn);

        x.IsOn = true;
        Assert.Equal(SpecialScreenType.iPhone_X, SpecialScreenAdapter.GetScreenType());
        Assert.True(notch.ActiveSelf);
        Assert.False(normal.ActiveSelf);
        // The type alone is previewed: the adapter is told iPhone_X but still gets the real
        // screen's top inset of 0.
        Assert.Equal((SpecialScreenType.iPhone_X, 0f), (adapter.Calls[^1].Type, adapter.Calls[^1].Area.leftTop));

        canvas.doSwitch();
        // The toggles of the closed panel are gone after a frame, so the test has to look them up
        // again once it is reopened.
        Step();
        Assert.False(EngineObject.IsAlive(x));
        canvas.doSwitch(); // reopened: the toggles start on for the notched type
        Toggle again = items.Transform.Find("适配/itemsContainer/iPhone XS MAX")!.SceneObject.GetComponent<Toggle>()!;
        // The type is iPhone_X, yet the XS MAX toggle is on as well: it shows that the type is a
        // notched one, not which.
        Assert.True(again.IsOn);
        again.IsOn = false;
        Assert.Equal(SpecialScreenType.Normal, SpecialScreenAdapter.GetScreenType());
        Assert.False(notch.ActiveSelf);
        Assert.True(normal.ActiveSelf);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the straight distance between the two points, so the differences in x, y and z
    /// count together against the tolerance.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness cannot be hashed by value, so
    /// all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
