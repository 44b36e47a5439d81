namespace QxFrame;

/// <summary>What a fragment download tells its owner: its start, its progress (with the speed in KiB/s) and its end.</summary>
public interface DownloadListener
{
    void notifyDownloadStart(int downloadedCount, int totalSize, string des);

    void notifyDownloadProgress(int downloadedCount, int totalSize, int speed);

    void notifyDownloadEnd(int downloadedCount, int totalSize, string des);
}
