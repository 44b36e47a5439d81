using Engine.UI;

namespace QxFrame;

/// <summary>
/// Builds and shows the framework's dialogs from the common bundle. On the main thread each operation shows its dialog
/// at once and returns it; on any other thread the work goes to the system manager's main-thread queue and the
/// operation returns none.
/// </summary>
public static class DialogUtils
{
    /// <summary>The standard dialog template.</summary>
    public const string DialogTemplate = "Dialog_Confirm_Cancel_UI";

    /// <summary>The big dialog template.</summary>
    public const string BigDialogTemplate = "Dialog_Confirm_Cancel_BigUI";

    /// <summary>The time-loading panel's template, in <see cref="UIBundles.TimeLoading"/>.</summary>
    public const string TimeLoadingTemplate = "timeloading";

    /// <summary>A text dialog with both buttons; the captions replace the buttons' texts when given.</summary>
    public static Dialog? ShowTxtDialogCustom(string? txt, bool mode, Action? confirmCallBack, string? comfirmText, Action? cancelCallBack,
        string? cancelText, bool isSystemDialog, bool isBlurBg) => OnMainThread(() =>
    {
        var dialog = new Dialog(UIBundles.Common, DialogTemplate, "", true, false)
        {
            mode = mode,
            confirmListener = confirmCallBack,
            cancelListener = cancelCallBack,
        };
        dialog.setText(txt);
        dialog.IsSystemDialog = isSystemDialog;
        dialog.isBlurBackGround = isBlurBg;
        if (comfirmText is not null || cancelText is not null)
            dialog.AddNotifyLoadedCB(() => setDlgBtnText(dialog, comfirmText, cancelText));
        dialog.show();
        return dialog;
    });

    /// <summary>A text dialog with both buttons.</summary>
    public static Dialog? ShowTxtDialog(string? txt, bool mode, Action? confirmCallBack, Action? cancelCallBack, bool isSystemDialog, bool isBlurBg) =>
        ShowTxtDialogCustom(txt, mode, confirmCallBack, null, cancelCallBack, null, isSystemDialog, isBlurBg);

    /// <summary>A text dialog with the confirm button alone.</summary>
    public static Dialog? ShowConfirmDialog(string? txt, bool mode, Action? confirmCallBack, bool isSystemDialog, bool isBlurBg) =>
        Confirm(DialogTemplate, txt, mode, confirmCallBack, isSystemDialog, isBlurBg);

    /// <summary>As <see cref="ShowConfirmDialog"/> in the big template.</summary>
    public static Dialog? ShowConfirmBigDialog(string? txt, bool mode, Action? confirmCallBack, bool isSystemDialog, bool isBlurBg) =>
        Confirm(BigDialogTemplate, txt, mode, confirmCallBack, isSystemDialog, isBlurBg);

    private static Dialog? Confirm(string template, string? txt, bool mode, Action? confirmCallBack, bool isSystemDialog, bool isBlurBg) =>
        OnMainThread(() =>
        {
            var dialog = new Dialog(UIBundles.Common, template, "", true, true)
            {
                mode = mode,
                confirmListener = confirmCallBack,
            };
            dialog.setText(txt);
            dialog.IsSystemDialog = isSystemDialog;
            dialog.isBlurBackGround = isBlurBg;
            dialog.show();
            return dialog;
        });

    /// <summary>A dialog of the caller's template, without text.</summary>
    public static void ShowDialog(string? assetBundle, string? assetBundleName, bool mode, Action? confirmCallBack, Action? cancelCallBack,
        bool isSystemDialog) => OnMainThread(() =>
    {
        var dialog = new Dialog(assetBundle, assetBundleName, "", true, false)
        {
            mode = mode,
            confirmListener = confirmCallBack,
            cancelListener = cancelCallBack,
            IsSystemDialog = isSystemDialog,
        };
        dialog.show();
        return dialog;
    });

    /// <summary>Writes the given captions into the first text under the dialog's "confirm" and "cancel" buttons.</summary>
    public static void setDlgBtnText(Dialog? askDialog, string? comfirmText, string? cancelText)
    {
        if (askDialog?.ObjectList() is not { } list)
            return;
        if (comfirmText is not null && list.Find("confirm")?.GetComponentInChildren<Text>(includeInactive: true) is { } confirmLabel)
            confirmLabel.Value = comfirmText;
        if (cancelText is not null && list.Find("cancel")?.GetComponentInChildren<Text>(includeInactive: true) is { } cancelLabel)
            cancelLabel.Value = cancelText;
    }

    /// <summary>The time-loading panel, shown at once on the calling thread (which must be the main thread).</summary>
    public static PopLayout ShowTimePanel()
    {
        var layout = new PopLayout(UIBundles.TimeLoading, TimeLoadingTemplate, "", true, false);
        layout.show();
        return layout;
    }

    private static Dialog? OnMainThread(Func<Dialog> build)
    {
        if (QxApplication.IsMainThread)
            return build();
        SystemManager.getInstance()?.AddTaskInMainThread(() => build());
        return null;
    }
}
