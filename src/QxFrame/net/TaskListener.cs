namespace QxFrame;

/// <summary>What a download thread tells the service about its task and the fragments it takes. Called on that thread.</summary>
public interface TaskListener
{
    void notifyTaskStart(DownloadTask task);

    void notifyFlagmentStart(DownFlagment flagment);

    void notifyFlagmentEnd(DownFlagment flagment);

    void notifyTaskEnd(DownloadTask task);
}
