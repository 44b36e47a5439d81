using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using QxFrame;
using Log = QxFrame.Log;

namespace QxPlugins;

/// <summary>
/// A horizontal carousel: every item's x, scale and drawing order follow three curves evaluated at the slider value
/// (<see cref="curHorizontalValue"/>) plus the item's offset, so the item whose curve argument is 0.5 stands in the
/// middle. The centre changes by a short linear move of the slider (buttons, a click on an item), or by dragging (the
/// slider follows the drag and snaps to the nearest item when it ends); <see cref="updateCallBack"/> runs when a move
/// has finished.
/// </summary>
/// <remarks>
/// <para>Scripts hand the items over with <see cref="initEnhanceScrollViewByLua"/>, which sets the carousel up. For a
/// carousel that turns round, give the curves looping wrap modes: arguments leave 0..1 as the slider moves.</para>
/// <para>Each item steers the carousel that set it up; <see cref="GetInstance"/> is the carousel created last. An empty
/// item list sets up to an idle carousel. Main thread only.</para>
/// </remarks>
public class EnhanceScrollView : QxBehaviour
{
    private static EnhanceScrollView? instance;

    #region Settings

    public InputSystemType inputType = InputSystemType.WorldInput;

    /// <summary>Item scale as a function of the curve argument.</summary>
    public Curve scaleCurve = new();

    /// <summary>Item x as a fraction of <see cref="totalHorizontalWidth"/>.</summary>
    public Curve positionCurve = new();

    /// <summary>Item drawing order as a fraction of the item count.</summary>
    public Curve depthCurve = new(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0, 0, 0));

    /// <summary>Index in the item list of the item centred at set-up.</summary>
    public int startCenterIndex;

    /// <summary>Width per item; <see cref="totalHorizontalWidth"/> is recomputed from it at set-up.</summary>
    public float cellWidth = 10;

    /// <summary>Multiplier of the position curve; cell width × item count after set-up.</summary>
    public float totalHorizontalWidth = 500;

    /// <summary>Local y of every item.</summary>
    public float yFixedPositionValue = 46;

    /// <summary>Seconds of a move.</summary>
    public float lerpDuration = 0.2f;

    /// <summary>Passed to the items' depth step.</summary>
    public int depthFactor = 5;

    /// <summary>Subtracted from every item x.</summary>
    public int moveOffset;

    /// <summary>Camera through which <see cref="InputSystemType.WorldInput"/> drags are ray-cast.</summary>
    public Camera? sourceCamera;

    /// <summary>The items, in input order.</summary>
    public List<EnhanceItem?> listEnhanceItems = new();

    /// <summary>Slider change per unit of horizontal drag.</summary>
    public float factor = 0.001f;

    #endregion

    #region State

    /// <summary>Seconds elapsed in the running move.</summary>
    [NonSerialized] public float tweenElapsed;

    /// <summary>Default centre index, (count − 1) / 2.</summary>
    [NonSerialized] public int middleIndex;

    /// <summary>A move is running; the frame step advances it.</summary>
    [NonSerialized] public bool enableLerpTween = true;

    [NonSerialized] public EnhanceItem? curCenterItem;
    [NonSerialized] public EnhanceItem? lastCenterItem;

    /// <summary>Selection changes by button or click are accepted (false while a move runs).</summary>
    [NonSerialized] public bool canSelect = true;

    /// <summary>Curve distance between neighbouring items: 1 / count to four decimals.</summary>
    [NonSerialized] public float curveStep = 0.2f;

    /// <summary>Slider value at which the running move started.</summary>
    [NonSerialized] public float tweenStartValue = 0.1f;

    /// <summary>The slider value; during a move, its target.</summary>
    [NonSerialized] public float curHorizontalValue = 0.5f;

    [NonSerialized] public EnhanceScrollViewDragController? dragController;

    /// <summary>The items re-sorted by local x.</summary>
    [NonSerialized] public List<EnhanceItem> sortedItems = new();

    [NonSerialized] public Image? currentImage;

    /// <summary>Called when a move finishes.</summary>
    [NonSerialized] public Action? updateCallBack;

    private static readonly Comparison<EnhanceItem> s_sortPosition = SortPosition;

    /// <summary>The carousel created last.</summary>
    public static EnhanceScrollView? GetInstance => instance;

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (enableLerpTween)
            TweenViewToTarget();
    }

    #endregion

    #region Set-up

    /// <summary>
    /// The scripts' entry: the items are the <see cref="EnhanceItem"/>s of the scene objects of <paramref name="arr_eiList"/>
    /// in order (objects without one, empty and destroyed entries are skipped), centred on item <paramref name="startIndex"/>;
    /// then the carousel sets up.
    /// </summary>
    /// <exception cref="InvalidCastException">An element is not a scene object.</exception>
    public void initEnhanceScrollViewByLua(IList arr_eiList, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(arr_eiList);
        var items = new List<EnhanceItem?>(arr_eiList.Count);
        foreach (object? element in arr_eiList)
        {
            var so = (SceneObject?)element;
            if (EngineObject.IsAlive(so) && so.GetComponent<EnhanceItem>() is { } item)
                items.Add(item);
        }
        listEnhanceItems = items;
        startCenterIndex = startIndex;
        SetupItems();
    }

    /// <summary>Stores the items and the start index only; the set-up runs from <see cref="initEnhanceScrollViewByLua"/>.</summary>
    public void initEnhanceScrollView(List<EnhanceItem?> _listItems, int startIndex)
    {
        listEnhanceItems = _listItems ?? new List<EnhanceItem?>();
        startCenterIndex = startIndex;
    }

    private void SetupItems()
    {
        // Entries a template left empty or that died since cannot be laid out.
        listEnhanceItems.RemoveAll(i => !EngineObject.IsAlive(i));
        int count = listEnhanceItems.Count;
        canSelect = true;
        curveStep = count == 0 ? 0 : (int)MathF.Round(10000f / count) * 0.0001f;
        middleIndex = (count - 1) / 2;
        for (int i = count - 1; i >= 0; i--)
        {
            EnhanceItem item = listEnhanceItems[i]!;
            item.CurveOffSetIndex = i;
            item.CenterOffSet = curveStep * (middleIndex + i - (count - 1));
            item.SetSelectState(false);
            item.Owner = this;
            if (inputType == InputSystemType.UIEventInput)
            {
                if (item.GetComponent<UDragEnhanceView>() is { } uiDrag)
                    uiDrag.SetScrollView(this);
            }
            else if (item.GetComponent<DragEnhanceView>() is { } drag)
            {
                drag.SetScrollView(this);
            }
        }
        if (count > 0 && (startCenterIndex < 0 || startCenterIndex >= count))
        {
            Log.Error("## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##");
            startCenterIndex = middleIndex;
        }
        Log.Info("EnhanceScrollView.startCenterIndex = " + startCenterIndex);
        sortedItems = new List<EnhanceItem>(listEnhanceItems!);
        totalHorizontalWidth = cellWidth * count;
        if (EngineObject.IsAlive(lastCenterItem) && lastCenterItem.Owner != this)
            lastCenterItem = null;
        if (count > 0)
        {
            curCenterItem = listEnhanceItems[startCenterIndex];
            curHorizontalValue = 0.5f - curCenterItem!.CenterOffSet;
        }
        else
        {
            // Nothing to centre: an idle carousel at the middle of its curves.
            curCenterItem = null;
            lastCenterItem = null;
            curHorizontalValue = 0.5f;
        }
        MoveToValue(0, curHorizontalValue, false);
        EnableDrag(true);
    }

    #endregion

    #region Layout and moves

    /// <summary>Lays every item out for slider value <paramref name="fValue"/>.</summary>
    public void UpdateEnhanceScrollView(float fValue)
    {
        int count = listEnhanceItems.Count;
        foreach (EnhanceItem? item in listEnhanceItems)
        {
            if (!EngineObject.IsAlive(item))
                continue;
            float x = GetXPosValue(fValue, item.CenterOffSet);
            float a = item.CenterOffSet + fValue;
            float scale = scaleCurve.Evaluate(a);
            float depth = depthCurve.Evaluate(a);
            item.UpdateScrollViewItems(x - moveOffset, depth, depthFactor, count, yFixedPositionValue, scale);
        }
    }

    // Runs per item per frame of a move: it logs nothing.
    private float GetXPosValue(float sliderValue, float added) => positionCurve.Evaluate(added + sliderValue) * totalHorizontalWidth;

    private void MoveToValue(float originValue, float targetValue, bool needTween)
    {
        if (needTween)
        {
            tweenStartValue = originValue;
            curHorizontalValue = targetValue;
            tweenElapsed = 0;
        }
        else
        {
            SortItemsByPosition();
            tweenStartValue = targetValue;
            UpdateEnhanceScrollView(targetValue);
            OnTweenOver();
        }
        enableLerpTween = needTween;
    }

    private void TweenViewToTarget()
    {
        tweenElapsed = MathF.Min(tweenElapsed + Time.DeltaTime, lerpDuration);
        float t = lerpDuration > 0 ? Math.Clamp(tweenElapsed / lerpDuration, 0, 1) : 1;
        UpdateEnhanceScrollView(tweenStartValue + (curHorizontalValue - tweenStartValue) * t);
        if (tweenElapsed < lerpDuration)
            return;
        enableLerpTween = false;
        canSelect = true;
        OnTweenOver();
        if (updateCallBack is { } callback)
        {
            Log.Info("call updateCallBack() 2");
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    private void OnTweenOver()
    {
        Log.Info("EnhanceScrollView::OnTweenOver() called!");
        // Every item but the centre goes grey, not only the last centre: a drag released on the side item it started on
        // also clicks it, so the centre changes twice before the snap ends and the centre before both would stay lit.
        foreach (EnhanceItem? item in listEnhanceItems)
        {
            if (item != curCenterItem && EngineObject.IsAlive(item))
                item.SetSelectState(false);
        }
        if (EngineObject.IsAlive(lastCenterItem) && lastCenterItem != curCenterItem && !listEnhanceItems.Contains(lastCenterItem))
            lastCenterItem.SetSelectState(false);
        if (EngineObject.IsAlive(curCenterItem))
        {
            curCenterItem.SetSelectState(true);
            currentImage = EnhanceItem.CurrentImage;
        }
    }

    /// <summary>Orders two items by local x, ascending.</summary>
    public static int SortPosition(EnhanceItem a, EnhanceItem b) => a.Transform.LocalPosition.X.CompareTo(b.Transform.LocalPosition.X);

    private void SortItemsByPosition()
    {
        sortedItems.RemoveAll(i => !EngineObject.IsAlive(i));
        sortedItems.Sort(s_sortPosition);
        for (int i = 0; i < sortedItems.Count; i++)
            sortedItems[i].RealIndex = i;
    }

    private int CountStepsBetween(EnhanceItem? from, EnhanceItem to)
    {
        SortItemsByPosition();
        return from is null ? 0 : Math.Abs(Math.Abs(to.RealIndex) - Math.Abs(from.RealIndex));
    }

    #endregion

    #region Selection

    /// <summary>Moves to the next item in list order, wrapping past the last to the first.</summary>
    public void OnBtnRightClick()
    {
        if (!canSelect || !EngineObject.IsAlive(curCenterItem) || listEnhanceItems.Count == 0)
            return;
        int target = curCenterItem.CurveOffSetIndex + 1;
        if (target > listEnhanceItems.Count - 1)
            target = 0;
        SetHorizontalTargetItemIndex(listEnhanceItems[target]);
    }

    /// <summary>Moves to the previous item in list order, wrapping below the first to the last.</summary>
    public void OnBtnLeftClick()
    {
        if (!canSelect || !EngineObject.IsAlive(curCenterItem) || listEnhanceItems.Count == 0)
            return;
        int target = curCenterItem.CurveOffSetIndex - 1;
        if (target < 0)
            target = listEnhanceItems.Count - 1;
        SetHorizontalTargetItemIndex(listEnhanceItems[target]);
    }

    /// <summary>Moves <paramref name="clickItem"/>'s item to the centre; nothing when it has none.</summary>
    public void SetHorizontalTargetItemIndex(SceneObject? clickItem)
    {
        Log.Info("EnhanceScrollView::SetHorizontalTargetItemIndex(SceneObject clickItem) called!");
        if (EngineObject.IsAlive(clickItem) && clickItem.GetComponent<EnhanceItem>() is { } item)
            MoveToItem(item);
    }

    /// <summary>
    /// Moves <paramref name="selectItem"/> to the centre by a move of <see cref="lerpDuration"/>; nothing during a move, for
    /// the current centre item or for an item that is not this carousel's.
    /// </summary>
    public void SetHorizontalTargetItemIndex(EnhanceItem? selectItem)
    {
        Log.Info("EnhanceScrollView::SetHorizontalTargetItemIndex(EnhanceItem selectItem) called!");
        MoveToItem(selectItem);
    }

    private void MoveToItem(EnhanceItem? item)
    {
        if (!canSelect || item == curCenterItem || !EngineObject.IsAlive(item) || !listEnhanceItems.Contains(item))
            return;
        canSelect = false;
        lastCenterItem = curCenterItem;
        curCenterItem = item;
        float centerX = positionCurve.Evaluate(0.5f) * totalHorizontalWidth - moveOffset;
        int steps = CountStepsBetween(lastCenterItem, item);
        float delta = curveStep * steps;
        // An item right of the centre comes in from the right: the slider goes down.
        if (item.Transform.LocalPosition.X > centerX)
            delta = -delta;
        tweenElapsed = 0;
        enableLerpTween = true;
        tweenStartValue = curHorizontalValue;
        curHorizontalValue += delta;
    }

    /// <summary>Stops a running move where it is; <see cref="canSelect"/> keeps its value.</summary>
    public void DisableLerpTween() => enableLerpTween = false;

    public EnhanceItem? getCurCenterItem() => curCenterItem;

    /// <summary>The index of the centre item in the item list (the item count when it is absent); logged.</summary>
    public int getCurCenterItemIndexInFirstInputList()
    {
        int index = 0;
        while (index < listEnhanceItems.Count && listEnhanceItems[index] != curCenterItem)
            index++;
        Log.Info("EnhanceScrollView::getCurCenterItemIndexInFirstInputList(), center index = " + index);
        return index;
    }

    public void setAction(Action? callback) => updateCallBack = callback;

    public void SetCurrentImage(Image? image) => currentImage = image;

    public Image? GetCurrentImage() => currentImage;

    #endregion

    #region Dragging

    /// <summary>A drag step: the slider follows <paramref name="delta"/>.x × <see cref="factor"/> at once (no move).</summary>
    public void OnDragEnhanceViewMove(System.Numerics.Vector2 delta)
    {
        Log.Info("EnhanceScrollView::OnDragEnhanceViewMove() called");
        if (delta.X == 0)
            return;
        curHorizontalValue += factor * delta.X;
        MoveToValue(0, curHorizontalValue, false);
    }

    /// <summary>The drag's end: a move snaps the item nearest the centre (the first in list order on ties) into it.</summary>
    public void OnDragEnhanceViewEnd()
    {
        Log.Info("EnhanceScrollView::OnDragEnhanceViewEnd() called");
        float v = curHorizontalValue;
        float whole = MathF.Truncate(v);
        float frac = MathF.Abs(v - whole);
        float half = v < 0 ? -0.5f : 0.5f;
        EnhanceItem? chosen = null;
        float best = float.MaxValue;
        foreach (EnhanceItem? item in listEnhanceItems)
        {
            if (!EngineObject.IsAlive(item))
                continue;
            float d = MathF.Abs(frac - MathF.Abs(half - item.CenterOffSet));
            if (d < best)
            {
                best = d;
                chosen = item;
            }
        }
        if (chosen is null)
            return;
        tweenStartValue = v;
        lastCenterItem = curCenterItem;
        curCenterItem = chosen;
        tweenElapsed = 0;
        curHorizontalValue = half - chosen.CenterOffSet + whole;
        enableLerpTween = true;
        canSelect = false;
    }

    /// <summary>
    /// Turns the touch drag controller on (for <see cref="InputSystemType.WorldInput"/>; it needs <see cref="sourceCamera"/>)
    /// or off. UI input needs nothing: the items' own pointer components carry the drag.
    /// </summary>
    public void EnableDrag(bool isEnabled)
    {
        if (!isEnabled)
        {
            if (dragController is not null)
                dragController.Enabled = false;
            return;
        }
        if (inputType == InputSystemType.UIEventInput)
            return;
        if (sourceCamera is null)
        {
            Log.Error("## Source Camera for drag scroll view is null ##");
            return;
        }
        if (dragController is null)
            dragController = SceneObject.AddComponent<EnhanceScrollViewDragController>();
        dragController!.Enabled = true;
        dragController.SetTargetCameraAndMask(sourceCamera, 1 << (Layers.NameToLayer("UI") % 32));
    }

    #endregion
}
