/*
 * Sets a screen size, device model and safe area, then checks the screen type, insets and scale
 * ratios computed from them and the rectangles that the scaler and adapters produce. These facts
 * are measured at the first question and kept, so SetScreen has to come before anything that asks.
 * Authored builds a component with its fields set before it wakes, as the adapters do their work
 * on waking. Both helpers also serve SpecialScreenAdapterTest.
 */
using System.Numerics;
using Engine;

namespace QxFrame.Tests;

/// <summary>The screen facts measured once per process and what the scaler and the safe-area adapters make of them.</summary>
public class ScreenScalingTest : FrameworkTest
{
    /// <summary>A component made on an inactive object, set up by <paramref name="author"/> as a template would, then woken.</summary>
    internal static T Authored<T>(Action<T>? author = null, SceneObject? so = null) where T : Behaviour
    {
        // Callers that need a parent, anchors or offsets in place before the component wakes pass
        // their own object instead.
        so ??= new SceneObject(typeof(T).Name, typeof(RectTransform));
        bool active = so.ActiveSelf;
        // Adding a component to an active object would wake it at once, before author could set
        // its fields.
        so.SetActive(false);
        T component = so.AddComponent<T>();
        author?.Invoke(component);
        // Puts back the state found, so an object that came in inactive stays so and its component
        // does not wake yet.
        so.SetActive(active);
        return component;
    }

    /// <summary>
    /// The safe area starts at y 0, so what it lacks is at the top: 2202 of 2436 leaves out 234
    /// pixels. A negative safeHeight leaves the platform's area untouched, while 0 is taken as a
    /// real height.
    /// </summary>
    internal static void SetScreen(int width, int height, string model = "Desktop", float safeHeight = -1)
    {
        Screen.SetResolution(width, height, false);
        SystemInfo.Profile.DeviceModel = model;
        if (safeHeight >= 0)
            Screen.SafeArea = new Rect(0, 0, width, safeHeight);
    }

    [Theory]
    // width, height, model, safe-area height (-1: the whole screen), type, top inset, needs scaling, width ratio, sprite-mask scale
    [InlineData(1334, 750, "Desktop", -1f, SpecialScreenType.Normal, 0f, false, 0f, 0.3162481f)]
    [InlineData(768, 1024, "Desktop", -1f, SpecialScreenType.Normal, 0f, true, 0.7496252f, 0.75f)]
    [InlineData(2436, 1125, "iPhone10,3", 1050f, SpecialScreenType.iPhone_X, 22.167488f, false, 0f, 0.2597753f)]
    [InlineData(1280, 720, "Desktop", -1f, SpecialScreenType.Normal, 0f, false, 0f, 0.31640625f)]
    [InlineData(1125, 2436, "iPhone10,6", 2202f, SpecialScreenType.iPhone_X, 85f, false, 0f, 1.218f)]
    public void EachScreenGetsItsTypeInsetRatioScaleAndOffsets(int width, int height, string model, float safeHeight,
        SpecialScreenType type, float top, bool needScale, float widthRatio, float spriteScale)
    {
        SetScreen(width, height, model, safeHeight);

        Assert.Equal(type, SpecialScreenAdapter.GetScreenType());
        SafeArea area = SpecialScreenAdapter.GetScreenSafeArea();
        Assert.Equal(top, area.leftTop, 3);
        Assert.Equal(0, area.rightBottom);

        // A new scaler and the property store the same ratio, whichever way up the screen is held.
        Authored<QxScreenUIScaler>();
        Assert.Equal(widthRatio, QxScreenUIScaler.widthRatio, 5);
        // Clears the ratio the scaler stored, so the second check proves that reading NeedScale
        // stores it too. For 768 × 1024 it is 1024/768 over the reference 1334/750, or 0.7496.
        QxScreenUIScaler.widthRatio = 0;
        Assert.Equal(needScale, QxScreenUIScaler.NeedScale);
        Assert.Equal(widthRatio, QxScreenUIScaler.widthRatio, 5);

        // The panel root keeps out of the top inset, plus its own offset only where there is an inset.
        SafeAreaRootAdapter root = Authored<SafeAreaRootAdapter>(a => a.fullScreenAdapterOffsetTop = 10);
        var rect = (RectTransform)root.Transform;
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        // An inset of 85 gives -95 with the offset of 10; without an inset the result is 0, not
        // -10.
        Assert.Equal(top > 0 ? -(top + 10) : 0, rect.OffsetMax.Y, 3);
        Assert.Equal(0, rect.OffsetMax.X);

        ScreenBgScaler mask = Authored<ScreenBgScaler>(s => s.adapteType = BgScalerAdapterType.SpriteMask);
        // The expected scales all equal height / width × 0.5625; for 1334 × 750 that is 0.5622 ×
        // 0.5625 = 0.31625.
        Assert.Equal(spriteScale, mask.Transform.LocalScale.X, 4);
        Assert.Equal(1, mask.Transform.LocalScale.Z);

        // Measured once: a later change of the platform's safe area is not seen until the facts are reset.
        Screen.SafeArea = new Rect(0, 0, width, height / 2f);
        Assert.Equal(top, SpecialScreenAdapter.GetScreenSafeArea().leftTop, 3);
        string[] lines = LogLines();
        Assert.Single(lines, l => l.Contains(": Screen.safeArea ", StringComparison.Ordinal));
        // A portrait screen logs this line twice in the course of the test, even where it is
        // scaled; a landscape one does not log it.
        Assert.Equal(width < height ? 2 : 0, lines.Count(l => l.EndsWith($": ScreenUIScaler, width :{width},height:{height} error,do not scale", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSafeAreaLineNamesThePlatformRectangleRatioAndHeights()
    {
        SetScreen(1125, 2436, "iPhone10,3", 2202);
        // The first question does the measuring and writes the line, so the returned area is not
        // needed.
        SpecialScreenAdapter.GetScreenSafeArea();
        Assert.Contains(LogLines(), l => l.EndsWith(
            ": Screen.safeArea (x:0.00, y:0.00, width:1125.00, height:2202.00), ratio 0.64,yMax2202,height 2202, Screen.height 2436", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1334, 750, 0f)]
    [InlineData(1024, 768, 1f)]
    public void TheRatioPercentIsZeroAtTheReferenceAndOneAtFourByThree(int width, int height, float percent)
    {
        SetScreen(width, height);
        Assert.Equal(percent, QxScreenUIScaler.getRatioPercent(), 5);
    }

    [Theory]
    [InlineData(1600, 1000, false)] // exactly 1.6 does not scale
    [InlineData(1599, 1000, true)]
    public void ScalingStartsBelowOnePointSix(int width, int height, bool scales)
    {
        // 1600/1000 lies right on the limit and 1599/1000 = 1.599 just below it.
        SetScreen(width, height);
        Assert.Equal(scales, QxScreenUIScaler.NeedScale);
    }

    [Theory]
    [InlineData("iPhone10,3", SpecialScreenType.iPhone_X)]
    [InlineData("iPhone10,6 (A1901)", SpecialScreenType.iPhone_X)]
    [InlineData("iPhone11,2", SpecialScreenType.iPhone_XS)]
    [InlineData("iPhone11,4", SpecialScreenType.iPhone_XS_MAX)]
    [InlineData("iPhone11,6", SpecialScreenType.iPhone_XS_MAX)]
    [InlineData("iPhone12,1", SpecialScreenType.Normal)]
    [InlineData("", SpecialScreenType.Normal)]
    public void TheModelGivesTheScreenType(string model, SpecialScreenType type)
    {
        SystemInfo.Profile.DeviceModel = model;
        Assert.Equal(type, SpecialScreenAdapter.GetScreenType());
        SystemInfo.Profile.DeviceModel = "iPhone10,3";
        Assert.Equal(type, SpecialScreenAdapter.GetScreenType()); // detected once
    }

    [Fact]
    public void ASafeAreaTallerThanTheScreenGivesNoInset()
    {
        SetScreen(1280, 720, "Desktop", 800);
        // The height left over would be 720 - 800 = -80; it is held at 0, so that nothing is
        // pushed past the screen's top.
        Assert.Equal(0, SpecialScreenAdapter.GetScreenSafeArea().leftTop);
    }

    [Fact]
    public void ARootThatIsNoAdapterKeepsItsRectangleOnANotchedScreen()
    {
        SetScreen(1125, 2436, "iPhone10,3", 2202);
        var so = new SceneObject("root", typeof(RectTransform));
        var rect = (RectTransform)so.Transform;
        // Offsets other than zero are set before the adapter wakes, so a write at waking or at the
        // change of type would show.
        rect.OffsetMin = new Vector2(5, 6);
        rect.OffsetMax = new Vector2(-7, -8);
        Authored<SafeAreaRootAdapter>(a => a.fullScreenAdapterType = SpecialScreenType.NotAdapter, so);
        SpecialScreenAdapter.SetScreenType(SpecialScreenType.Normal);
        Assert.Equal(new Vector2(5, 6), rect.OffsetMin);
        Assert.Equal(new Vector2(-7, -8), rect.OffsetMax);
    }
}
