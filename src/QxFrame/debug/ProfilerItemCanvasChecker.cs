using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The debug panel's toggle of the canvas rebuild check (<see cref="CanvasChecker"/>), which leaves the panel's own
/// canvas out. Closing the panel leaves a running check on until a later toggle switches it off.
/// </summary>
public class ProfilerItemCanvasChecker : BuiltinItem
{
    public Toggle? tog_canvas;

    public override Text? getTextComponent() => tog_canvas?.GetComponentInChildren<Text>(true);

    protected override void Start()
    {
        base.Start();
        tog_canvas?.OnValueChanged.AddListener(onCanvasToggled);
    }

    public void onCanvasToggled(bool on)
    {
        if (on)
            CanvasChecker.enableCanvasCheck(GetComponentInParent<Canvas>());
        else
            CanvasChecker.disableCanvasCheck();
    }
}
