using Engine;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// The demo's back key, the system manager's Escape action: it closes the top system dialog, or else the top pop-up of
/// the current stage (a dialog as if cancelled, a pop-up that allows it by <see cref="PopLayout.DisposeWhenEsc"/>);
/// on a stage with neither it asks whether to quit.
/// </summary>
public static class DemoBackKey
{
    /// <summary>The question on a stage with nothing to close.</summary>
    public const string QuitQuestion = "Quit the demo?";

    /// <summary>Makes Escape on <paramref name="manager"/> run <see cref="Handle"/>.</summary>
    public static void Attach(SystemManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.KeyEvent_Esc_Action = () => Handle(manager);
    }

    /// <summary>What one press of the back key does.</summary>
    public static void Handle(SystemManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        PopLayout? top = manager.PopManager?.GetTopPopLayout() ?? (manager.GetStage() as BaseStage)?.PopMgr?.GetTopPopLayout();
        switch (top)
        {
            case Dialog dialog:
                dialog.cancel();
                break;
            case { DisposeWhenEsc: true }:
                top.Dispose();
                break;
            case null:
                DialogUtils.ShowTxtDialogCustom(QuitQuestion, true, () => QxApplication.Quit(0), "Quit", null, "Stay", false, false);
                break;
            default:
                // A pop-up that must be answered, or the waiting indicator: the key leaves it.
                break;
        }
    }
}
