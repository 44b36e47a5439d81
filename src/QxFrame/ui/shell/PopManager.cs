using Engine;

namespace QxFrame;

/// <summary>
/// The pop-up manager of one owner: the system manager has one for system dialogs, and each stage its own. It keeps the
/// root under which its pop-ups live, the list of open pop-ups (bottom first), and the owner's callbacks that hide the
/// owning stage behind a blurred pop-up and show it again. Main thread only.
/// </summary>
// Provisional(ui/shell): adding, removing and closing all pop-ups are here; priorities and sibling order, covering and
// uncovering, outside touches and the masks come with the rest of the pop-up manager. Provisional(ui/widgets): the
// blurred background (loaded by Initialize, pointed at the scene camera) comes with the blur widgets.
public class PopManager
{
    private readonly List<PopLayout> popList = new();

    /// <summary>Whether the owning stage is shown, as far as this manager knows; true at first.</summary>
    protected bool _curStageShowState = true;

    /// <summary>Called with each pop-up added.</summary>
    public Action<PopLayout>? NotifyAddPopLayout;

    /// <summary>Called with each pop-up removed (also one that was not in the list).</summary>
    public Action<PopLayout>? NotifyRemovePopLayout;

    /// <summary>Hides the owning stage's scene; set by the stage once it has loaded.</summary>
    public Action? HideCurStageDelegate;

    /// <summary>Shows the owning stage's scene again; set by the stage once it has loaded.</summary>
    public Action? ShowCurStageDelegate;

    /// <summary>Called when the last pop-up has gone.</summary>
    public Action? PopEmptyCallBack;

    /// <summary>Whether pop-ups may ask for a blurred background; true.</summary>
    public bool isOpenBlur = true;

    /// <summary>The transform under which the pop-ups live; none until <see cref="Initialize"/>.</summary>
    public Transform? PopRoot { get; private set; }

    /// <summary>Keeps <paramref name="rootTransform"/> as the pop-up root.</summary>
    public virtual void Initialize(Transform? rootTransform) => PopRoot = rootTransform;

    /// <summary>The open pop-ups, bottom first.</summary>
    public IReadOnlyList<PopLayout> getPanelList() => popList;

    /// <summary>The number of open pop-ups.</summary>
    public int getPopCount() => popList.Count;

    /// <summary>The top pop-up, or none.</summary>
    public PopLayout? GetTopPopLayout() => popList.Count > 0 ? popList[^1] : null;

    /// <summary>Whether this very pop-up is open here.</summary>
    public bool HasPopPanel(PopLayout? panel) => panel is not null && popList.Contains(panel);

    /// <summary>
    /// Puts <paramref name="popLayout"/> on top. A pop-up that asks for blur, while blurring is on and the stage is shown,
    /// hides the stage (<see cref="HideCurStageDelegate"/>). Returns its argument.
    /// </summary>
    public PopLayout AddPopPanel(PopLayout popLayout)
    {
        ArgumentNullException.ThrowIfNull(popLayout);
        popList.Add(popLayout);
        if (isOpenBlur && popLayout.isBlurBackGround && _curStageShowState)
        {
            _curStageShowState = false;
            HideCurStageDelegate?.Invoke();
        }
        NotifyAddPopLayout?.Invoke(popLayout);
        return popLayout;
    }

    /// <summary>
    /// Takes <paramref name="popLayout"/> out and destroys its layout object. When no pop-up that asks for blur remains,
    /// a stage hidden behind one is shown again (<see cref="ShowCurStageDelegate"/>); when none remains at all,
    /// <see cref="PopEmptyCallBack"/> runs. <see cref="NotifyRemovePopLayout"/> is called in any case.
    /// </summary>
    public void RemovePopPanel(PopLayout? popLayout)
    {
        if (popLayout is null)
            return;
        if (popList.Remove(popLayout))
        {
            if (EngineObject.IsAlive(popLayout.layoutObject))
            {
                // Detached at once, so the siblings' order is right before the deferred destruction.
                popLayout.layoutObject.Transform.SetParent(null, false);
                EngineObject.Destroy(popLayout.layoutObject);
            }
            if (popList.Count == 0)
                PopEmptyCallBack?.Invoke();
            if (!_curStageShowState && !popList.Exists(p => p.isBlurBackGround))
            {
                _curStageShowState = true;
                ShowCurStageDelegate?.Invoke();
            }
        }
        NotifyRemovePopLayout?.Invoke(popLayout);
    }

    /// <summary>Disposes every pop-up, the last first; one whose dispose throws is passed over.</summary>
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
            catch (Exception)
            {
                // One pop-up's broken teardown must not keep the others open.
            }
        }
    }
}
