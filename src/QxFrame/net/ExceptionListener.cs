namespace QxFrame;

/// <summary>The failures of a fragment download that stop it: no storage, a captive network's login page, a network error.</summary>
public interface ExceptionListener
{
    void notifyMemoryFull(int downloadedCount, int totalSize, string des, long space_usable);

    void notifyWebAuth(string des);

    void notifyDownloadError(int downloadedCount, int totalSize, string des);
}
