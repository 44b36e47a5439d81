using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The framework's default text dialog (its retry and error prompts), from a template the game may replace. Callable
/// from any thread: the dialog object is made at once and returned, and its text and showing happen on the main thread.
/// </summary>
public static class DefaultDialogUtils
{
    /// <summary>The default dialog's bundle; the common bundle at first.</summary>
    public static string? dialogAssetBundle { get; private set; } = UIBundles.Common;

    /// <summary>The default dialog's template; "Dialog_Confirm_Cancel_UI" at first.</summary>
    public static string? dialogResName { get; private set; } = DialogUtils.DialogTemplate;

    /// <summary>Replaces the default dialog's template.</summary>
    public static void InitDefaultDialogUI(string? assetBundle, string? resName)
    {
        dialogAssetBundle = assetBundle;
        dialogResName = resName;
    }

    /// <summary>
    /// Makes the default dialog and returns it; on the main thread (at once, or through the main-thread queue from any
    /// other) its text is set and it is shown; a system dialog waits for the system pop-up manager's root. The dialog
    /// does not hide for newer dialogs. None, with an error, while no template is configured.
    /// </summary>
    /// <remarks>
    /// The dialog is made on the calling thread so the caller can name it; a pop-up's constructor touches no engine
    /// object, and everything that does runs on the main thread.
    /// </remarks>
    public static Dialog? ShowTxtDialog(string? txt, bool mode, Action? confirmCallBack, Action? cancelCallBack, bool isSystemDialog,
        bool isBlurBg, bool only_confirm)
    {
        string? bundle = dialogAssetBundle;
        string? resName = dialogResName;
        if (bundle is null || resName is null)
        {
            Diagnostic.Error("DefaultDialogUtils.ShowTxtDialog assetBundle:" + bundle + " resName:" + resName, true);
            return null;
        }
        var dialog = new Dialog(bundle, resName, "", true, only_confirm)
        {
            mode = mode,
            confirmListener = confirmCallBack,
            cancelListener = cancelCallBack,
            IsSystemDialog = isSystemDialog,
            isBlurBackGround = isBlurBg,
            HideWhenNewDialog = false,
        };
        if (QxApplication.IsMainThread)
            Show(dialog, txt);
        else
            SystemManager.getInstance()?.AddTaskInMainThread(() => Show(dialog, txt));
        return dialog;
    }

    private static void Show(Dialog dialog, string? txt)
    {
        dialog.setText(txt);
        SystemManager? system = SystemManager.getInstance();
        if (dialog.IsSystemDialog && system?.PopManager is { PopRoot: null } && system.IsActiveAndEnabled)
            system.StartRoutine(ShowWhenRootIsSet(dialog, system));
        else
            dialog.show();
    }

    private static IEnumerator ShowWhenRootIsSet(Dialog dialog, SystemManager system)
    {
        while (system.PopManager is { PopRoot: null })
            yield return null;
        dialog.show();
    }
}
