/*
 * Tests the stage's pop-up manager with real demo pop-ups: their order by priority, which of them
 * an outside click closes, covering and uncovering, depth, and the blurred background. Popup opens
 * a layout and AwaitLoaded steps frames until its content is there, which the click tests need
 * before they send input. For the blur tests BlurBackground installs a recording component in the
 * manager, which notes what was visible at each capture.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;
using QxPlugins;

namespace QxFrame.Tests;

public class PopManagerTest : ShellTest
{
    public PopManagerTest() => StartStage();

    [Fact]
    public void PopUpsOpenByPriorityAndAnOutsideTouchClosesOnlyTheTopOne()
    {
        // The higher priority is opened first on purpose. The later pop-up must be inserted
        // beneath it, and the panel list runs from bottom to top.
        PopLayout high = Popup(priority: 5, name: "high");
        PopLayout low = Popup(priority: 0, name: "low");
        AwaitLoaded(high, low);
        Assert.Equal([low, high], Pops.getPanelList());
        Assert.True(low.layoutObject!.Transform.GetSiblingIndex() < high.layoutObject!.Transform.GetSiblingIndex());
        Assert.Same(low, Pops.FindFirstPopLayoutByName("low"));
        // The lookup by type finds the plain layout, and a type with no open pop-up gives null.
        Assert.Same(low, Pops.GetPopLayoutByType(typeof(PopLayout)));
        Assert.Null(Pops.GetPopLayoutByType(typeof(Dialog)));
        // The top of the list covers the one below, though that one came later.
        Assert.True(high.layoutObject.ActiveInHierarchy);
        Assert.True(low.isFakeHide);

        ClickAt(Centre); // on the box: nothing closes
        Assert.Equal(2, Pops.getPopCount());
        ClickAt(Outside);
        Step();
        Assert.True(high.IsDisposed);
        Assert.False(low.IsDisposed);
        Assert.Equal([low], Pops.getPanelList());
    }

    [Fact]
    public void AModalTopPopUpKeepsEveryPopUpOpen()
    {
        PopLayout below = Popup();
        // Only the top pop-up is modal. It shields the one below too, so the outside click closes
        // neither.
        PopLayout modal = Popup(mode: true);
        AwaitLoaded(below, modal);
        ClickAt(Outside);
        Step();
        Assert.Equal(2, Pops.getPopCount());
    }

    [Fact]
    public void ANewerPopUpCoversTheOneBelowAndUncoversItWhenItGoes()
    {
        var calls = new List<string>();
        Pops.PopToTopCallBack = p => calls.Add("top:" + p.Name);
        Pops.PopEmptyCallBack = () => calls.Add("empty");
        PopLayout first = Popup(name: "first");
        // The hide and show callbacks are attached after the pop-up was opened but before its
        // content loads, which is early enough to catch its first "show".
        first.OnHideCB = () => calls.Add("hide:first");
        first.OnShowCB = () => calls.Add("show:first");
        AwaitLoaded(first);
        PopLayout second = Popup(name: "second");
        AwaitLoaded(second);
        // A covered pop-up is only switched inactive. It stays registered and undisposed, so it
        // can come back.
        Assert.True(first.isFakeHide);
        Assert.False(first.layoutObject!.ActiveSelf);

        second.Dispose();
        Assert.False(first.isFakeHide);
        Assert.True(first.layoutObject.ActiveSelf);
        first.Dispose();
        // The last entries show the order at closing: the uncovered pop-up is shown before it is
        // announced as the top one, and "empty" follows the hide of the last.
        Assert.Equal(["top:first", "show:first", "top:second", "hide:first", "show:first", "top:first", "hide:first", "empty"], calls);
    }

    [Fact]
    public void DepthsPushTheUpperPopUpsBackFromWhereTheyWereShownWithoutDrifting()
    {
        PopLayout a = Popup();
        a.Depth = 50;
        PopLayout b = Popup();
        b.Depth = 50;
        PopLayout c = Popup();
        float Z(PopLayout p) => p.layoutObject!.Transform.LocalPosition.Z;
        // A pop-up's z is minus the sum of the depths beneath it: a has nothing below, b has 50,
        // and c has 50 + 50 = 100.
        Assert.Equal((0f, -50f, -100f), (Z(a), Z(b), Z(c)));
        PopLayout d = Popup();
        // c and d have no depth set, so d stands level with c. Each opening must leave the earlier
        // positions as they were instead of adding the depths again.
        Assert.Equal((0f, -50f, -100f, -100f), (Z(a), Z(b), Z(c), Z(d)));
        PopLayout e = Popup();
        Assert.Equal((0f, -50f, -100f, -100f, -100f), (Z(a), Z(b), Z(c), Z(d), Z(e)));
        b.Dispose();
        // With b gone only a's 50 is left beneath the others, so they move forward from -100 to
        // -50.
        Assert.Equal((0f, -50f, -50f, -50f), (Z(a), Z(c), Z(d), Z(e)));
    }

    [Fact]
    public void WithoutABlurBackgroundABlurredPopUpGetsTheAlphaMaskAndTheStageStaysShown()
    {
        var calls = new List<string>();
        Pops.HideCurStageDelegate = () => calls.Add("hide");
        PopLayout blurred = Popup(blur: true);
        AwaitLoaded(blurred);
        Image mask = blurred.layoutObject!.GetComponent<Image>()!;
        // No blur background is installed in this test, so the layout itself gets a black image of
        // 60 % opacity.
        Assert.Equal(new Color(0, 0, 0, 0.6f), mask.Color);
        Assert.Equal((Vector2.Zero, Vector2.One), (blurred.layoutObject.RectTransform!.AnchorMin, blurred.layoutObject.RectTransform.AnchorMax));
        Assert.Empty(calls);
        Assert.True(Pops.CurStageShowState);
    }

    [Fact]
    public void RemovingAllDialogsLogsADisposeThatThrowsAndClosesTheRest()
    {
        PopLayout bottom = Popup();
        PopLayout broken = Popup();
        PopLayout top = Popup();
        // The failing pop-up is the middle one, so there is one left to close after it in either
        // direction.
        broken.DisposeCallback = () => throw new InvalidOperationException("broken teardown");
        Pops.RemoveAllDialog();
        Assert.True(bottom.IsDisposed && broken.IsDisposed && top.IsDisposed);
        Assert.Equal(0, Pops.getPopCount());
        Assert.Contains(LogLines(), l => l.Contains("broken teardown", StringComparison.Ordinal));
    }

    /// <summary>A blur component that records what was visible when it captured.</summary>
    private sealed class RecordingBlur : Behaviour, IBlurBackground
    {
        /// <summary>
        /// Must be set before the first capture, since Blur calls it without a null check.
        /// </summary>
        public Func<string>? Visible;
        public readonly List<string> Captures = new();
        public int Inits;

        public SceneObject? targetCameraObj { get; set; }

        public bool isBlurred { get; set; }

        public void Init() => Inits++;

        /// <summary>
        /// Evaluates the function at the moment of capture, so the recorded text holds the
        /// visibility then and not at the time of the assertion.
        /// </summary>
        public void Blur() => Captures.Add(Visible!());
    }

    /// <summary>
    /// Installs the background the way the manager expects it: stretched over the pop-up root, at
    /// the bottom and inactive. Both the object and its blur component must be handed over, and
    /// that before a blurred pop-up opens.
    /// </summary>
    private RecordingBlur BlurBackground()
    {
        var blurBG = new SceneObject("blur_bg", typeof(RectTransform));
        blurBG.AddComponent<RawImage>();
        RecordingBlur blur = blurBG.AddComponent<RecordingBlur>()!;
        blurBG.Transform.SetParent(Pops.PopRoot, false);
        blurBG.RectTransform!.AnchorToCorners();
        blurBG.Transform.SetAsFirstSibling();
        blurBG.SetActive(false);
        Pops.BlurBG = blurBG;
        Pops.blur = blur;
        return blur;
    }

    [Fact]
    public void ABlurIsCapturedWithOnlyThePopUpsBelowVisibleAndLiesJustBelowItsPopUp()
    {
        RecordingBlur blur = BlurBackground();
        SceneObject blurBG = blur.SceneObject;
        var shown = new List<PopLayout>();
        CanvasGroup? StageGroup() => Stage.UIList!.SceneObject.GetComponent<CanvasGroup>();
        // A stage without a canvas group counts as shown. Hiding shows up as an alpha of 0.
        bool StageShown() => StageGroup() is not { } g || g.Alpha > 0;
        // Disposed pop-ups are filtered out before their layout object is read. With "plain" and
        // "first" active and the stage shown, the text is "plain,first +stage".
        blur.Visible = () => string.Join(",", shown.Where(p => !p.IsDisposed && p.layoutObject!.ActiveSelf).Select(p => p.Name))
                             + (StageShown() ? " +stage" : "");
        PopLayout plain = Popup(name: "plain");
        shown.Add(plain);
        AwaitLoaded(plain);
        PopLayout first = Popup(blur: true, name: "first");
        shown.Add(first);
        AwaitLoaded(first);
        PopLayout second = Popup(blur: true, name: "second");
        shown.Add(second);
        AwaitLoaded(second);
        // The stage is hidden behind the first blur, and shown again for every later capture.
        Assert.Equal(["plain +stage", "plain,first +stage"], blur.Captures);
        Assert.False(StageShown());

        second.Dispose();
        // Closing the second blur needs a new capture for the first, taken without the first
        // itself: "plain +stage" again.
        Assert.Equal(["plain +stage", "plain,first +stage", "plain +stage"], blur.Captures);
        int Index(SceneObject o) => o.Transform.GetSiblingIndex();
        Assert.True(blurBG.ActiveSelf);
        // The background moves to sit directly under the pop-up that is now the top blurred one,
        // and 0.1 behind it in z.
        Assert.Equal(Index(first.layoutObject!) - 1, Index(blurBG));
        Assert.Equal(first.layoutObject!.RectTransform!.AnchoredPosition3D.Z + 0.1f, blurBG.RectTransform!.AnchoredPosition3D.Z, 4);
        Assert.False(StageShown());

        // With the last blurred pop-up gone the background is switched off and the stage comes
        // back.
        first.Dispose();
        Assert.False(blurBG.ActiveSelf);
        Assert.True(StageShown());
        Assert.True(plain.layoutObject!.ActiveSelf);
        // The recording component never changes this flag itself, so the true value was set from
        // outside it.
        Assert.True(blur.isBlurred);
    }

    [Fact]
    public void OneTapOnTheSharedBlurClosesAtMostTheTopPopUp()
    {
        // The captured text doesn't matter here, but Blur calls the function, so it must not be
        // null.
        BlurBackground().Visible = () => "";
        PopLayout a = Popup(blur: true);
        PopLayout b = Popup(blur: true);
        PopLayout c = Popup(blur: true);
        AwaitLoaded(a, b, c);
        ClickAt(Outside);
        Step();
        Assert.Equal([a, b], Pops.getPanelList());
        // The three pop-ups share one background. With a click listener for each of them on it, a
        // single tap could close more than one.
        Assert.Single(Pops.BlurBG!.GetComponents<PointerClickListener>());
    }

    [Fact]
    public void OpeningAPopUpBelowTheActiveBlurChangesNothing()
    {
        RecordingBlur blur = BlurBackground();
        blur.Visible = () => "";
        PopLayout top = Popup(blur: true, priority: 5);
        AwaitLoaded(top);
        // Counted after the top pop-up has loaded, so its own capture is part of the starting
        // number.
        int captures = blur.Captures.Count;
        PopLayout below = Popup(blur: true, priority: 0);
        Assert.Equal(captures, blur.Captures.Count);
        // The new pop-up goes beneath the blur background, which stays with the higher-priority
        // one.
        Assert.True(below.layoutObject!.Transform.GetSiblingIndex() < blur.SceneObject.Transform.GetSiblingIndex());
    }
}
