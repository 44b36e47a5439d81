using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The dialog through which the fragment download service asks the user to retry a failed download: a text with a
/// confirm button, shown as a system dialog without a blurred background and named so that one URL has at most one open.
/// Main thread only.
/// </summary>
public interface IDownloadRetryDialog
{
    /// <summary>Whether a dialog of that name is open.</summary>
    bool IsOpen(string name);

    /// <summary>Shows <paramref name="text"/> in a dialog named <paramref name="name"/>; its confirm calls <paramref name="confirm"/>.</summary>
    void Show(string name, string text, Action confirm);

    /// <summary>Closes the dialog of that name, without its confirm; nothing when none is open.</summary>
    void Close(string name);
}

/// <summary>
/// The retry dialog for runs without a screen (headless runs and tests): it logs the question and confirms by itself
/// after a pause, so a failed download is retried as if the user had pressed the button. Windowed clients use
/// <see cref="ShellRetryDialog"/>, which the system manager installs.
/// </summary>
internal sealed class LoggingRetryDialog : IDownloadRetryDialog
{
    /// <summary>Real seconds before the stand-in confirms.</summary>
    public const float ConfirmDelay = 3f;

    private readonly HashSet<string> _open = new(StringComparer.Ordinal);

    public bool IsOpen(string name) => _open.Contains(name);

    public void Show(string name, string text, Action confirm)
    {
        Diagnostic.Warn("[HttpDownloadService]retry dialog " + name + ": " + text + " (confirmed in " + ConfirmDelay + "s)", true);
        SystemManager? host = SystemManager.getInstance();
        if (host is null)
            return;
        _open.Add(name);
        host.StartRoutine(ConfirmLater(name, confirm));
    }

    public void Close(string name) => _open.Remove(name);

    private IEnumerator ConfirmLater(string name, Action confirm)
    {
        yield return new WaitForSecondsRealtime(ConfirmDelay);
        if (_open.Remove(name))
            QxCallback.CallActionWithTryCatch(confirm);
    }
}
