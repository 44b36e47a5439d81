namespace QxFrame;

/// <summary>
/// The fragment download service's retry question as the UI shell's default text dialog: confirm only, a system dialog
/// without blurred background, named so that one URL has at most one open (the system pop-up manager finds it by name).
/// Main thread only.
/// </summary>
public sealed class ShellRetryDialog : IDownloadRetryDialog
{
    public bool IsOpen(string name) => Find(name) is not null;

    public void Show(string name, string text, Action confirm)
    {
        Dialog? dialog = DefaultDialogUtils.ShowTxtDialog(text, true, confirm, null, true, false, true);
        if (dialog is not null)
            dialog.Name = name;
    }

    public void Close(string name) => Find(name)?.Dispose();

    private static PopLayout? Find(string name) => SystemManager.getInstance()?.PopManager?.FindFirstPopLayoutByName(name);
}
