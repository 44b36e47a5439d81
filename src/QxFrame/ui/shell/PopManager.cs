using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame;

/// <summary>
/// The pop-up manager of one owner: the system manager has one for system dialogs, and each stage its own. It keeps the
/// open pop-ups in order (by priority, then by order of addition; the last is the top one) and looks after what depends
/// on that order: the layout objects' sibling order and depth, the blurred or translucent background behind a new
/// pop-up, hiding the owning stage behind a blurred pop-up, hiding the pop-ups a newer one covers, closing the top pop-up
/// on a touch outside its content, and uncovering the next one when the top one goes. Main thread only.
/// </summary>
public class PopManager
{
    private readonly List<PopLayout> popList = new();
    private SceneObject? _blurBG;
    private bool _blurTouchRegistered;

    /// <summary>Called with the pop-up that became the top one.</summary>
    public Action<PopLayout>? PopToTopCallBack;

    /// <summary>Called with each pop-up added.</summary>
    public Action<PopLayout>? NotifyAddPopLayout;

    /// <summary>Called with each pop-up removed (also one that was not in the list).</summary>
    public Action<PopLayout>? NotifyRemovePopLayout;

    /// <summary>Called when the last pop-up has gone.</summary>
    public Action? PopEmptyCallBack;

    /// <summary>Whether the owning stage is shown, as far as this manager knows; true at first.</summary>
    protected bool _curStageShowState = true;

    /// <summary>Hides the owning stage's scene; set by the stage once it has loaded.</summary>
    public Action? HideCurStageDelegate;

    /// <summary>Shows the owning stage's scene again; set by the stage once it has loaded.</summary>
    public Action? ShowCurStageDelegate;

    /// <summary>Whether pop-ups may have a blurred background; true.</summary>
    public bool isOpenBlur = true;

    /// <summary>The blur component on the blur background object; none while the object has none.</summary>
    public IBlurBackground? blur;

    /// <summary>The transform under which the pop-ups and the blur background live; none until <see cref="Initialize"/>.</summary>
    public Transform? PopRoot { get; private set; }

    /// <summary>The blur background object, shared by this manager's pop-ups; none until it has loaded.</summary>
    public SceneObject? BlurBG
    {
        get => EngineObject.IsAlive(_blurBG) ? _blurBG : null;
        set
        {
            _blurBG = value;
            _blurTouchRegistered = false;
        }
    }

    /// <summary>Whether the owning stage is shown, as far as this manager knows.</summary>
    public bool CurStageShowState => _curStageShowState;

    /// <summary>Keeps <paramref name="rootTransform"/> as the pop-up root and, with blur on, starts loading the blur background once.</summary>
    public virtual void Initialize(Transform? rootTransform)
    {
        PopRoot = rootTransform;
        if (isOpenBlur && BlurBG is null && rootTransform is not null)
            BlurBackGroundUtil.LoadBlurPrefab(this);
    }

    #region Queries

    /// <summary>The open pop-ups, bottom first.</summary>
    public IReadOnlyList<PopLayout> getPanelList() => popList;

    /// <summary>The number of open pop-ups.</summary>
    public int getPopCount() => popList.Count;

    /// <summary>The number of open pop-ups.</summary>
    public int GetPoplayoutCount() => popList.Count;

    /// <summary>The top pop-up, or none.</summary>
    public PopLayout? GetTopPopLayout() => popList.Count > 0 ? popList[^1] : null;

    /// <summary>Whether this very pop-up is open here.</summary>
    public bool HasPopPanel(PopLayout? panel) => panel is not null && popList.Contains(panel);

    /// <summary>The lowest open pop-up whose run-time type is exactly <paramref name="popType"/>, or none.</summary>
    public PopLayout? GetPopLayoutByType(Type? popType) => popList.Find(p => p.GetType() == popType);

    /// <summary>The lowest open pop-up named <paramref name="name"/>, or none.</summary>
    public PopLayout? FindFirstPopLayoutByName(string? name) => popList.Find(p => p.Name == name);

    /// <summary>Where a pop-up of <paramref name="priority"/> goes: above every one of equal or lower priority.</summary>
    public int PriorityToLayoutIndex(int priority)
    {
        for (int i = popList.Count - 1; i >= 0; i--)
            if (popList[i].priority <= priority)
                return i + 1;
        return 0;
    }

    #endregion

    #region Adding and removing

    /// <summary>
    /// Inserts <paramref name="popLayout"/> by its priority, orders and spaces the layout objects, gives it its
    /// background, tells <see cref="PopToTopCallBack"/> when it is on top, hides the stage behind a blurred background,
    /// and tells <see cref="NotifyAddPopLayout"/>. Returns its argument.
    /// </summary>
    public PopLayout AddPopPanel(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        int i = PriorityToLayoutIndex(popLayout.priority);
        popList.Insert(i, popLayout);
        popLayout.SetLayoutSiblingIndex(i);
        ApplyDepthOffsets();
        OnPopLayoutAdded(popLayout);
        NotifyAddPopLayout?.Invoke(popLayout);
        return popLayout;
    }

    private void OnPopLayoutAdded(PopLayout popLayout)
    {
        CreateBackgroundMask(popLayout);
        if (GetTopPopLayout() == popLayout)
            PopToTopCallBack?.Invoke(popLayout);
        if (isOpenBlur && _curStageShowState && popLayout.HasBlur)
        {
            HideCurStageDelegate?.Invoke();
            _curStageShowState = false;
        }
    }

    // A blur needs the loaded blur background: without it a pop-up that asked for blur gets the alpha mask, and only a
    // real blur (a background with a blur component) hides the stage behind it.
    private void CreateBackgroundMask(PopLayout popLayout)
    {
        SceneObject? blurBG = BlurBG;
        if (isOpenBlur && popLayout.isBlurBackGround && blurBG is not null)
        {
            BlurBackGroundUtil.CreateBlurMask(blurBG, popList, popLayout, this);
            popLayout.HasBlur = blurBG.GetComponent<IBlurBackground>() is not null;
            if (!_blurTouchRegistered)
            {
                // The background is shared by all this manager's pop-ups: one listener serves them all.
                UIEventListenerMgr.RegisterEventListener<PointerClickListener>(blurBG, OnMaskTouched);
                _blurTouchRegistered = true;
            }
        }
        else if (popLayout.isAlphaMask)
        {
            AlphaBackGroundUtil.CreateAlphaMask(popLayout, popList.Count);
            UIEventListenerMgr.RegisterEventListener<PointerDownListener>(popLayout.layoutObject, OnMaskTouched);
        }
    }

    private void OnMaskTouched(SceneObject go, BaseEventData eventData) => TouchOutOfBounds(eventData);

    /// <summary>
    /// Takes <paramref name="popLayout"/> out: its layout object is hidden, destroyed and its hide callback run, the blur
    /// moves below the highest remaining blurred pop-up, and the new top one is uncovered (<see cref="PopToTopCallBack"/>),
    /// or <see cref="PopEmptyCallBack"/> runs when none remains. The stage is shown again when no loaded blurred pop-up
    /// remains. <see cref="NotifyRemovePopLayout"/> is called in any case.
    /// </summary>
    public void RemovePopPanel(PopLayout? popLayout)
    {
        if (popLayout is null)
            return;
        if (popList.Contains(popLayout))
        {
            bool blurred = popLayout.isBlurBackGround;
            if (EngineObject.IsAlive(popLayout.layoutObject))
                // Detached at once, so the siblings' order is right before the deferred destruction.
                popLayout.layoutObject.Transform.SetParent(null, false);
            popList.Remove(popLayout);
            popLayout.OnFakeHide();
            popLayout.OnHideCB?.Invoke();
            if (EngineObject.IsAlive(popLayout.layoutObject))
                EngineObject.Destroy(popLayout.layoutObject);
            if (blurred && isOpenBlur)
                BlurBackGroundUtil.RemoveBlurMask(BlurBG, popList, this);
            ApplyDepthOffsets();
            if (popList.Count == 0)
            {
                PopEmptyCallBack?.Invoke();
            }
            else
            {
                PopLayout top = popList[^1];
                if (EngineObject.IsAlive(top.layoutObject))
                {
                    top.OnFakeShow();
                    top.OnZOrderChanged(true);
                    top.OnShowCB?.Invoke();
                }
                PopToTopCallBack?.Invoke(top);
            }
            if (!_curStageShowState && !popList.Exists(p => p.HasBlur && p.IsInited))
            {
                ShowCurStageDelegate?.Invoke();
                _curStageShowState = true;
            }
        }
        NotifyRemovePopLayout?.Invoke(popLayout);
    }

    /// <summary>Disposes every pop-up, the last first; a dispose that throws is logged and the others still go.</summary>
    public void RemoveAllDialog()
    {
        for (int i = popList.Count - 1; i >= 0; i--)
        {
            if (i >= popList.Count)
                continue;
            try
            {
                popList[i].Dispose();
            }
            catch (Exception e)
            {
                Diagnostic.Error("PopManager.RemoveAllDialog: a pop-up's dispose failed: " + e, true);
            }
        }
    }

    // Each pop-up stands back by the depths of those below it, counted from where it was shown, so repeated additions
    // and removals never add up.
    private void ApplyDepthOffsets()
    {
        if (!popList.Exists(p => p.Depth != 0))
            return;
        float sum = 0;
        foreach (PopLayout p in popList)
        {
            p.SetDepthOffset(sum);
            sum += p.Depth;
        }
    }

    #endregion

    #region Covering and touches

    /// <summary>Covers the pop-ups below the top one: those that hide for new dialogs are hidden; each is told it is not on top.</summary>
    public void HandPreDialogState()
    {
        if (popList.Count < 2)
            return;
        for (int i = popList.Count - 2; i >= 0; i--)
        {
            PopLayout p = popList[i];
            if (p.HideWhenNewDialog)
            {
                if (!p.isFakeHide)
                {
                    p.OnFakeHide();
                    p.OnHideCB?.Invoke();
                }
                else if (EngineObject.IsAlive(p.contentObject) && p.contentObject.ActiveSelf)
                {
                    p.contentObject.SetActive(false);
                    p.OnHideCB?.Invoke();
                }
            }
            p.OnZOrderChanged(false);
        }
    }

    /// <summary>A press on a background: closes the top pop-up when it is not modal and the press lies outside its content.</summary>
    public void TouchOutOfBounds(BaseEventData? eventData)
    {
        if (eventData is not PointerEventData pointer || popList.Count == 0)
            return;
        PopLayout top = popList[^1];
        if (top.mode)
            return;
        SceneObject? target = EngineObject.IsAlive(top.contentObject) ? top.contentObject
            : EngineObject.IsAlive(top.layoutObject) ? top.layoutObject : null;
        if (target?.RectTransform is not { } rect)
            return;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rect, pointer.Position, pointer.PressEventCamera))
            top.DisposeOutTouch();
    }

    #endregion
}
