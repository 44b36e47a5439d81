using Engine;
using QxFrame.Extensions.GameDebug;

namespace Client.Demo;

/// <summary>
/// Opens the debug panel as soon as F1 shows its canvas (the panel builds its items once it has started), and shows
/// the dark backing behind it while it is open.
/// </summary>
public sealed class DebugPanelOpener : Behaviour
{
    /// <summary>The panel on this canvas.</summary>
    public DebugCanvas? Panel;

    /// <summary>The backing shown while the panel is open.</summary>
    public SceneObject? Backing;

    private bool _open;

    /// <summary>Opens the panel in the next update, once it has started.</summary>
    public void OpenWhenShown() => _open = true;

    protected override void Update()
    {
        if (!_open || Panel is null)
            return;
        _open = false;
        if (!Panel.IsOpen)
            Panel.doSwitch();
    }

    protected override void LateUpdate()
    {
        if (Backing is not null && Panel is not null && Backing.ActiveSelf != Panel.IsOpen)
            Backing.SetActive(Panel.IsOpen);
    }
}
