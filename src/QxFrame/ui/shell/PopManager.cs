using Engine;

namespace QxFrame;

/// <summary>
/// The pop-up manager of one owner: the system manager has one for system dialogs, and each stage its own. It keeps the
/// root under which its pop-ups live and the owner's callbacks that hide and show the owning stage behind a blurred
/// pop-up. Main thread only.
/// </summary>
// Provisional(ui/shell): the pop-up list, adding and removing layouts, RemoveAllDialog and the blurred background
// (loaded by Initialize through the asset service) come with the pop-up layouts.
public class PopManager
{
    /// <summary>Whether the owning stage is shown, as far as this manager knows; true at first.</summary>
    protected bool _curStageShowState = true;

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
}
