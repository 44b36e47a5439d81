namespace QxFrame;

/// <summary>
/// A <see cref="DownloadListener"/> made of three callbacks; an unset callback drops its notification. With
/// <see cref="RunInMainThread"/> (the default) each call is posted to the main thread with its arguments, else it runs on
/// the notifying thread.
/// </summary>
public class DownloadListenerWrapper : DownloadListener
{
    private Action<int, int, string>? funcNotifyDownloadStart;
    private Action<int, int, int>? funcNotifyDownloadProgress;
    private Action<int, int, string>? funcNotifyDownloadEnd;

    /// <summary>Whether calls are posted to the main thread.</summary>
    public bool RunInMainThread = true;

    /// <summary>Sets the three callbacks together.</summary>
    public void setDownloadListenerAction(Action<int, int, string>? funcNotifyDownloadStart, Action<int, int, int>? funcNotifyDownloadProgress,
        Action<int, int, string>? funcNotifyDownloadEnd)
    {
        this.funcNotifyDownloadStart = funcNotifyDownloadStart;
        this.funcNotifyDownloadProgress = funcNotifyDownloadProgress;
        this.funcNotifyDownloadEnd = funcNotifyDownloadEnd;
    }

    public void notifyDownloadStart(int downloadedCount, int totalSize, string des)
    {
        if (funcNotifyDownloadStart is { } f)
            Deliver(() => f(downloadedCount, totalSize, des));
    }

    public void notifyDownloadProgress(int downloadedCount, int totalSize, int speed)
    {
        if (funcNotifyDownloadProgress is { } f)
            Deliver(() => f(downloadedCount, totalSize, speed));
    }

    public void notifyDownloadEnd(int downloadedCount, int totalSize, string des)
    {
        if (funcNotifyDownloadEnd is { } f)
            Deliver(() => f(downloadedCount, totalSize, des));
    }

    private void Deliver(Action call)
    {
        if (RunInMainThread)
            MainThreadPost.Post(call, "[DownloadListenerWrapper]");
        else
            call();
    }
}
