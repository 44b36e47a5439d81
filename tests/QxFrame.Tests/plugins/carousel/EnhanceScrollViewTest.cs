/*
 * Tests a looping carousel, EnhanceScrollView, from set-up through drags, clicks and button moves
 * to the snap that brings one item to the centre. Configure gives a view its curves, and
 * MakeUICarousel builds the canvas, the items and their click bindings before passing the items to
 * initEnhanceScrollViewByLua. The tests then send pointer or touch input, or call the view
 * directly, and step frames until the snap has ended. The slider value plus an item's offset gives
 * that item's place on the curves, with 0.5 as the centre, so the expected slider for a centred
 * item is 0.5 minus its offset, give or take whole turns.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class EnhanceScrollViewTest : PointerTest
{
    // The curves loop, so the carousel turns round: x runs from −½ to ½ of the width, the scale peaks at the centre.
    private static Curve Looping(params Keyframe[] keys) =>
        new(keys) { PreWrapMode = CurveWrapMode.Loop, PostWrapMode = CurveWrapMode.Loop };

    /// <summary>
    /// The middle key of the scale curve has this value, so an item reaches it only at the centre;
    /// the tests use it to tell a finished snap from one still under way.
    /// </summary>
    private static readonly float Peak = 1f;

    /// <summary>
    /// Runs before the items are handed over, because set-up derives the total width from
    /// cellWidth: five items of 100 give 500.
    /// </summary>
    private static EnhanceScrollView Configure(EnhanceScrollView view, InputSystemType input, float cellWidth)
    {
        view.inputType = input;
        view.cellWidth = cellWidth;
        view.yFixedPositionValue = 0;
        // Tangents of 1 at both keys make this the straight line t − 0.5. A curve place of 0.7
        // gives 0.2, which is 100 units from the centre when the total width is 500.
        view.positionCurve = Looping(new Keyframe(0, -0.5f, 1, 1), new Keyframe(1, 0.5f, 1, 1));
        view.scaleCurve = Looping(new Keyframe(0, 0.6f), new Keyframe(0.5f, Peak), new Keyframe(1, 0.6f));
        return view;
    }

    /// <summary>A UI carousel of <paramref name="count"/> 80 × 80 items (images with drag forwarders and buttons bound to their click) at <paramref name="y"/>.</summary>
    private static (EnhanceScrollView View, SceneObject[] Items) MakeUICarousel(string name, int count, float y = 0, int start = -1)
    {
        // The raycaster is what lets the simulated pointer hit the images. The y offset of the
        // root moves a whole carousel, so two can stand on one screen without overlapping.
        var canvas = new SceneObject(name + " canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var root = new SceneObject(name, typeof(RectTransform));
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.AnchoredPosition = new Vector2(0, y);
        EnhanceScrollView view = Configure(root.AddComponent<EnhanceScrollView>()!, InputSystemType.UIEventInput, 100);
        var items = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = new SceneObject(name + " item " + i, typeof(RectTransform));
            items[i].Transform.SetParent(root.Transform, false);
            items[i].RectTransform!.SizeDelta = new Vector2(80, 80);
            items[i].AddComponent<Image>();
            items[i].AddComponent<UDragEnhanceView>();
            // The button is bound to this item's own handler, so a click reaches the carousel by
            // way of the item that was hit.
            EnhanceItem item = items[i].AddComponent<EnhanceItem>()!;
            items[i].AddComponent<Button>()!.OnClick.AddListener(item.OnClickEnhanceItem);
        }
        // A negative start selects count / 2, which is item 2 of five and also item 2 of four.
        // Other values reach the view unchanged, including those out of range.
        view.initEnhanceScrollViewByLua(new ArrayList(items), start < 0 ? count / 2 : start);
        return (view, items);
    }

    private static EnhanceItem Item(SceneObject o) => o.GetComponent<EnhanceItem>()!;

    /// <summary>
    /// The x of an item at curve place 0.5, worked out from the view's own width and offset so that
    /// it holds for any number of items.
    /// </summary>
    private static float CentreX(EnhanceScrollView view) => view.positionCurve.Evaluate(0.5f) * view.totalHorizontalWidth - view.moveOffset;

    /// <summary>
    /// On a tie MinBy returns the earlier item in the list. A null entry would throw here rather
    /// than be passed over.
    /// </summary>
    private static EnhanceItem NearestToCentre(EnhanceScrollView view) =>
        view.listEnhanceItems.Select(i => i!).MinBy(i => MathF.Abs(i.Transform.LocalPosition.X - CentreX(view)))!;

    [Theory]
    [InlineData(150f)]
    [InlineData(-260f)]
    [InlineData(40f)]
    public void AfterADragTheItemNearestTheCentreIsCurrentAtThePeakScale(float dragX)
    {
        // Pointer gestures travel through the event system, so it is made first; tests that call
        // the view's methods directly do without it.
        MakeEventSystem();
        (EnhanceScrollView view, SceneObject[] _) = MakeUICarousel("carousel", 5);
        int finished = 0;
        // Counts the notices of a finished move; the last assertion wants one for the whole
        // gesture, not one for each drag step.
        view.setAction(() => finished++);
        Step();
        float before = view.curHorizontalValue;

        EnhanceItem? nearest = null;
        float dragged = before;
        // Both values are read in the callback given to the drag, because the snap that follows
        // moves the slider and the items again. The item that was nearest then has to be the one
        // that ends in the centre.
        Drag(new Vector2(640, 360), new Vector2(dragX, 0), 10, () =>
        {
            nearest = NearestToCentre(view);
            dragged = view.curHorizontalValue;
        });
        Assert.Equal(MathF.Sign(dragX), MathF.Sign(dragged - before)); // the slider followed the drag
        Step(10); // the snap takes 0.2 s

        EnhanceItem centre = view.getCurCenterItem()!;
        Assert.Same(nearest, centre);
        Assert.Same(centre, NearestToCentre(view));
        Assert.Equal(Peak, centre.Transform.LocalScale.X, 4);
        Assert.Equal(CentreX(view), centre.Transform.LocalPosition.X, 2);
        Assert.Equal(Color.White, centre.itemImage!.Color);
        Assert.All(view.listEnhanceItems.Where(i => i != centre), i => Assert.True(i!.Transform.LocalScale.X < Peak));
        Assert.True(view.canSelect);
        Assert.Equal(1, finished);
    }

    // A drag that starts and ends on a side item also clicks it, so the centre changes twice before the snap ends.
    [Theory]
    [InlineData(740f, 30f, 30f)]
    [InlineData(740f, -30f, 20f)]
    [InlineData(540f, 150f, -260f)]
    [InlineData(640f, 150f, 150f)]
    public void OnceEachDragHasSettledOnlyTheCentreItemIsLit(float startX, float firstX, float secondX)
    {
        MakeEventSystem();
        (EnhanceScrollView view, SceneObject[] _) = MakeUICarousel("carousel", 5);
        Step();
        foreach (float dragX in new[] { firstX, secondX })
        {
            // The second drag starts from whatever the first one left behind, so an item still lit
            // from the first snap would show up in the second round.
            Drag(new Vector2(startX, 360), new Vector2(dragX, 0), 10);
            Step(20); // the snap takes 0.2 s
            EnhanceItem centre = view.getCurCenterItem()!;
            Assert.Same(centre, NearestToCentre(view));
            // Compares the complete list of white items with the centre alone: checking only the
            // centre's colour would miss a former centre that stayed white.
            Assert.Equal([centre.SceneObject.Name], view.listEnhanceItems.Where(i => i!.itemImage!.Color == Color.White).Select(i => i!.SceneObject.Name));
        }
    }

    [Fact]
    public void TwoCarouselsEachSteerOnlyTheirOwnItemsWhenClicked()
    {
        MakeEventSystem();
        (EnhanceScrollView upper, SceneObject[] upperItems) = MakeUICarousel("upper", 3, y: 150);
        (EnhanceScrollView lower, SceneObject[] lowerItems) = MakeUICarousel("lower", 3, y: -150);
        // The static instance is the carousel set up last. A click on an upper item that went
        // through it would turn the lower carousel, which the next assertions rule out.
        Assert.Same(lower, EnhanceScrollView.GetInstance);
        Step();

        // The upper carousel's right item sits 100 units right of its centre.
        Click(new Vector2(740, 510));
        Step(10);
        Assert.Same(Item(upperItems[2]), upper.getCurCenterItem());
        Assert.Same(Item(lowerItems[1]), lower.getCurCenterItem());
        // The slider is checked as well as the centre item, since a small shift could leave the
        // same item in the centre.
        Assert.Equal(0.5f, lower.curHorizontalValue);

        // The lower row lies at 360 − 150 = 210, and 540 is 100 left of the centre, so this hits
        // item 0.
        Click(new Vector2(540, 210));
        Step(10);
        Assert.Same(Item(lowerItems[0]), lower.getCurCenterItem());
        Assert.Same(Item(upperItems[2]), upper.getCurCenterItem());
    }

    [Fact]
    public void AnEmptyCarouselSetsUpIdleWithoutANaN()
    {
        var root = new SceneObject("empty");
        EnhanceScrollView view = Configure(root.AddComponent<EnhanceScrollView>()!, InputSystemType.UIEventInput, 100);
        view.initEnhanceScrollViewByLua(new ArrayList(), 0);
        // Without items the step and the width are 0 and the slider rests at 0.5. The calls below
        // must cope with those zeros, as a division by either would end in a NaN or an infinity.
        Assert.Equal((0f, 0f, 0.5f), (view.curveStep, view.totalHorizontalWidth, view.curHorizontalValue));
        Assert.Null(view.getCurCenterItem());
        view.OnBtnRightClick();
        view.OnBtnLeftClick();
        view.OnDragEnhanceViewMove(new Vector2(30, 0));
        view.OnDragEnhanceViewEnd();
        Step(10);
        Assert.True(float.IsFinite(view.curHorizontalValue));
        // With no centre item the index is 0, so callers cannot tell an empty carousel from one
        // centred on its first item by this value alone.
        Assert.Equal(0, view.getCurCenterItemIndexInFirstInputList());

        // Objects that are not scene objects fail; scene objects without an item are skipped.
        Assert.Throws<InvalidCastException>(() => view.initEnhanceScrollViewByLua(new ArrayList { "item" }, 0));
        view.initEnhanceScrollViewByLua(new ArrayList { new SceneObject("plain"), null }, 0);
        Assert.Empty(view.listEnhanceItems);
    }

    [Theory]
    [InlineData(5, 2, 2, new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f })]
    [InlineData(4, 1, 1, new[] { -0.5f, -0.25f, 0f, 0.25f })]
    [InlineData(5, 7, 2, new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f })] // out of range: the middle
    public void SetUpSpreadsTheItemsOverTheCurves(int count, int start, int centre, float[] offsets)
    {
        (EnhanceScrollView view, SceneObject[] items) = MakeUICarousel("c", count, start: start);
        // Rounds down, so four items give 1, although the item with offset 0 is then number 2. The
        // middle index and the zero offset agree only for odd counts.
        Assert.Equal((count - 1) / 2, view.middleIndex);
        Assert.Equal(offsets, items.Select(o => MathF.Round(Item(o).CenterOffSet, 4)));
        Assert.Same(Item(items[centre]), view.getCurCenterItem());
        // With four items and start 1 the offset is −0.25, so the slider stands at 0.5 + 0.25 =
        // 0.75.
        Assert.Equal(0.5f - offsets[centre], view.curHorizontalValue, 5);
        Assert.Equal(100f * count, view.totalHorizontalWidth);
        Assert.Equal(centre, view.getCurCenterItemIndexInFirstInputList());
        // Set-up places the items at once; only later moves are animated.
        Assert.False(view.enableLerpTween);
    }

    [Fact]
    public void ButtonsWrapAndAMoveTakesOneCurveStepPerItemInXOrder()
    {
        (EnhanceScrollView view, SceneObject[] items) = MakeUICarousel("c", 5, start: 4);
        // Item 4 has offset 0.4, so the slider starts at 0.5 − 0.4 = 0.1.
        float start = view.curHorizontalValue;
        view.OnBtnRightClick();
        // Right of the last item comes the first. The new centre item is known as soon as the move
        // starts, before any frame has passed.
        Assert.Same(Item(items[0]), view.getCurCenterItem());
        Assert.False(view.canSelect);

        // During a move nothing else is taken.
        view.OnBtnRightClick();
        view.SetHorizontalTargetItemIndex(items[2]);
        Assert.Same(Item(items[0]), view.getCurCenterItem());
        Step(10);
        Assert.True(view.canSelect);
        Assert.Equal(Peak, items[0].Transform.LocalScale.X, 4);

        view.OnBtnLeftClick();
        Assert.Same(Item(items[4]), view.getCurCenterItem());
        Step(10);
        // One step right and one step left cancel out, so the slider returns to 0.1 without having
        // gained or lost a whole turn.
        Assert.Equal(start, view.curHorizontalValue, 4);

        // Two items right of the centre in x order (item 1 has come round to the right): two curve steps down; the
        // current centre changes nothing.
        view.SetHorizontalTargetItemIndex(Item(items[1]));
        // The slider holds the target already, before the first frame: 0.1 − 2 × 0.2 = −0.3. Item
        // 1 with offset −0.2 then stands at −0.5, which the loop maps to 0.5.
        Assert.Equal(start - 2 * view.curveStep, view.curHorizontalValue, 4);
        Step(10);
        float settled = view.curHorizontalValue;
        view.SetHorizontalTargetItemIndex(Item(items[1]));
        Assert.True(view.canSelect);
        Assert.Equal(settled, view.curHorizontalValue);
    }

    [Fact]
    public void DragEndSnapsByTheWholeAndFractionalPartsOfTheSlider()
    {
        (EnhanceScrollView view, SceneObject[] items) = MakeUICarousel("c", 5);
        view.OnDragEnhanceViewMove(Vector2.Zero); // no horizontal delta: nothing
        Assert.Equal(0.5f, view.curHorizontalValue);

        // Outside 0 to 1, to show that the snap keeps the whole turns: 1 is set aside, 0.3 picks
        // the item, and the 1 is put back into the target.
        view.curHorizontalValue = -1.3f;
        view.OnDragEnhanceViewEnd();
        // frac 0.3 against |−0.5 − offset|: the item at −0.2 fits exactly.
        Assert.Same(Item(items[1]), view.getCurCenterItem());
        Assert.Equal(-0.5f + 0.2f - 1f, view.curHorizontalValue, 5);
        // The animation runs from the value at release. Here that equals the target, yet the move
        // still counts as running, so selection is blocked.
        Assert.Equal(-1.3f, view.tweenStartValue);
        Assert.False(view.canSelect);

        // Equally near (offsets −0.25 and 0 at 0.625): the earlier item wins.
        (EnhanceScrollView four, SceneObject[] fourItems) = MakeUICarousel("four", 4);
        // Item 1 is centred at 0.75 and item 2 at 0.5, each 0.125 away from this value.
        four.curHorizontalValue = 0.625f;
        four.OnDragEnhanceViewEnd();
        Assert.Same(Item(fourItems[1]), four.getCurCenterItem());
        Assert.Equal(0.75f, four.curHorizontalValue, 5);
    }

    [Fact]
    public void WorldInputDragsItemsThroughTheirCollidersOnlyOnceATouchMoves()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = cameraObject.AddComponent<Camera>()!;
        var root = new SceneObject("world carousel");
        EnhanceScrollView view = Configure(root.AddComponent<EnhanceScrollView>()!, InputSystemType.WorldInput, 2);
        // Has to be set before set-up, which adds the drag controller; without a camera no
        // controller is added.
        view.sourceCamera = camera;
        var items = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The controller casts rays only against the UI layer, as its mask below shows, so
            // items on another layer could not be grabbed.
            items[i] = new SceneObject("item " + i) { Layer = Layers.UI };
            items[i].Transform.SetParent(root.Transform, false);
            items[i].AddComponent<BoxCollider>();
            items[i].AddComponent<DragEnhanceView>();
            items[i].AddComponent<EnhanceItem>();
        }
        view.initEnhanceScrollViewByLua(new ArrayList(items), 2);
        EnhanceScrollViewDragController controller = root.GetComponent<EnhanceScrollViewDragController>()!;
        Assert.Equal(1 << Layers.UI, controller.layerMask);
        Step();

        // Replaces the touch list with this one touch and runs a frame. The touch stays in the
        // list until the next call or until it is cleared.
        void Touch(TouchPhase phase, Vector2 at, Vector2 delta)
        {
            Input.Touches = [new Touch { Position = at, DeltaPosition = delta, Phase = phase }];
            Step();
        }

        // A touch that never moves sends nothing, not even the end.
        var centre = new Vector2(640, 360);
        Touch(TouchPhase.Began, centre, Vector2.Zero);
        Assert.Same(items[2], controller.dragTarget);
        Touch(TouchPhase.Moved, centre, Vector2.Zero);
        Touch(TouchPhase.Stationary, centre, Vector2.Zero);
        Touch(TouchPhase.Ended, centre, Vector2.Zero);
        Assert.Equal((0.5f, false), (view.curHorizontalValue, view.enableLerpTween));
        Assert.Null(controller.dragTarget);

        Touch(TouchPhase.Began, centre, Vector2.Zero);
        // Five moves of 50 pixels add up to 250, and the slider goes from 0.5 to 0.75, or 0.001
        // per pixel.
        for (int i = 1; i <= 5; i++)
            Touch(TouchPhase.Moved, centre + new Vector2(50 * i, 0), new Vector2(50, 0));
        Assert.Equal(0.75f, view.curHorizontalValue, 4);
        Touch(TouchPhase.Ended, centre + new Vector2(250, 0), Vector2.Zero);
        Assert.True(view.enableLerpTween);
        // Cleared first, so that the ended touch is not read again in each of the frames that let
        // the snap finish.
        Input.Touches = [];
        Step(10);
        // At 0.75 item 1 stands at 0.55, the nearest to the centre.
        Assert.Same(Item(items[1]), view.getCurCenterItem());
        Assert.Equal(Peak, items[1].Transform.LocalScale.X, 4);

        // Outside every collider: no target, the gesture is ignored.
        Touch(TouchPhase.Began, new Vector2(5, 5), Vector2.Zero);
        Assert.Null(controller.dragTarget);
        // An x of −1 lies outside the screen, and the ray cast answers null instead of failing.
        Assert.Null(controller.RayCast(camera, new Vector3(-1, 360, 0)));
    }

    [Fact]
    public void WorldInputWithoutACameraStillWorksByButtons()
    {
        (EnhanceScrollView view, SceneObject[] items) = MakeUICarousel("c", 3);
        view.inputType = InputSystemType.WorldInput;
        // Drag set-up runs again under the changed input type. The missing camera is logged and
        // the method returns normally, which leaves the buttons usable.
        view.EnableDrag(true);
        Assert.Null(view.SceneObject.GetComponent<EnhanceScrollViewDragController>());
        Assert.Contains(LogLines(), l => l.EndsWith("## Source Camera for drag scroll view is null ##", StringComparison.Ordinal));
        view.OnBtnRightClick();
        Assert.Same(Item(items[2]), view.getCurCenterItem());
    }
}
